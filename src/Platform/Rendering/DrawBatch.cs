using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>One mesh's sub-mesh with one material, drawn at one or more places (instanced when more than one).</summary>
public sealed class DrawBatch
{
    private Matrix4[] _matrices = new Matrix4[4];

    internal DrawBatch(Mesh mesh, int subMesh, Material material)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    /// <summary>True for merged static geometry, whose vertices are already in world space.</summary>
    public bool IsStatic { get; internal set; }

    public int Count { get; private set; }

    /// <summary>The box around every place drawn, world space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Distance from the camera to the nearest place drawn, metres; solid draws go nearest first.</summary>
    public float NearestDistance { get; internal set; }

    /// <summary>Local-to-world matrices of the places drawn; the first <see cref="Count"/> are valid.</summary>
    public ReadOnlySpan<Matrix4> Matrices => new(_matrices, 0, Count);

    internal void Reset()
    {
        Count = 0;
        NearestDistance = float.MaxValue;
    }

    internal void Add(in Matrix4 matrix, float distance, in Bounds bounds)
    {
        NearestDistance = MathF.Min(NearestDistance, distance);
        if (Count == 0)
        {
            Bounds = bounds;
        }
        else
        {
            var all = Bounds;
            all.Encapsulate(bounds);
            Bounds = all;
        }
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, Count * 2);
        }
        _matrices[Count++] = matrix;
    }
}
