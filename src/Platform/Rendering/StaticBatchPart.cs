namespace Streetline.Platform.Rendering;

/// <summary>One draw of a static batch: merged world-space geometry of one area that shares one material.</summary>
public sealed class StaticBatchPart
{
    internal StaticBatchPart(Mesh mesh, Material material, int memberCount)
    {
        Mesh = mesh;
        Material = material;
        Bounds = mesh.Bounds;
        MemberCount = memberCount;
    }

    /// <summary>The merged mesh, in world space, one sub-mesh, at most 65,535 vertices.</summary>
    public Mesh Mesh { get; }

    public Material Material { get; }

    public Bounds Bounds { get; }

    /// <summary>How many source sub-meshes went into it.</summary>
    public int MemberCount { get; }
}
