using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Raylib.Rendering;

namespace Streetline.Platform.Raylib.Hosting;

/// <summary>
/// Draws a frame into the window: the 3D scene of the engine's main camera (or the clear colour when there is
/// none), then the <see cref="Overlays"/> (interface, debug text) over it, then the frame rate. <see cref="BeforePresent"/>
/// runs after drawing and before the buffers swap, which is where a screenshot reads the finished frame.
/// Follows the engine's target frame rate when it changes.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private SceneRenderer? _scene;
    private int _appliedFrameRate = -1;
    private long _framesMeasured;
    private double _buildSum, _submitSum, _frameSum;
    private long _lastFrameStamp;

    public RaylibRenderer()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("STREETLINE_RENDER_STATS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int every) && every > 0)
        {
            LogStatisticsEvery = every;
        }
    }

    public Color ClearColor { get; set; } = new(24, 28, 36, 255);

    /// <summary>Draws the frame rate in the lower-left corner; off unless STREETLINE_FPS=1 (a developer aid, under the banner).</summary>
    public bool ShowFrameRate { get; set; } = Environment.GetEnvironmentVariable("STREETLINE_FPS") == "1";

    /// <summary>Also prints draw calls and our own milliseconds per frame under the frame rate.</summary>
    public bool ShowStatistics { get; set; }

    /// <summary>Writes average frame figures to the log every this many frames (0: never). Set from STREETLINE_RENDER_STATS.</summary>
    public int LogStatisticsEvery { get; set; }

    public Action? BeforePresent { get; set; }

    /// <summary>Drawers that paint over the 3D view in order (interface, debug text), each given the engine.</summary>
    public List<Action<Engine>> Overlays { get; } = [];

    /// <summary>Figures of the last 3D frame; null before the first.</summary>
    public RenderStatistics? Statistics => _scene?.Statistics;

    public void Render(Engine engine)
    {
        if (engine.Time.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = engine.Time.TargetFrameRate;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }
        long start = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ClearColor);
        if (engine.Rendering.MainCamera is not null)
        {
            _scene ??= new SceneRenderer();
            _scene.Draw(engine.Rendering, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
        foreach (var overlay in Overlays)
        {
            overlay(engine);
        }
        if (ShowFrameRate)
        {
            // Bottom left, clear of the interface's top bar.
            Raylib_cs.Raylib.DrawFPS(10, Raylib_cs.Raylib.GetScreenHeight() - 28);
        }
        if (ShowStatistics && _scene is { } scene)
        {
            var s = scene.Statistics;
            Raylib_cs.Raylib.DrawText(
                string.Create(CultureInfo.InvariantCulture, $"{s.DrawCalls} draws  {s.Triangles / 1000}k tris  build {s.BuildMilliseconds:F2} ms  submit {s.SubmitMilliseconds:F2} ms"),
                10, 32, 16, Color.RayWhite);
        }
        BeforePresent?.Invoke();
        double work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib_cs.Raylib.EndDrawing();
        Measure(engine, work);
    }

    private void Measure(Engine engine, double work)
    {
        if (LogStatisticsEvery <= 0 || _scene is null)
        {
            return;
        }
        _framesMeasured++;
        _buildSum += _scene.Statistics.BuildMilliseconds;
        _submitSum += _scene.Statistics.SubmitMilliseconds;
        long now = Stopwatch.GetTimestamp();
        // Wall-clock frame length, for this diagnostic only; the game itself runs on the engine clock.
        _frameSum += _lastFrameStamp == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrameStamp, now).TotalMilliseconds;
        _lastFrameStamp = now;
        if (_framesMeasured % LogStatisticsEvery == 0)
        {
            double n = LogStatisticsEvery;
            var s = _scene.Statistics;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Render: {1000.0 / (_frameSum / n):F1} fps, frame {_frameSum / n:F2} ms, build {_buildSum / n:F3} ms, submit {_submitSum / n:F2} ms (opaque {s.OpaqueMilliseconds:F2}, blended {s.TransparentMilliseconds:F2}), draw {work:F2} ms, {s.DrawCalls} draws, {s.Instances} instances, {s.Triangles} triangles, {s.Culled}/{s.Considered} culled"));
            _buildSum = _submitSum = _frameSum = 0;
        }
    }

    /// <summary>Releases the GPU resources of the 3D scene; the window must still be open.</summary>
    public void Dispose()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
