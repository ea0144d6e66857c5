using Streetline.Platform.Core;

namespace Streetline.Track.Layout;

/// <summary>Marks a generated road mesh with the range of curve indices it covers (inclusive at both ends).</summary>
public sealed class RacetrackSurface : Component
{
    public int StartCurveIndex;
    public int EndCurveIndex;

    public bool ContainsCurveIndex(int index) => StartCurveIndex <= index && index <= EndCurveIndex;
}
