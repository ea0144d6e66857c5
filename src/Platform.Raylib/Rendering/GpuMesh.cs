using System.Numerics;
using Streetline.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// A mesh as uploaded: each sub-mesh becomes one or more Raylib meshes (Raylib indices are 16-bit, so a larger
/// sub-mesh is split into chunks of at most 65,535 vertices). Each chunk keeps which source vertex each of its
/// vertices came from, so a change of data of the same shape (a dent) rewrites the buffers in place.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxChunkVertices = 65535;

    private readonly List<Chunk>[] _subMeshes;

    private GpuMesh(int subMeshCount, int version, int layoutVersion)
    {
        _subMeshes = new List<Chunk>[subMeshCount];
        Version = version;
        LayoutVersion = layoutVersion;
    }

    public int Version { get; private set; }

    public int LayoutVersion { get; }

    public int SubMeshCount => _subMeshes.Length;

    public List<Chunk> Chunks(int subMesh) => _subMeshes[subMesh];

    public static GpuMesh Upload(Mesh mesh)
    {
        var gpu = new GpuMesh(mesh.SubMeshCount, mesh.Version, mesh.LayoutVersion);
        var local = new int[mesh.VertexCount];
        bool dynamic = mesh.IsDynamic;
        bool colors = mesh.HasColors;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<Chunk>();
            var triangles = mesh.TriangleSpan(s);
            int start = 0;
            while (start + 2 < triangles.Length)
            {
                Array.Fill(local, -1);
                var sources = new List<int>();
                var indices = new List<ushort>();
                int t = start;
                for (; t + 2 < triangles.Length; t += 3)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++)
                    {
                        if (local[triangles[t + k]] < 0)
                        {
                            fresh++;
                        }
                    }
                    if (sources.Count + fresh > MaxChunkVertices)
                    {
                        break;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        int v = triangles[t + k];
                        if (local[v] < 0)
                        {
                            local[v] = sources.Count;
                            sources.Add(v);
                        }
                        indices.Add((ushort)local[v]);
                    }
                }
                start = t;
                chunks.Add(Chunk.Create(mesh, [.. sources], [.. indices], colors, dynamic));
            }
            gpu._subMeshes[s] = chunks;
        }
        return gpu;
    }

    /// <summary>Rewrites the vertex data of every chunk from the mesh; the mesh's layout must be unchanged.</summary>
    public void Update(Mesh mesh)
    {
        foreach (var list in _subMeshes)
        {
            foreach (var chunk in list)
            {
                chunk.Update(mesh);
            }
        }
        Version = mesh.Version;
    }

    /// <summary>
    /// Forgets which source vertex each uploaded vertex came from, for a mesh that can no longer change (its data
    /// was released): <see cref="Update"/> cannot be called afterwards.
    /// </summary>
    public void ForgetSources()
    {
        foreach (var list in _subMeshes)
        {
            foreach (var chunk in list)
            {
                chunk.ForgetSources();
            }
        }
    }

    public void Dispose()
    {
        foreach (var list in _subMeshes)
        {
            foreach (var chunk in list)
            {
                chunk.Dispose();
            }
        }
    }

    internal sealed class Chunk : IDisposable
    {
        private int[] _sources;
        private readonly bool _colors;
        private RlMesh _mesh;

        private Chunk(int[] sources, RlMesh mesh, bool colors)
        {
            _sources = sources;
            _mesh = mesh;
            _colors = colors;
        }

        public RlMesh Mesh => _mesh;

        public int TriangleCount => _mesh.TriangleCount;

        public static Chunk Create(Mesh source, int[] sources, ushort[] indices, bool colors, bool dynamic)
        {
            var mesh = new RlMesh(sources.Length, indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            if (colors)
            {
                mesh.AllocColors();
            }
            mesh.AllocIndices();
            var target = new Span<ushort>(mesh.Indices, indices.Length);
            indices.CopyTo(target);
            var chunk = new Chunk(sources, mesh, colors);
            chunk.Fill(source);
            Raylib_cs.Raylib.UploadMesh(ref chunk._mesh, dynamic);
            if (!dynamic)
            {
                // Drawing reads the buffers, not these arrays: a mesh that rarely changes needs no second copy in
                // main memory. An update of such a mesh allocates them again for the time it takes.
                chunk.FreeArrays();
            }
            return chunk;
        }

        public void Update(Mesh source)
        {
            bool kept = _mesh.Vertices is not null;
            if (!kept)
            {
                _mesh.AllocVertices();
                _mesh.AllocNormals();
                _mesh.AllocTexCoords();
                if (_colors)
                {
                    _mesh.AllocColors();
                }
            }
            Fill(source);
            int n = _mesh.VertexCount;
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, n * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, _mesh.Normals, n * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexTexCoords, _mesh.TexCoords, n * 8, 0);
            if (_colors)
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, n * 4, 0);
            }
            if (!kept)
            {
                FreeArrays();
            }
        }

        /// <summary>Frees Raylib's copies of the vertex data in main memory (not the indices); the uploaded buffers stay.</summary>
        private void FreeArrays()
        {
            Raylib_cs.Raylib.MemFree(_mesh.Vertices);
            Raylib_cs.Raylib.MemFree(_mesh.Normals);
            Raylib_cs.Raylib.MemFree(_mesh.TexCoords);
            Raylib_cs.Raylib.MemFree(_mesh.Colors);
            _mesh.Vertices = null;
            _mesh.Normals = null;
            _mesh.TexCoords = null;
            _mesh.Colors = null;
            // The indices stay: drawing takes a mesh without them for an unindexed triangle list.
        }

        private void Fill(Mesh source)
        {
            var positions = source.VertexSpan;
            var normals = source.NormalSpan;
            var uvs = source.UVSpan(0);
            var colors = source.ColorSpan;
            var p = new Span<Vector3>(_mesh.Vertices, _sources.Length);
            var n = new Span<Vector3>(_mesh.Normals, _sources.Length);
            var uv = new Span<Vector2>(_mesh.TexCoords, _sources.Length);
            for (int i = 0; i < _sources.Length; i++)
            {
                int v = _sources[i];
                p[i] = positions[v];
                n[i] = normals.Length > v ? normals[v] : Vector3.UnitY;
                uv[i] = uvs.Length > v ? uvs[v] : Vector2.Zero;
            }
            if (_colors)
            {
                var c = new Span<byte>(_mesh.Colors, _sources.Length * 4);
                for (int i = 0; i < _sources.Length; i++)
                {
                    int v = _sources[i];
                    Color32 color = colors.Length > v ? colors[v] : Color.White;
                    c[i * 4] = color.r;
                    c[i * 4 + 1] = color.g;
                    c[i * 4 + 2] = color.b;
                    c[i * 4 + 3] = color.a;
                }
            }
        }

        public void ForgetSources() => _sources = [];

        public void Dispose() => Raylib_cs.Raylib.UnloadMesh(_mesh);
    }
}
