using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Models;

/// <summary>
/// Builds low-poly meshes from boxes, quads, cylinders and cones, with normals, texture coordinates in metres
/// (divided by a texture scale), vertex colours and one triangle list per sub-mesh. Faces are wound clockwise seen
/// from outside, as the engine expects; each face is checked against the outward direction it is given.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<List<int>> _subMeshes = [[]];

    /// <summary>Sub-mesh that the next faces go into (grown as needed).</summary>
    public int SubMesh { get; set; }

    /// <summary>Vertex colour of the next faces.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Metres per texture repeat on the next faces.</summary>
    public float TextureScale { get; set; } = 1f;

    public int VertexCount => _positions.Count;

    /// <summary>A quad with corners a, b, c, d in order around it, facing <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, d) = (d, b);
            normal = -normal;
        }
        float width = Vector3.Distance(a, b) / TextureScale;
        float height = Vector3.Distance(b, c) / TextureScale;
        int start = Add(a, normal, new Vector2(0, height));
        Add(b, normal, new Vector2(width, height));
        Add(c, normal, new Vector2(width, 0));
        Add(d, normal, new Vector2(0, 0));
        var list = Triangles();
        list.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>; the top and bottom can go to other sub-meshes or be left out (-1).</summary>
    public void AddBox(Vector3 center, Vector3 size, int topSubMesh = -2, int bottomSubMesh = -2)
    {
        var h = size * 0.5f;
        int sides = SubMesh;
        Face(center, Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, h.X);
        Face(center, -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, h.X);
        Face(center, Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, h.Z);
        Face(center, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, h.Z);
        if (topSubMesh != -1)
        {
            SubMesh = topSubMesh >= 0 ? topSubMesh : sides;
            Face(center, Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, h.Y);
        }
        if (bottomSubMesh != -1)
        {
            SubMesh = bottomSubMesh >= 0 ? bottomSubMesh : sides;
            Face(center, -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, h.Y);
        }
        SubMesh = sides;
    }

    /// <summary>A cylinder along <paramref name="axis"/> (a unit vector), with closed ends unless <paramref name="caps"/> is false.</summary>
    public void AddCylinder(Vector3 center, Vector3 axis, float radius, float length, int segments = 12, bool caps = true)
    {
        var (p, q) = Perpendiculars(axis);
        var half = axis * (length * 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = (p * MathF.Cos(a0) + q * MathF.Sin(a0)) * radius;
            var r1 = (p * MathF.Cos(a1) + q * MathF.Sin(a1)) * radius;
            var mid = Vector3.Normalize(r0 + r1);
            int start = _positions.Count;
            AddQuad(center + r0 + half, center + r1 + half, center + r1 - half, center + r0 - half, mid);
            // Smooth sides: each corner's normal points away from the axis.
            _normals[start] = SmoothNormal(_positions[start] - center, axis);
            _normals[start + 1] = SmoothNormal(_positions[start + 1] - center, axis);
            _normals[start + 2] = SmoothNormal(_positions[start + 2] - center, axis);
            _normals[start + 3] = SmoothNormal(_positions[start + 3] - center, axis);
            if (caps)
            {
                AddTriangle(center + half, center + r0 + half, center + r1 + half, axis);
                AddTriangle(center - half, center + r1 - half, center + r0 - half, -axis);
            }
        }
    }

    /// <summary>A cone standing on a disc at <paramref name="baseCenter"/> with its tip <paramref name="height"/> above along +y; the base is closed when <paramref name="closed"/>.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments = 8, bool closed = true)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var r1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var outward = Vector3.Normalize(r0 + r1) * height + new Vector3(0, radius, 0);
            AddTriangle(tip, baseCenter + r0, baseCenter + r1, outward);
            if (closed)
            {
                AddTriangle(baseCenter, baseCenter + r1, baseCenter + r0, -Vector3.UnitY);
            }
        }
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-20f)
        {
            return;
        }
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        int start = Add(a, normal, new Vector2(a.X + a.Z, a.Y) / TextureScale);
        Add(b, normal, new Vector2(b.X + b.Z, b.Y) / TextureScale);
        Add(c, normal, new Vector2(c.X + c.Z, c.Y) / TextureScale);
        Triangles().AddRange([start, start + 1, start + 2]);
    }

    /// <summary>The mesh built so far (32-bit indices when it needs them), with bounds.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        if (_positions.Count > 65536)
        {
            mesh.IndexFormat = IndexFormat.UInt32;
        }
        mesh.SetVertices(_positions);
        mesh.SetNormals(_normals);
        mesh.SetUVs(0, _uvs);
        mesh.SetColors(_colors);
        mesh.SubMeshCount = _subMeshes.Count;
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            mesh.SetTriangles(_subMeshes[i], i, calculateBounds: false);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Face(Vector3 center, Vector3 n, Vector3 v, float halfU, float halfV, float offset)
    {
        var u = Vector3.Cross(n, v);
        var c = center + n * offset;
        AddQuad(c - u * halfU + v * halfV, c + u * halfU + v * halfV, c + u * halfU - v * halfV, c - u * halfU - v * halfV, n);
    }

    private int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    private List<int> Triangles()
    {
        while (_subMeshes.Count <= SubMesh)
        {
            _subMeshes.Add([]);
        }
        return _subMeshes[SubMesh];
    }

    private static Vector3 SmoothNormal(Vector3 offset, Vector3 axis)
    {
        var radial = offset - axis * Vector3.Dot(offset, axis);
        return radial.LengthSquared() > 1e-12f ? Vector3.Normalize(radial) : axis;
    }

    private static (Vector3, Vector3) Perpendiculars(Vector3 axis)
    {
        var p = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var q = Vector3.Cross(axis, p);
        return (p, q);
    }
}
