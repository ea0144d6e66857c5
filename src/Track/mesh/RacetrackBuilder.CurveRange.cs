namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>The indices of the first and last curve a path section touches.</summary>
    public sealed class CurveRange
    {
        public int StartIndex;
        public int EndIndex;
    }
}
