using BenchmarkDotNet.Attributes;
using Streetline.Platform.Core;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Scenes.Demo;

namespace Streetline.Bench.Rendering;

/// <summary>
/// One whole frame of the demo city drawn in a 1280x720 window, frame rate uncapped: engine update, frame build,
/// draw calls and the driver's rasterising up to the buffer swap. Run under a display (xvfb-run -a).
/// </summary>
public class DemoWindowBenchmark
{
    private RaylibWindowHost _host = null!;
    private Engine _engine = null!;

    /// <summary>Quality level: 0 lights the scene with one point or spot light and draws to 180 m, 5 with eight and to the fog's end.</summary>
    [Params(0, 3, 5)]
    public int Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new RaylibWindowHost(new WindowOptions { Width = 1280, Height = 720 });
        _host.Open();
        _engine = new Engine();
        _engine.Renderer = _host.Renderer;
        _engine.Time.TargetFrameRate = 0;
        _engine.Rendering.Quality.SetQualityLevel(Quality);
        _engine.Scenes.Register(DemoScene.Name, DemoScene.Builder);
        _engine.Scenes.LoadScene(DemoScene.Name);
        for (int i = 0; i < 30; i++)
        {
            _engine.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Renderer.Dispose();
        _engine.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void DrawFrame() => _engine.Tick(1f / 60f);
}
