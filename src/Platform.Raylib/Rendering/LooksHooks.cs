using System.Diagnostics;
using System.Numerics;
using Streetline.Platform.Rendering;
using Color = Streetline.Platform.Rendering.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// The scene renderer's hooks for the ground decals and the sky's haze, kept apart from the core passes.
/// STREETLINE_LOOKS=0 turns them off, to measure what they cost.
/// </summary>
internal sealed class LooksHooks : IDisposable
{
    private readonly GroundDecalPass? _decals;
    private readonly RlTexture _disc;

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
    public void AfterOpaque(RenderFrame frame, RenderWorld world, EffectBufferPool effects, RenderStatistics statistics)
    {
        if (_decals is null)
        {
            return;
        }
        long start = Stopwatch.GetTimestamp();
        _decals.Draw(frame, world.Decals, effects);
        statistics.Triangles += _decals.Drawn * 2;
        DecalMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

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
