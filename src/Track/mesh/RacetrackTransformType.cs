namespace Streetline.Track.Mesh;

/// <summary>How template copies follow the path's pitch and bank.</summary>
public enum RacetrackTransformType
{
    /// <summary>Rotate with the segment frame (vertical template lines tilt with the bank).</summary>
    Rotate = 0,

    /// <summary>Shear with the segment frame (vertical template lines stay vertical).</summary>
    Shear = 1,
}
