using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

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
    /// <remarks>
    /// A mesh that holds no tangents yet only notes that it has them: they are worked out from the same data, and
    /// kept, when first read or before that data changes, so a built mesh that nothing reads them from (the renderer
    /// does not) holds none. A mesh that already holds them (warped roads, dented bodies) has them recomputed in place.
    /// </remarks>
    public void RecalculateTangents()
    {
        RequireReadable();
        int count = _vertices.Length;
        if (_normals.Length != count)
        {
            throw new InvalidOperationException($"Mesh '{Name}' needs normals before its tangents can be computed.");
        }
        if (_tangentSource is not null || _tangents.Length != count)
        {
            _tangents = [];
            _tangentSource = new TangentSource(_vertices, _normals, _uvs[0], [.. _subMeshes]);
            Changed(layout: false);
            return;
        }
        _tangents = ComputeTangents(_tangents, _vertices, _normals, _uvs[0], CollectionsMarshal.AsSpan(_subMeshes));
        Changed(layout: false);
    }

    /// <summary>Stores the tangents a deferred <see cref="RecalculateTangents"/> promised, before the data they come from changes.</summary>
    private void SettleTangents()
    {
        if (_tangentSource is { } source)
        {
            _tangentSource = null;
            _tangents = ComputeTangents([], source.Vertices, source.Normals, source.UV, source.SubMeshes);
        }
    }

    /// <summary>The tangents of the given data, written into <paramref name="into"/> when it has one per vertex.</summary>
    private static Vector4[] ComputeTangents(Vector4[] into, Vector3[] positions, Vector3[] vertexNormals, Vector2[] uv, ReadOnlySpan<int[]> subMeshes)
    {
        int count = positions.Length;
        // Working sums from the shared pool and the tangents written over the old ones when the count is the same:
        // meshes rewritten often (warped roads, dented bodies) recompute their tangents without allocating.
        var tan = ArrayPool<Vector4>.Shared.Rent(count);
        var bitan = ArrayPool<Vector4>.Shared.Rent(count);
        Array.Clear(tan, 0, count);
        Array.Clear(bitan, 0, count);
        // The sums are kept as four-wide vectors (w stays 0), which load and store whole; x, y and z are worked
        // out exactly as three-wide ones would be, in the same order, so the tangents come out bit for bit the same.
        var vertices = positions.AsSpan(0, count);
        var tanSpan = tan.AsSpan(0, count);
        var bitanSpan = bitan.AsSpan(0, count);
        if (uv.Length == count)
        {
            var uvSpan = uv.AsSpan(0, count);
            foreach (var list in subMeshes)
            {
                for (int t = 0; t + 2 < list.Length; t += 3)
                {
                    int i0 = list[t], i1 = list[t + 1], i2 = list[t + 2];
                    var v0 = new Vector4(vertices[i0], 0f);
                    var e1 = new Vector4(vertices[i1], 0f) - v0;
                    var e2 = new Vector4(vertices[i2], 0f) - v0;
                    var w0 = uvSpan[i0];
                    var d1 = uvSpan[i1] - w0;
                    var d2 = uvSpan[i2] - w0;
                    float det = d1.X * d2.Y - d2.X * d1.Y;
                    if (MathF.Abs(det) < 1e-20f)
                    {
                        continue;
                    }
                    float r = 1f / det;
                    var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                    var tdir = (e2 * d1.X - e1 * d2.X) * r;
                    tanSpan[i0] += sdir; tanSpan[i1] += sdir; tanSpan[i2] += sdir;
                    bitanSpan[i0] += tdir; bitanSpan[i1] += tdir; bitanSpan[i2] += tdir;
                }
            }
        }
        var tangents = into.Length == count ? into : new Vector4[count];
        var normals = vertexNormals.AsSpan(0, count);
        var tangentSpan = tangents.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            var n = normals[i];
            var sum = tanSpan[i].AsVector3();
            var t = sum - n * Vector3.Dot(n, sum);
            if (t.LengthSquared() < 1e-20f)
            {
                t = Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            }
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitX;
            float w = Vector3.Dot(Vector3.Cross(n, t), bitanSpan[i].AsVector3()) < 0f ? -1f : 1f;
            tangentSpan[i] = new Vector4(t, w);
        }
        ArrayPool<Vector4>.Shared.Return(tan);
        ArrayPool<Vector4>.Shared.Return(bitan);
        return tangents;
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

    /// <summary>The arrays held-back tangents are worked out from: the mesh's own until it replaces them.</summary>
    private sealed record TangentSource(Vector3[] Vertices, Vector3[] Normals, Vector2[] UV, int[][] SubMeshes);
}
