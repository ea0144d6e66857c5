namespace Streetline.Platform.Rendering;

/// <summary>One draw of a static batch: merged world-space geometry of one area that shares one material.</summary>
public sealed class StaticBatchPart
{
    internal StaticBatchPart(Mesh mesh, Material material, int memberCount, (MeshRenderer Renderer, int SubMesh)[] sources)
    {
        Sources = sources;
        Mesh = mesh;
        Material = material;
        Bounds = mesh.Bounds;
        MemberCount = memberCount;
    }

    /// <summary>The merged mesh, in world space, one sub-mesh, at most 65,535 vertices.</summary>
    public Mesh Mesh { get; }

    /// <summary>The material drawn with; follows a material change shared by every merged sub-mesh.</summary>
    public Material Material { get; internal set; }

    public Bounds Bounds { get; }

    /// <summary>How many source sub-meshes went into it.</summary>
    public int MemberCount { get; }

    /// <summary>The renderers and sub-meshes merged into this part.</summary>
    internal (MeshRenderer Renderer, int SubMesh)[] Sources { get; }
}
