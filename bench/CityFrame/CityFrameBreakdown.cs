using System.Globalization;
using System.Text;
using Streetline.Platform.Rendering;

namespace Streetline.Bench.CityFrame;

/// <summary>
/// Adds up what each frame submits by object kind, mesh and material: triangles and draw calls as the scene
/// renderer would issue them (a mesh over 65,535 vertices counted as several calls, an instanced group as one call
/// per chunk, every effect quad run as one call). Builds its own copy of the frame with the same world and camera,
/// so the renderer's own figures are not disturbed.
/// </summary>
public sealed class CityFrameBreakdown
{
    private const int ChunkVertices = 65535;

    private readonly RenderFrameBuilder _builder = new();
    private readonly Dictionary<string, (double Triangles, double Draws, double Instances)> _totals = [];
    private int _frames;

    /// <summary>Counts the frame the world's main camera sees now.</summary>
    public void Add(RenderWorld world)
    {
        var frame = _builder.Build(world, world.MainCamera);
        if (frame.Camera is null)
        {
            return;
        }
        _frames++;
        foreach (var batch in frame.Opaque)
        {
            string kind = batch.IsStatic ? "static" : batch.Count > 1 ? "instanced" : "single";
            long triangles = batch.Mesh.GetIndexCount(batch.SubMesh) / 3;
            int chunks = Math.Max(1, (batch.Mesh.VertexCount + ChunkVertices - 1) / ChunkVertices);
            Add($"{kind} | {Describe(batch.Mesh.Name)} | {batch.Material.Name}", triangles * batch.Count, chunks, batch.Count);
        }
        foreach (var item in frame.Transparent)
        {
            if (item.Kind == TransparentKind.Mesh)
            {
                long triangles = item.Mesh!.GetIndexCount(item.SubMesh) / 3;
                int chunks = Math.Max(1, (item.Mesh.VertexCount + ChunkVertices - 1) / ChunkVertices);
                Add($"blended | {Describe(item.Mesh.Name)} | {item.Material!.Name}", triangles, chunks, 1);
            }
            else
            {
                Add($"effect | {item.Kind} | -", 2, 1, 1);
            }
        }
    }

    /// <summary>Writes the average per frame, largest triangle counts first, to <paramref name="path"/>.</summary>
    public void Write(string path)
    {
        var text = new StringBuilder();
        double allTriangles = _totals.Values.Sum(v => v.Triangles) / Math.Max(1, _frames);
        double allDraws = _totals.Values.Sum(v => v.Draws) / Math.Max(1, _frames);
        text.AppendLine(CultureInfo.InvariantCulture, $"Average per frame over {_frames} frames: {allTriangles:F0} triangles, {allDraws:F1} draw calls");
        text.AppendLine("kind | mesh | material | triangles | draws | places");
        foreach (var (key, v) in _totals.OrderByDescending(p => p.Value.Triangles))
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{key} | {v.Triangles / _frames:F0} | {v.Draws / _frames:F2} | {v.Instances / _frames:F2}");
        }
        text.AppendLine();
        text.AppendLine("By kind:");
        foreach (var group in _totals.GroupBy(p => p.Key[..p.Key.IndexOf(' ', StringComparison.Ordinal)]))
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{group.Key}: {group.Sum(p => p.Value.Triangles) / _frames:F0} triangles, {group.Sum(p => p.Value.Draws) / _frames:F1} draws");
        }
        File.WriteAllText(path, text.ToString());
    }

    private void Add(string key, double triangles, double draws, double instances)
    {
        var v = _totals.GetValueOrDefault(key);
        _totals[key] = (v.Triangles + triangles, v.Draws + draws, v.Instances + instances);
    }

    // Numbered copies (a car's body, a block's batch) are counted together.
    private static string Describe(string name)
    {
        var text = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            text.Append(char.IsAsciiDigit(c) ? '#' : c);
        }
        return text.ToString();
    }
}
