namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>A stored warped mesh and the key it is found by: its template mesh, the copy's shape and its place in the template.</summary>
public abstract class RacetrackMeshReferenceBase
{
    /// <summary>The template mesh the stored mesh was warped from.</summary>
    public Mesh? BaseMesh;

    /// <summary>The shape hash of the copy it was made for.</summary>
    public int TemplateCopyHash;

    /// <summary>The hash of the mesh's template-space matrix.</summary>
    public int TransformHash;

    /// <summary>The warped mesh.</summary>
    public Mesh? Mesh;
}
