namespace Streetline.Track.Layout;

/// <summary>The shape of one track curve.</summary>
public enum RacetrackCurveType
{
    Arc = 0,
    Bezier = 1,
}
