namespace Streetline.Track.Mesh;

/// <summary>
/// Which way a triangle must face, in template space, for a texture-coordinate generator to claim it: its unit
/// normal must lie within the generator's angle of the named axis (or of either axis for the paired values).
/// </summary>
public enum RacetrackUVGenerationSide
{
    Top = 0,
    Bottom = 1,
    TopAndBottom = 2,
    Left = 3,
    Right = 4,
    LeftAndRight = 5,
    Front = 6,
    Back = 7,
    FrontAndBack = 8,
}
