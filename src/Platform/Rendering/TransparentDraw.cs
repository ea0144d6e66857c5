using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>A blended draw, sorted with the others from the farthest to the nearest.</summary>
public readonly struct TransparentDraw
{
    internal TransparentDraw(TransparentKind kind, float distance, object source, Mesh? mesh = null, int subMesh = 0, Material? material = null, Matrix4 matrix = default, int order = 0)
    {
        Kind = kind;
        Distance = distance;
        Source = source;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        Matrix = matrix;
        Order = order;
    }

    public TransparentKind Kind { get; }

    /// <summary>Distance from the camera in metres.</summary>
    public float Distance { get; }

    /// <summary>The renderer, particle system, text or flare drawn.</summary>
    public object Source { get; }

    public Mesh? Mesh { get; }

    public int SubMesh { get; }

    public Material? Material { get; }

    public Matrix4 Matrix { get; }

    public int Order { get; }
}
