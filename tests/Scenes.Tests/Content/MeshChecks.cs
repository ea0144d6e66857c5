using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Tests.Content;

/// <summary>Geometry checks shared by the content tests.</summary>
internal static class MeshChecks
{
    /// <summary>Volume enclosed by the triangles (positive when a closed mesh's faces point out).</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The engine's fronts are clockwise with normal (b - a) x (c - a); the divergence theorem sums a . (b x c) / 6 for that orientation.
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        }
        return (float)volume;
    }

    /// <summary>
    /// Faults of a mesh: bounds that are not the box of its vertices, normals that are not unit or disagree with the
    /// winding, degenerate triangles, texture coordinates off the palette, and faces on the outside of the bounding
    /// box (top, front, back, sides) that face inwards.
    /// </summary>
    public static List<string> Faults(Mesh mesh)
    {
        var faults = new List<string>();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        if (v.Length == 0)
        {
            faults.Add("no vertices");
            return faults;
        }
        if (n.Length != v.Length || uv.Length != v.Length)
        {
            faults.Add("missing normals or texture coordinates");
            return faults;
        }
        var min = v.Aggregate(Vector3.Min);
        var max = v.Aggregate(Vector3.Max);
        if (Vector3.Distance(mesh.Bounds.Min, min) > 1e-4f || Vector3.Distance(mesh.Bounds.Max, max) > 1e-4f)
        {
            faults.Add($"bounds {mesh.Bounds} are not the vertices' box {min}..{max}");
        }
        foreach (var p in uv)
        {
            if (p.X is < 0f or > 1f || p.Y is < 0f or > 1f)
            {
                faults.Add($"texture coordinate {p} off the palette");
                break;
            }
        }
        var t = mesh.Triangles;
        var outward = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int inward = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.Length() < 1e-7f)
            {
                faults.Add($"degenerate triangle at {a}");
                continue;
            }
            var face = Vector3.Normalize(cross);
            if (Vector3.Dot(face, n[t[i]]) < 0.999f || MathF.Abs(n[t[i]].Length() - 1f) > 1e-3f)
            {
                faults.Add($"normal {n[t[i]]} disagrees with the winding {face}");
            }
            foreach (var d in outward)
            {
                float extreme = Vector3.Dot(d, d.X + d.Y + d.Z > 0 ? max : min);
                bool onBoundary = Vector3.Dot(d, a) > extreme - 0.005f && Vector3.Dot(d, b) > extreme - 0.005f && Vector3.Dot(d, c) > extreme - 0.005f;
                if (onBoundary && Vector3.Dot(face, d) < -0.5f)
                {
                    inward++;
                }
            }
        }
        if (inward > 0)
        {
            faults.Add($"{inward} faces on the outside of the box face inwards");
        }
        return faults;
    }
}
