using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>
/// Which x-intervals of a template stretch when the track widens (or narrows) on either side. Coordinates are in
/// the space of the object carrying the component.
/// </summary>
public partial class RacetrackWidenRanges : Component
{
    /// <summary>The interval that stretches when the left side widens.</summary>
    public Range Left;

    /// <summary>The interval that stretches when the right side widens.</summary>
    public Range Right;

    /// <summary>Kept with the component; the builder does not read it.</summary>
    public float Y;

    /// <summary>The left and right ranges together.</summary>
    public Ranges GetRanges() => new(Left, Right);
}
