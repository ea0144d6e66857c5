using System.Numerics;

namespace Streetline.Scenes.Content.Meshes;

/// <summary>
/// Skins a run of cross-sections along +z into a closed low-poly solid: car bodies, cabins, cockpits. Faces between
/// stations follow the rings' anticlockwise order, which makes their fronts face out of the solid, also across two
/// stations at the same z (a vertical wall where the ring changes shape, such as a cockpit's front).
/// </summary>
public static class Loft
{
    /// <param name="mesh">Receives the faces.</param>
    /// <param name="stations">At least two stations, z never decreasing.</param>
    /// <param name="style">Sub-mesh and swatch of the face between station <c>s</c> and <c>s + 1</c> on ring edge <c>e</c> (points e and e + 1).</param>
    /// <param name="rearCap">Style of the cap closing the first station, or skip.</param>
    /// <param name="frontCap">Style of the cap closing the last station, or skip.</param>
    public static void Build(ModelMesh mesh, IReadOnlyList<LoftStation> stations, Func<int, int, FaceStyle> style, FaceStyle rearCap, FaceStyle frontCap)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(stations);
        if (stations.Count < 2)
        {
            throw new ArgumentException("A loft needs at least two stations.", nameof(stations));
        }
        int n = stations[0].Ring.Length;
        for (int s = 0; s < stations.Count; s++)
        {
            if (stations[s].Ring.Length != n)
            {
                throw new ArgumentException($"Station {s} has {stations[s].Ring.Length} points, not {n}.", nameof(stations));
            }
            if (s > 0 && stations[s].Z < stations[s - 1].Z)
            {
                throw new ArgumentException($"Station {s} lies behind station {s - 1}.", nameof(stations));
            }
        }
        int saveSub = mesh.SubMesh;
        var saveSwatch = mesh.Swatch;
        for (int s = 0; s + 1 < stations.Count; s++)
        {
            var a = stations[s];
            var b = stations[s + 1];
            for (int e = 0; e < n; e++)
            {
                var face = style(s, e);
                if (face.IsSkipped)
                {
                    continue;
                }
                mesh.Use(face.SubMesh, face.Swatch);
                int f = (e + 1) % n;
                var a0 = At(a, e);
                var a1 = At(a, f);
                var b0 = At(b, e);
                var b1 = At(b, f);
                mesh.Triangle(a0, a1, b1);
                mesh.Triangle(a0, b1, b0);
            }
        }
        Cap(mesh, stations[0], rearCap, front: false);
        Cap(mesh, stations[^1], frontCap, front: true);
        mesh.Use(saveSub, saveSwatch);
    }

    private static void Cap(ModelMesh mesh, LoftStation station, FaceStyle style, bool front)
    {
        if (style.IsSkipped)
        {
            return;
        }
        mesh.Use(style.SubMesh, style.Swatch);
        var center = Vector2.Zero;
        foreach (var p in station.Ring)
        {
            center += p;
        }
        center /= station.Ring.Length;
        var c = new Vector3(center, station.Z);
        int n = station.Ring.Length;
        for (int i = 0; i < n; i++)
        {
            var p = At(station, i);
            var q = At(station, (i + 1) % n);
            if (front)
            {
                mesh.Triangle(c, p, q);
            }
            else
            {
                mesh.Triangle(c, q, p);
            }
        }
    }

    private static Vector3 At(LoftStation station, int index) => new(station.Ring[index], station.Z);
}
