namespace Streetline.Track.Mesh;

/// <summary>A warped mesh made in this scene, with what the last garbage collection counted of its use.</summary>
public sealed class RacetrackMeshReference : RacetrackMeshReferenceBase
{
    /// <summary>Mesh and collision-mesh components in the scene using the mesh, at the last garbage collection.</summary>
    public int RefCount;

    /// <summary>A candidate for saving as an asset: made for an unscaled copy lying wholly on arcs.</summary>
    public bool SelectForSave;

    /// <summary>The templates whose copies use the mesh, at the last garbage collection.</summary>
    public HashSet<RacetrackMeshTemplate> MeshTemplates = new(ReferenceEqualityComparer.Instance);

    /// <summary>The base mesh's name, or "[null]"; for sorting and display.</summary>
    public string BaseMeshName = string.Empty;
}
