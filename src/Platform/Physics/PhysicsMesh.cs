using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

/// <summary>
/// Triangle data for a <see cref="MeshCollider"/>: vertex positions in the object's local space and three indices per
/// triangle. A triangle faces the side from which its corners run clockwise (its normal is (b − a) × (c − a)); ray
/// casts and contacts see front faces only. Zero-area triangles are left out. The data is copied at construction
/// and never changes, so one mesh may serve many colliders; the collision structure is built once and shared by
/// colliders whose objects have no scale.
/// </summary>
public sealed class PhysicsMesh
{
    // Meshes of at least this many triangles start building their collision structure on a worker at once.
    private const int BackgroundBuildTriangles = 16;

    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    private Built? _unscaled;
    private Task<(Built? Built, string? Error)>? _pending;

    public PhysicsMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        // A scene's roads are made long before physics first needs them: the unscaled structure, which is what a
        // collider without scale uses, is built meanwhile on a worker. It depends on the data alone, so the result
        // is the same whichever thread builds it and whenever.
        if (_indices.Length / 3 >= BackgroundBuildTriangles)
        {
            _pending = Task.Run(() =>
            {
                var built = BuildTransformed(Matrix4.Identity, unscaled: true, out string? error);
                return (built, error);
            });
        }
    }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Triangles in the index list, degenerate ones included.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>A built collision mesh and, per built triangle, its triangle number in the index list.</summary>
    internal sealed record Built(TriangleMesh Mesh, int[] SourceTriangles);

    /// <summary>Checks the data; null when it can make a collider, else why not.</summary>
    internal string? Validate()
    {
        if (_indices.Length == 0)
        {
            return "the mesh has no triangles";
        }
        if (_indices.Length % 3 != 0)
        {
            return $"its index count {_indices.Length} is not a multiple of 3";
        }
        for (int i = 0; i < _indices.Length; i++)
        {
            int index = _indices[i];
            if ((uint)index >= (uint)_vertices.Length)
            {
                return $"index {index} at position {i} is outside its {_vertices.Length} vertices";
            }
            if (!PhysicsConvert.IsFinite(_vertices[index]))
            {
                return $"vertex {index} is not a finite position";
            }
        }
        return null;
    }

    /// <summary>Builds the collision mesh with every vertex taken through <paramref name="frame"/>.</summary>
    internal Built? Build(in Matrix4 frame, out string? error)
    {
        bool unscaled = IsIdentity(frame);
        if (unscaled && _pending is { } pending)
        {
            // Main thread only from here on: the worker's result is taken over once.
            (_unscaled, error) = pending.GetAwaiter().GetResult();
            _pending = null;
            if (_unscaled is null)
            {
                return null;
            }
        }
        if (unscaled && _unscaled is { } cached)
        {
            error = null;
            return cached;
        }
        var built = BuildTransformed(frame, unscaled, out error);
        if (unscaled && built is not null)
        {
            _unscaled = built;
        }
        return built;
    }

    private Built? BuildTransformed(in Matrix4 frame, bool unscaled, out string? error)
    {
        error = Validate();
        if (error is not null)
        {
            return null;
        }
        var vertices = new Vector3[_vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = unscaled ? _vertices[i] : frame.MultiplyPoint3x4(_vertices[i]);
        }
        var kept = new List<int>(_indices.Length);
        var source = new List<int>(_indices.Length / 3);
        for (int t = 0; t < _indices.Length / 3; t++)
        {
            var a = vertices[_indices[3 * t]];
            var b = vertices[_indices[3 * t + 1]];
            var c = vertices[_indices[3 * t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            float scale = MathF.Max((b - a).LengthSquared(), (c - a).LengthSquared());
            if (!(cross.LengthSquared() > 1e-12f * scale * scale) || cross.LengthSquared() < 1e-24f)
            {
                continue;
            }
            kept.Add(_indices[3 * t]);
            kept.Add(_indices[3 * t + 1]);
            kept.Add(_indices[3 * t + 2]);
            source.Add(t);
        }
        if (source.Count == 0)
        {
            error = $"all {_indices.Length / 3} of its triangles have no area";
            return null;
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(vertices, kept.ToArray(), ignoreDegenerated: true);
        }
        catch (ArgumentException e)
        {
            error = e.Message;
            return null;
        }
        // Jitter2 may drop a few more near-degenerate triangles; then hits cannot name their source triangle.
        return new Built(mesh, mesh.Indices.Length == source.Count ? [.. source] : []);
    }

    private static bool IsIdentity(in Matrix4 m)
    {
        const float eps = 1e-5f;
        return MathF.Abs(m.m00 - 1f) < eps && MathF.Abs(m.m11 - 1f) < eps && MathF.Abs(m.m22 - 1f) < eps
            && MathF.Abs(m.m01) < eps && MathF.Abs(m.m02) < eps && MathF.Abs(m.m10) < eps
            && MathF.Abs(m.m12) < eps && MathF.Abs(m.m20) < eps && MathF.Abs(m.m21) < eps
            && MathF.Abs(m.m03) < eps && MathF.Abs(m.m13) < eps && MathF.Abs(m.m23) < eps;
    }
}
