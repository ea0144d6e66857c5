using System.Diagnostics;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// The scene renderer's hooks for the ground decals and the sky's haze, kept apart from the core passes.
/// STREETLINE_LOOKS=0 turns them off, to measure what they cost.
/// </summary>
internal sealed class LooksHooks : IDisposable
{
    private readonly GroundDecalPass? _decals;

    public LooksHooks()
    {
        Enabled = Environment.GetEnvironmentVariable("STREETLINE_LOOKS") != "0";
        if (Enabled)
        {
            _decals = new GroundDecalPass();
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

    public void Dispose() => _decals?.Dispose();
}
