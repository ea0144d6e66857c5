namespace Streetline.Track.Layout;

/// <summary>What the path serves past its last segment: the road continued straight, or the start again.</summary>
public enum RacetrackMeshOverrunOption
{
    Extrapolate = 0,
    Loop = 1,
}
