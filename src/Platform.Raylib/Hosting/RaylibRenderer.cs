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
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Shader _smoothing;
    private bool _hasSmoothing;
    private int _texelLoc;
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
        if (float.TryParse(Environment.GetEnvironmentVariable("STREETLINE_RENDER_SCALE"), NumberStyles.Float, CultureInfo.InvariantCulture, out float scale))
        {
            RenderScale = scale;
        }
    }

    /// <summary>
    /// Share of the window's width and height at which the 3D view is drawn, 0.25 to 1 (default 1, or
    /// STREETLINE_RENDER_SCALE); below 1 the view is scaled up to the window and the interface is still drawn at
    /// the window's full resolution. Fewer pixels is what a software renderer pays for most.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    private float _renderScale = 1f;

    /// <summary>
    /// Hands the 3D view's draws to the driver every this many triangles (0: only at the swap, the default; the
    /// window host sets it on a software rasteriser), so that a rasteriser on the CPU shades the frame's first part
    /// while the rest is still being issued.
    /// </summary>
    public int FlushEveryTriangles
    {
        get => _flushEveryTriangles;
        set => _flushEveryTriangles = Math.Max(0, value);
    }

    private int _flushEveryTriangles;

    /// <summary>
    /// Smooths the 3D view's edges with a screen-space pass (the view is then drawn off-screen first). For windows
    /// without multisampling; the window host turns it on where it pays.
    /// </summary>
    public bool EdgeSmoothing { get; set; }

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
            _scene.FlushEveryTriangles = FlushEveryTriangles;
            DrawScene(engine);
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

    private void DrawScene(Engine engine)
    {
        int width = Raylib_cs.Raylib.GetScreenWidth();
        int height = Raylib_cs.Raylib.GetScreenHeight();
        if (_renderScale >= 1f && !EdgeSmoothing)
        {
            _scene!.Draw(engine.Rendering, width, height);
            return;
        }
        int w = Math.Max(1, (int)MathF.Round(width * _renderScale));
        int h = Math.Max(1, (int)MathF.Round(height * _renderScale));
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(ClearColor);
        _scene!.Draw(engine.Rendering, w, h);
        Raylib_cs.Raylib.EndTextureMode();
        if (EdgeSmoothing)
        {
            if (!_hasSmoothing)
            {
                _smoothing = Raylib_cs.Raylib.LoadShaderFromMemory(null, Rendering.EdgeSmoothing.Fragment);
                _texelLoc = Raylib_cs.Raylib.GetShaderLocation(_smoothing, "texel");
                _hasSmoothing = true;
            }
            Raylib_cs.Raylib.SetShaderValue(_smoothing, _texelLoc, new System.Numerics.Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.BeginShaderMode(_smoothing);
        }
        // Render textures are stored bottom row first: flip while scaling up to the window.
        Raylib_cs.Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
        if (EdgeSmoothing)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }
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
        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        if (_hasSmoothing)
        {
            Raylib_cs.Raylib.UnloadShader(_smoothing);
            _hasSmoothing = false;
        }
    }
}
