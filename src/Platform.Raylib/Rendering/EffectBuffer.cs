using System.Numerics;
using Raylib_cs;
using Streetline.Platform.Rendering;
using Color = Streetline.Platform.Rendering.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// A reusable buffer of camera-facing quads (particles, line strips, text, glows), filled on the CPU and drawn in
/// one call per effect with the unlit effect shader. Quad corners are given in order a, b, c, d around the quad;
/// culling is off while effects draw, so either winding shows.
/// </summary>
internal sealed unsafe class EffectBuffer : IDisposable
{
    public const int MaxQuads = 4096;

    private readonly Shader _shader;
    private RlMesh _mesh;
    private RlMaterial _material;
    private int _quads;

    public EffectBuffer()
        : this(ShaderSources.EffectFragment)
    {
    }

    /// <summary>A buffer drawn with its own fragment shader (same inputs as the effect shader's).</summary>
    public EffectBuffer(string fragment)
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.EffectVertex, fragment);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _mesh = new RlMesh(MaxQuads * 4, MaxQuads * 2);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var indices = new Span<ushort>(_mesh.Indices, MaxQuads * 6);
        var uv = new Span<Vector2>(_mesh.TexCoords, MaxQuads * 4);
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4;
            indices[q * 6] = (ushort)v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = (ushort)v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(1, 0);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(0, 1);
        }
        Raylib_cs.Raylib.UploadMesh(ref _mesh, true);
    }

    public int QuadCount => _quads;

    public bool IsFull => _quads >= MaxQuads;

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (_quads >= MaxQuads)
        {
            return;
        }
        var p = (Vector3*)_mesh.Vertices + _quads * 4;
        p[0] = a;
        p[1] = b;
        p[2] = c;
        p[3] = d;
        var col = (Color32*)_mesh.Colors + _quads * 4;
        Color32 c32 = color;
        col[0] = c32;
        col[1] = c32;
        col[2] = c32;
        col[3] = c32;
        _quads++;
    }

    /// <summary>Draws the quads added since the last flush with <paramref name="texture"/> and blend mode, then empties the buffer.</summary>
    public void Flush(RlTexture texture, bool additive)
    {
        if (_quads == 0)
        {
            return;
        }
        int vertices = _quads * 4;
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, vertices * 12, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, vertices * 4, 0);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        var draw = _mesh;
        draw.TriangleCount = _quads * 2;
        draw.VertexCount = vertices;
        Raylib_cs.Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Raylib_cs.Raylib.DrawMesh(draw, _material, System.Numerics.Matrix4x4.Identity);
        Raylib_cs.Raylib.EndBlendMode();
        _quads = 0;
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(_mesh);
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
