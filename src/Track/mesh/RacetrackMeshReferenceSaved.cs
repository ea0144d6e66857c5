namespace Streetline.Track.Mesh;

/// <summary>A warped mesh saved ahead of time as an asset file; preferred over the scene's own meshes.</summary>
public sealed class RacetrackMeshReferenceSaved : RacetrackMeshReferenceBase
{
    /// <summary>The asset file, relative to the folder the saved meshes were written under.</summary>
    public string AssetPath = string.Empty;
}
