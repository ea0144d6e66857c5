using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// Collects flat-shaded quads into sub-meshes. Template pieces are prisms: a convex cross-section in x (across) and
/// y (up) run along z in rings, so that the track builder has vertices to bend along a curve.
/// </summary>
internal sealed class PrismBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int>[] _subMeshes;

    public PrismBuilder(int subMeshCount)
    {
        _subMeshes = new List<int>[subMeshCount];
        for (int i = 0; i < subMeshCount; i++)
        {
            _subMeshes[i] = [];
        }
    }

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// A quad a-b-c-d (in order around it) facing <paramref name="normal"/>; its winding is chosen so that its
    /// front faces that way. Texture coordinates follow the corners.
    /// </summary>
    public void Quad(int subMesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int i = Add(a, normal, ua);
        Add(b, normal, ub);
        Add(c, normal, uc);
        Add(d, normal, ud);
        var tris = _subMeshes[subMesh];
        // Fronts are clockwise seen from the front: (b - a) x (c - a) points out of the face.
        bool front = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f;
        if (front)
        {
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        else
        {
            tris.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
    }

    /// <summary>
    /// A flat horizontal strip from x0 to x1 at height y, facing up, in <paramref name="rings"/> pieces from z0 to z1.
    /// </summary>
    public void TopStrip(int subMesh, float x0, float x1, float y, float z0, float z1, int rings)
    {
        for (int k = 0; k < rings; k++)
        {
            float za = z0 + (z1 - z0) * k / rings;
            float zb = z0 + (z1 - z0) * (k + 1) / rings;
            Quad(subMesh,
                new Vector3(x0, y, za), new Vector3(x0, y, zb), new Vector3(x1, y, zb), new Vector3(x1, y, za),
                Vector3.UnitY,
                new Vector2(x0, za), new Vector2(x0, zb), new Vector2(x1, zb), new Vector2(x1, za));
        }
    }

    /// <summary>
    /// A prism: the convex <paramref name="section"/> (x, y corners in order around it) run from z0 to z1 in
    /// <paramref name="rings"/> pieces, with its sides in <paramref name="sideSubMesh"/> and, when
    /// <paramref name="caps"/>, both end faces in <paramref name="capSubMesh"/>. Edges whose index is in
    /// <paramref name="skipEdges"/> are left open (faces that lie against another piece).
    /// </summary>
    public void Prism(int sideSubMesh, int capSubMesh, IReadOnlyList<Vector2> section, float z0, float z1, int rings, bool caps, params int[] skipEdges)
    {
        var centre = Vector2.Zero;
        foreach (var p in section)
        {
            centre += p;
        }
        centre /= section.Count;
        float along = 0f;
        for (int e = 0; e < section.Count; e++)
        {
            var p = section[e];
            var q = section[(e + 1) % section.Count];
            float edgeLength = Vector2.Distance(p, q);
            if (Array.IndexOf(skipEdges, e) < 0)
            {
                var outward = new Vector2(q.Y - p.Y, -(q.X - p.X));
                if (Vector2.Dot(outward, (p + q) / 2 - centre) < 0f)
                {
                    outward = -outward;
                }
                var normal = Vector3.Normalize(new Vector3(outward, 0f));
                for (int k = 0; k < rings; k++)
                {
                    float za = z0 + (z1 - z0) * k / rings;
                    float zb = z0 + (z1 - z0) * (k + 1) / rings;
                    Quad(sideSubMesh,
                        new Vector3(p, za), new Vector3(p, zb), new Vector3(q, zb), new Vector3(q, za),
                        normal,
                        new Vector2(along, za), new Vector2(along, zb), new Vector2(along + edgeLength, zb), new Vector2(along + edgeLength, za));
                }
            }
            along += edgeLength;
        }
        if (caps)
        {
            Cap(capSubMesh, section, z0, -Vector3.UnitZ);
            Cap(capSubMesh, section, z1, Vector3.UnitZ);
        }
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>, all six faces, in one sub-mesh.</summary>
    public void Box(int subMesh, Vector3 min, Vector3 max, int rings = 1)
    {
        Prism(subMesh, subMesh, Rect(min.X, min.Y, max.X, max.Y), min.Z, max.Z, rings, caps: true);
    }

    public static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];

    /// <summary>A regular polygon of <paramref name="sides"/> corners around (cx, cy) in the x-z plane, for upright poles.</summary>
    public void Pole(int subMesh, float cx, float cz, float radius, float y0, float y1, int sides)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides;
            float a1 = MathF.Tau * (s + 1) / sides;
            var p = new Vector3(cx + radius * MathF.Cos(a0), 0f, cz + radius * MathF.Sin(a0));
            var q = new Vector3(cx + radius * MathF.Cos(a1), 0f, cz + radius * MathF.Sin(a1));
            var mid = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), 0f, MathF.Sin((a0 + a1) / 2)));
            Quad(subMesh,
                p with { Y = y0 }, p with { Y = y1 }, q with { Y = y1 }, q with { Y = y0 },
                mid,
                new Vector2(s / (float)sides, y0), new Vector2(s / (float)sides, y1), new Vector2((s + 1) / (float)sides, y1), new Vector2((s + 1) / (float)sides, y0));
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        if (_vertices.Count > 65536)
        {
            mesh.IndexFormat = IndexFormat.UInt32;
        }
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetUVs(0, _uvs);
        mesh.SubMeshCount = _subMeshes.Length;
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            mesh.SetTriangles(_subMeshes[i], i, calculateBounds: false);
        }
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Cap(int subMesh, IReadOnlyList<Vector2> section, float z, Vector3 normal)
    {
        int first = _vertices.Count;
        foreach (var p in section)
        {
            Add(new Vector3(p, z), normal, p);
        }
        var tris = _subMeshes[subMesh];
        for (int k = 1; k + 1 < section.Count; k++)
        {
            var a = new Vector3(section[0], z);
            var b = new Vector3(section[k], z);
            var c = new Vector3(section[k + 1], z);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f)
            {
                tris.AddRange([first, first + k, first + k + 1]);
            }
            else
            {
                tris.AddRange([first, first + k + 1, first + k]);
            }
        }
    }

    private int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }
}
