using System.Numerics;

namespace Streetline.Platform.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Sets each vertex normal to the normalised sum of the face normals of the triangles that use it, weighted by
    /// their area. Vertices are not merged: a split vertex keeps a hard edge. Unused vertices get a zero normal.
    /// Triangles are clockwise seen from their front, so the face normal is (b - a) x (c - a).
    /// </summary>
    public void RecalculateNormals()
    {
        RequireReadable();
        var normals = new Vector3[_vertices.Length];
        foreach (var list in _subMeshes)
        {
            for (int t = 0; t + 2 < list.Length; t += 3)
            {
                int i0 = list[t], i1 = list[t + 1], i2 = list[t + 2];
                var face = Vector3.Cross(_vertices[i1] - _vertices[i0], _vertices[i2] - _vertices[i0]);
                normals[i0] += face;
                normals[i1] += face;
                normals[i2] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-20f ? normals[i] / length : Vector3.Zero;
        }
        _normals = normals;
        Changed(layout: false);
    }

    /// <summary>
    /// Computes tangents from the positions, normals and channel-0 texture coordinates, orthogonalised against the
    /// normal, with w the handedness of the bitangent. Needs normals; without texture coordinates each tangent is
    /// any unit vector perpendicular to its normal.
    /// </summary>
    public void RecalculateTangents()
    {
        RequireReadable();
        int count = _vertices.Length;
        if (_normals.Length != count)
        {
            throw new InvalidOperationException($"Mesh '{Name}' needs normals before its tangents can be computed.");
        }
        var uv = _uvs[0];
        var tan = new Vector3[count];
        var bitan = new Vector3[count];
        if (uv.Length == count)
        {
            foreach (var list in _subMeshes)
            {
                for (int t = 0; t + 2 < list.Length; t += 3)
                {
                    int i0 = list[t], i1 = list[t + 1], i2 = list[t + 2];
                    var e1 = _vertices[i1] - _vertices[i0];
                    var e2 = _vertices[i2] - _vertices[i0];
                    var d1 = uv[i1] - uv[i0];
                    var d2 = uv[i2] - uv[i0];
                    float det = d1.X * d2.Y - d2.X * d1.Y;
                    if (MathF.Abs(det) < 1e-20f)
                    {
                        continue;
                    }
                    float r = 1f / det;
                    var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                    var tdir = (e2 * d1.X - e1 * d2.X) * r;
                    tan[i0] += sdir; tan[i1] += sdir; tan[i2] += sdir;
                    bitan[i0] += tdir; bitan[i1] += tdir; bitan[i2] += tdir;
                }
            }
        }
        var tangents = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var n = _normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-20f)
            {
                t = Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            }
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitX;
            float w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }
        _tangents = tangents;
        Changed(layout: false);
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around every vertex (zero for a mesh without vertices).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            Changed(layout: false);
            return;
        }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = Bounds.FromMinMax(min, max);
        Changed(layout: false);
    }
}
