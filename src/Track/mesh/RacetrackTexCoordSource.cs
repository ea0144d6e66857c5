namespace Streetline.Track.Mesh;

/// <summary>Where a generated texture coordinate comes from, per warped vertex.</summary>
public enum RacetrackTexCoordSource
{
    /// <summary>Template x after widening: the sideways offset from the track's centre line.</summary>
    TrackX = 0,

    /// <summary>Track z: the distance along the track.</summary>
    TrackZ = 1,

    /// <summary>x of the bent point in the track object's frame.</summary>
    WorldX = 2,

    /// <summary>z of the bent point in the track object's frame.</summary>
    WorldZ = 3,

    /// <summary>Template y: the height above the track surface.</summary>
    TrackY = 4,

    /// <summary>y of the bent point in the track object's frame.</summary>
    WorldY = 5,
}
