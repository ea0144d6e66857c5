namespace Streetline.Track.Mesh;

/// <summary>
/// Turns a track's curves, sampled into a path, into scene objects: template copies under every curve object, their
/// meshes warped onto the path and their spaced items placed. Stateless; main thread only, one build at a time.
/// </summary>
public static partial class RacetrackBuilder
{
    /// <summary>Spacing group indices run from 0 to this limit − 1.</summary>
    public const int MaxSpacingGroups = 16;
}
