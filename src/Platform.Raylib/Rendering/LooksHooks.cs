using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Streetline.Platform.Rendering;
using Color = Streetline.Platform.Rendering.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// The scene renderer's hooks for the ground decals and the sky's haze, kept apart from the core passes.
/// STREETLINE_LOOKS=0 turns them off, to measure what they cost; STREETLINE_LOOKS_TIMING=1 (Linux) alternates frames with and
/// without the decals and prints what they cost, the rasteriser's share included.
/// </summary>
internal sealed class LooksHooks : IDisposable
{
    private readonly GroundDecalPass? _decals;
    private readonly RlTexture _disc;
    private readonly bool _timing = Environment.GetEnvironmentVariable("STREETLINE_LOOKS_TIMING") == "1" && OperatingSystem.IsLinux();
    private int _timedFrames;
    private long _lastStamp;
    private bool _lastOn;
    private readonly List<double>[] _samples = [[], []];
    private double _placeMs;

    public LooksHooks()
    {
        Enabled = Environment.GetEnvironmentVariable("STREETLINE_LOOKS") != "0";
        if (Enabled)
        {
            _decals = new GroundDecalPass();
            _disc = GroundDecalPass.MakeTexture(64, 64, Disc);
        }
    }

    public bool Enabled { get; }

    /// <summary>Milliseconds the decals took to place and submit in the last frame.</summary>
    public double DecalMilliseconds { get; private set; }

    /// <summary>After the solid world, before anything blended: the decals on the ground.</summary>
    public void AfterOpaque(RenderFrame frame, RenderWorld world, RenderStatistics statistics)
    {
        if (_decals is null)
        {
            return;
        }
        if (_timing && Measure())
        {
            return;
        }
        long start = Stopwatch.GetTimestamp();
        _decals.Draw(frame, world.Decals);
        statistics.Triangles += _decals.Drawn * 2;
        statistics.DrawCalls += _decals.DrawCalls;
        DecalMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _placeMs = _decals.PlaceMilliseconds;
    }

    /// <summary>
    /// The timing mode: frames alternate, 30 with the decals and 30 without, and each frame's whole length is taken
    /// from one finished rasteriser to the next, so the difference of the two averages is what the decals cost with
    /// everything else (a busy machine too) the same. True for a frame drawn without them.
    /// </summary>
    private bool Measure()
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        if (_lastStamp != 0)
        {
            _samples[_lastOn ? 1 : 0].Add(Stopwatch.GetElapsedTime(_lastStamp, now).TotalMilliseconds);
        }
        _lastStamp = now;
        _lastOn = (_timedFrames++ / 30) % 2 == 0;
        if (_timedFrames % 300 == 0 && _samples[0].Count > 0 && _samples[1].Count > 0)
        {
            // Medians: a busy machine's stalls land on either side.
            double on = Median(_samples[1]), off = Median(_samples[0]);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Ground decals: frame {on:F2} ms with, {off:F2} ms without, cost {on - off:F2} ms, {_decals!.Drawn} drawn, placing {_placeMs:F3} ms"));
            _samples[0].Clear();
            _samples[1].Clear();
        }
        return !_lastOn;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>
    /// A haze over the horizon in the fog's own colour, thinning upwards over a sixth of the screen, so the sky meets
    /// the fogged far streets without a seam. The fog's colour is the frame's; nothing here sets it.
    /// </summary>
    public static void AfterSky(RenderFrame frame, int width, int height, float horizonY)
    {
        if (!frame.FogEnabled || Environment.GetEnvironmentVariable("STREETLINE_LOOKS") == "0")
        {
            return;
        }
        int band = Math.Max(1, height / 6);
        int bottom = (int)MathF.Min(horizonY, height);
        int top = bottom - band;
        if (bottom <= 0)
        {
            return;
        }
        var fog = LitShader.ToRl(frame.FogColor);
        var clear = new Raylib_cs.Color(fog.R, fog.G, fog.B, (byte)0);
        Raylib_cs.Raylib.DrawRectangleGradientV(0, top, width, band, clear, fog);
    }

    /// <summary>A crisp disc at the heart of the sun's glow (<paramref name="size"/> is the glow's radius, metres).</summary>
    public void SunDisc(RenderFrame frame, Vector3 center, float size, EffectBufferPool effects)
    {
        if (_decals is null)
        {
            return;
        }
        var r = frame.CameraRight * (size * 0.42f);
        var u = frame.CameraUp * (size * 0.42f);
        var sun = frame.SunColor;
        var warm = new Color(MathF.Min(1f, sun.r * 1.1f + 0.2f), MathF.Min(1f, sun.g * 1.05f + 0.18f), MathF.Min(1f, sun.b * 0.9f + 0.1f), 1f);
        effects.AddQuad(center - r + u, center + r + u, center + r - u, center - r - u, warm);
        effects.Flush(_disc, additive: true);
    }

    private static float Disc(float u, float v)
    {
        float x = u * 2f - 1f, y = v * 2f - 1f;
        float d = MathF.Sqrt(x * x + y * y);
        return Math.Clamp((1f - d) / 0.12f, 0f, 1f);
    }

    public void Dispose()
    {
        if (_decals is not null)
        {
            _decals.Dispose();
            Raylib_cs.Raylib.UnloadTexture(_disc);
        }
    }
}
