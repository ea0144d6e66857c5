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

    /// <summary>The square of ground the part's models stand in (by their centres); level of detail is chosen by the distance to it.</summary>
    public Bounds2D Area { get; internal set; }

    /// <summary>Size in metres (box diagonal) of the largest model merged in; small props are cut earlier.</summary>
    public float DetailSize { get; internal set; }

    /// <summary>Drawn only while <see cref="Area"/> is nearer than this (times the quality's scale): the near form of models with a far one.</summary>
    public float NearerThan { get; internal set; } = float.PositiveInfinity;

    /// <summary>Drawn only once <see cref="Area"/> is at least this far (times the quality's scale): the far form.</summary>
    public float FartherThan { get; internal set; }

    /// <summary>
    /// For a cell's far forms: the block of cells whose merged far part takes over once all of it is at least
    /// <see cref="FartherThan"/> away; this part draws only while the block is nearer. Null otherwise.
    /// </summary>
    public Bounds2D? BlockArea { get; internal set; }

    /// <summary>
    /// For a part drawn with a shared white material, the plain-coloured material of each of <see cref="Sources"/>,
    /// whose colour is in the vertices; null when the part draws with its members' own material.
    /// </summary>
    internal Material[]? BakedFrom { get; init; }

    /// <summary>
    /// The outward normal shared by every face of the part (world axis), or zero for faces that look several ways;
    /// the part is not drawn while the camera is behind all their planes.
    /// </summary>
    public System.Numerics.Vector3 FacingNormal { get; init; }

    /// <summary>With <see cref="FacingNormal"/>: the least distance along it of any of the part's vertices.</summary>
    public float FacingOffset { get; init; }

    /// <summary>The renderers and sub-meshes merged into this part.</summary>
    internal (MeshRenderer Renderer, int SubMesh)[] Sources { get; }
}
