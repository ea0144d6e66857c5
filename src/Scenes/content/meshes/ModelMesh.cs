using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Meshes;

/// <summary>
/// Collects flat-shaded low-poly faces for one mesh: every triangle gets its own three vertices and its face
/// normal, and every vertex of a face points its texture coordinate at the current palette swatch. Triangles are
/// clockwise seen from their front, the engine's convention (face normal (b - a) x (c - a)). An optional placement
/// matrix moves everything added after it (parts of a model built in their own frame). Degenerate triangles are
/// dropped, so lofts whose rings pinch to a point stay clean.
/// </summary>
public sealed class ModelMesh
{
    private const float MinArea = 1e-7f;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<float> _tints = [];
    private readonly List<List<int>> _subMeshes = [[]];
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private bool _placed;

    /// <summary>Sub-mesh the next faces go into (grown as needed).</summary>
    public int SubMesh { get; set; }

    /// <summary>The swatch the next faces are coloured with.</summary>
    public Swatch Swatch { get; set; } = Swatch.White;

    /// <summary>Brightness the next faces carry into a shaded mesh's vertex colours (<see cref="ToMesh(string, int, Func{Vector3, Vector3, float})"/>), 0 to 1.</summary>
    public float Tint { get; set; } = 1f;

    public int VertexCount => _positions.Count;

    public int TriangleCount => _subMeshes.Sum(s => s.Count) / 3;

    /// <summary>Sets the sub-mesh and swatch of the next faces in one call.</summary>
    public ModelMesh Use(int subMesh, Swatch swatch)
    {
        SubMesh = subMesh;
        Swatch = swatch;
        return this;
    }

    /// <summary>Moves, turns and scales what is added next (System.Numerics row-vector order: scale, rotate, translate).</summary>
    public void SetPlacement(Vector3 position, Quaternion rotation, float scale = 1f)
    {
        _placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        _placed = true;
    }

