using System.Numerics;
using Streetline.Platform.UI;

namespace Streetline.Scenes.City;

/// <summary>
/// Paints the city's map for the HUD's minimap: every road of the layout as a soft-edged band on dark ground, the
/// avenue and the ring brighter, the canal in blue. North (+z) is up, east (+x) right. The pixels are painted once
/// per process and kept as bytes, a quarter of the texture's float pixels (the upload rounds to bytes anyway);
/// every city load gets its own texture from them.
/// </summary>
public static class CityHudMap
{
    /// <summary>Side of the map texture in pixels.</summary>
    public const int Resolution = 1024;

    private static readonly UiColor Ground = new(0.09f, 0.11f, 0.15f, 0.94f);
    private static readonly UiColor Street = new(0.50f, 0.55f, 0.63f, 0.98f);
    private static readonly UiColor Main = new(0.86f, 0.88f, 0.92f, 1f);
    private static readonly UiColor Water = new(0.16f, 0.36f, 0.52f, 0.98f);

    private static readonly Lazy<(byte[] Rgba, Vector2 Min, float Size)> s_painted = new(Paint);

    /// <summary>World x and z of the texture's lower-left corner, metres.</summary>
    public static Vector2 WorldMin => s_painted.Value.Min;

    /// <summary>Metres the texture's side covers.</summary>
    public static float WorldSize => s_painted.Value.Size;

    /// <summary>
    /// Paints the map on a worker thread, so that it is ready when the interface is built; a failure shows when
    /// the map is first asked for.
    /// </summary>
    public static void PaintAhead() => _ = Task.Run(() => s_painted.Value);

    /// <summary>A new texture of the map.</summary>
    public static UiTexture CreateTexture()
    {
        var rgba = s_painted.Value.Rgba;
        var pixels = new UiColor[Resolution * Resolution];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = UiColor.FromBytes(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        }
        return new UiTexture(Resolution, Resolution, pixels, "City Map") { Smooth = true };
    }

    private static (byte[] Rgba, Vector2 Min, float Size) Paint()
    {
        var roads = CityLayout.Roads;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var road in roads)
        {
            foreach (var p in road.Centre)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        // Room round the outermost roads so the map's window never runs off the texture near them.
        const float margin = 260f;
        float size = MathF.Max(max.X - min.X, max.Y - min.Y) + margin * 2f;
        var origin = (min + max) * 0.5f - new Vector2(size * 0.5f);
        float pixelsPerMetre = Resolution / size;

        var streets = new float[Resolution * Resolution];
        var main = new float[Resolution * Resolution];
        var water = new float[Resolution * Resolution];
        float canalX = CityLayout.BridgeDeckCentre.X;
        Band(water, origin, pixelsPerMetre, new Vector2(canalX, -CityLayout.Extent - 40f), new Vector2(canalX, -CityLayout.Extent - 400f), CityRoads.CanalHalfWidth);
        foreach (var road in roads)
        {
            float half = road.LaneOffsets.Count == 0 ? 4f : road.LaneOffsets.Max() + 3f;
            bool major = road.LaneOffsets.Count > 1 || road.Name.StartsWith("Ring", StringComparison.Ordinal);
            var target = major ? main : streets;
            var centre = road.Centre;
            for (int i = 1; i < centre.Count; i++)
            {
                Band(target, origin, pixelsPerMetre, new Vector2(centre[i - 1].X, centre[i - 1].Z), new Vector2(centre[i].X, centre[i].Z), half);
            }
            if (centre.Count >= 2)
            {
                // Roads stop short of a crossing's middle: run each end on into it so the crossing closes.
                const float reach = 14f;
                var first = new Vector2(centre[0].X, centre[0].Z);
                var second = new Vector2(centre[1].X, centre[1].Z);
                var last = new Vector2(centre[^1].X, centre[^1].Z);
                var beforeLast = new Vector2(centre[^2].X, centre[^2].Z);
                Band(target, origin, pixelsPerMetre, first, first + Vector2.Normalize(first - second) * reach, half);
                Band(target, origin, pixelsPerMetre, last, last + Vector2.Normalize(last - beforeLast) * reach, half);
            }
        }

        var rgba = new byte[Resolution * Resolution * 4];
        for (int i = 0; i < water.Length; i++)
        {
            var c = UiColor.Lerp(Ground, Water, water[i]);
            c = UiColor.Lerp(c, Street, streets[i]);
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = UiColor.Lerp(c, Main, main[i]).ToBytes();
        }
        return (rgba, origin, size);
    }

    /// <summary>Coverage of a band of half width <paramref name="half"/> metres from a to b, with a one-pixel soft edge.</summary>
    private static void Band(float[] coverage, Vector2 origin, float pixelsPerMetre, Vector2 a, Vector2 b, float half)
    {
        var pa = (a - origin) * pixelsPerMetre;
        var pb = (b - origin) * pixelsPerMetre;
        float r = half * pixelsPerMetre;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, pb.X) - r - 1f));
        int x1 = Math.Min(Resolution - 1, (int)MathF.Ceiling(MathF.Max(pa.X, pb.X) + r + 1f));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, pb.Y) - r - 1f));
        int y1 = Math.Min(Resolution - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, pb.Y) + r + 1f));
        var ab = pb - pa;
        float lengthSq = MathF.Max(1e-6f, ab.LengthSquared());
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - pa, ab) / lengthSq, 0f, 1f);
                float d = Vector2.Distance(p, pa + ab * t);
                float c = Math.Clamp(r - d + 0.5f, 0f, 1f);
                int index = y * Resolution + x;
                if (c > coverage[index])
                {
                    coverage[index] = c;
                }
            }
        }
    }
}