    public void ClearPlacement()
    {
        _placement = Matrix4x4.Identity;
        _placed = false;
    }

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (_placed)
        {
            a = Vector3.Transform(a, _placement);
            b = Vector3.Transform(b, _placement);
            c = Vector3.Transform(c, _placement);
        }
        var cross = Vector3.Cross(b - a, c - a);
        float length = cross.Length();
        if (length < MinArea)
        {
            return;
        }
        var normal = cross / length;
        var uv = Palette.Uv(Swatch);
        while (_subMeshes.Count <= SubMesh)
        {
            _subMeshes.Add([]);
        }
        var list = _subMeshes[SubMesh];
        int start = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (int i = 0; i < 3; i++)
        {
            _normals.Add(normal);
            _uvs.Add(uv);
            _tints.Add(Tint);
        }
        list.Add(start);
        list.Add(start + 1);
        list.Add(start + 2);
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A quad facing <paramref name="outward"/> whatever the order of its corners around it.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            Quad(a, d, c, b);
        }
        else
        {
            Quad(a, b, c, d);
        }
    }

    /// <summary>A convex polygon, its corners clockwise seen from its front, as a fan.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners)
    {
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            Triangle(corners[0], corners[i], corners[i + 1]);
        }
    }

    /// <summary>An axis-aligned box (before the placement) of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, bool bottom = true)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        QuadFacing(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        QuadFacing(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -Vector3.UnitX);
        QuadFacing(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY);
        if (bottom)
        {
            QuadFacing(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        }
        QuadFacing(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        QuadFacing(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ);
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its own centre.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var saved = _placement;
        bool wasPlaced = _placed;
        _placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        _placed = true;
        Box(Vector3.Zero, size);
        _placement = saved;
        _placed = wasPlaced;
    }

    /// <summary>
    /// A prism around <paramref name="axis"/> through <paramref name="center"/>: <paramref name="sides"/> faces of a
    /// cylinder of <paramref name="radius"/> and <paramref name="length"/>, with end caps when asked.
    /// </summary>
    public void Cylinder(Vector3 center, Vector3 axis, float radius, float length, int sides, bool caps = true, float topRadius = -1f)
    {
        axis = Vector3.Normalize(axis);
        float top = topRadius < 0f ? radius : topRadius;
        var (u, v) = Basis(axis);
        var a = center - axis * (length * 0.5f);
        var b = center + axis * (length * 0.5f);
        Span<Vector3> ringA = stackalloc Vector3[sides];
        Span<Vector3> ringB = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = MathF.Tau * i / sides;
            var dir = u * MathF.Cos(angle) + v * MathF.Sin(angle);
            ringA[i] = a + dir * radius;
            ringB[i] = b + dir * top;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (ringA[i] + ringA[j] + ringB[i] + ringB[j]) * 0.25f;
            QuadFacing(ringA[i], ringA[j], ringB[j], ringB[i], mid - center);
        }
        if (caps)
        {
            Cap(ringB, b, axis);
            Cap(ringA, a, -axis);
        }
    }

    /// <summary>A cone from a base of <paramref name="radius"/> at <paramref name="baseCenter"/> up <paramref name="axis"/> to a point.</summary>
    public void Cone(Vector3 baseCenter, Vector3 axis, float radius, float height, int sides, bool closed = true)
    {
        axis = Vector3.Normalize(axis);
        var (u, v) = Basis(axis);
        var tip = baseCenter + axis * height;
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = MathF.Tau * i / sides;
            ring[i] = baseCenter + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var outward = (ring[i] + ring[j]) * 0.5f - baseCenter + axis * (radius * radius / MathF.Max(height, 1e-3f));
            TriangleFacing(ring[i], ring[j], tip, outward);
        }
        if (closed)
        {
            Cap(ring, baseCenter, -axis);
        }
    }

    /// <summary>A low-poly ball: a cube's faces split <paramref name="detail"/> times and pushed onto the sphere.</summary>
    public void Ball(Vector3 center, Vector3 radii, int detail = 2)
    {
        int n = Math.Max(1, detail);
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var (u, v) = Basis(normal);
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    Vector3 Point(int a, int b)
                    {
                        var p = Vector3.Normalize(normal + u * (2f * a / n - 1f) + v * (2f * b / n - 1f));
                        return center + p * radii;
                    }
                    var p00 = Point(i, j);
                    var p10 = Point(i + 1, j);
                    var p11 = Point(i + 1, j + 1);
                    var p01 = Point(i, j + 1);
                    QuadFacing(p00, p10, p11, p01, (p00 + p11) * 0.5f - center);
                }
            }
        }
    }

    /// <summary>A triangle facing <paramref name="outward"/> whatever the order of its corners.</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            Triangle(a, c, b);
        }
        else
        {
            Triangle(a, b, c);
        }
    }

    /// <summary>Appends another mesh's faces (their own sub-meshes kept), moved by the current placement.</summary>
    public void Append(ModelMesh other)
    {
        for (int s = 0; s < other._subMeshes.Count; s++)
        {
            var list = other._subMeshes[s];
            for (int t = 0; t < list.Count; t += 3)
            {
                SubMesh = s;
                int i0 = list[t], i1 = list[t + 1], i2 = list[t + 2];
                AppendTriangle(other._positions[i0], other._positions[i1], other._positions[i2], other._uvs[i0]);
            }
        }
    }

    /// <summary>The collected faces as an engine mesh with <paramref name="subMeshCount"/> sub-meshes (at least those used).</summary>
    public Mesh ToMesh(string name, int subMeshCount = 1)
    {
        var mesh = new Mesh(name);
        int count = Math.Max(subMeshCount, _subMeshes.Count);
        if (_positions.Count > 65536)
        {
            mesh.IndexFormat = IndexFormat.UInt32;
        }
        mesh.SetVertices(_positions);
        mesh.SetNormals(_normals);
        mesh.SetUVs(0, _uvs);
        mesh.SubMeshCount = count;
        for (int i = 0; i < count; i++)
        {
            mesh.SetTriangles(i < _subMeshes.Count ? _subMeshes[i] : [], i, calculateBounds: false);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The mesh with a vertex colour per vertex: grey <paramref name="shade"/>(position, face normal) times the face's
    /// <see cref="Tint"/>, 0 black to 1 white, which the lit shader multiplies in (ambient occlusion baked at build time).
    /// </summary>
    public Mesh ToMesh(string name, int subMeshCount, Func<Vector3, Vector3, float> shade)
    {
        ArgumentNullException.ThrowIfNull(shade);
        var mesh = ToMesh(name, subMeshCount);
        var colors = new Color[_positions.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            float g = Math.Clamp(shade(_positions[i], _normals[i]) * _tints[i], 0f, 1f);
            colors[i] = new Color(g, g, g, 1f);
        }
        mesh.SetColors(colors);
        return mesh;
    }

    private void AppendTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uv)
    {
        int before = _positions.Count;
        Triangle(a, b, c);
        if (_positions.Count > before)
        {
            _uvs[before] = uv;
            _uvs[before + 1] = uv;
            _uvs[before + 2] = uv;
        }
    }

    private void Cap(ReadOnlySpan<Vector3> ring, Vector3 center, Vector3 outward)
    {
        for (int i = 0; i < ring.Length; i++)
        {
            TriangleFacing(center, ring[i], ring[(i + 1) % ring.Length], outward);
        }
    }

    /// <summary>Two unit vectors perpendicular to <paramref name="axis"/> and to each other.</summary>
    internal static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return (u, v);
    }
}
