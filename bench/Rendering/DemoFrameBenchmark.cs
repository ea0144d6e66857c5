using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Demo;

namespace Streetline.Bench.Rendering;

/// <summary>
/// Our own per-frame cost in the demo city (about 3,200 static meshes in batches, 30 moving cars, effects),
/// without a window: building the frame (batch checks, culling, grouping, sorting, lights) and a whole headless
/// engine frame (car and particle updates, with the frame build).
/// </summary>
[MemoryDiagnoser]
public class DemoFrameBenchmark
{
    private HeadlessHost _host = null!;
    private RenderFrameBuilder _builder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register(DemoScene.Name, DemoScene.Builder);
        _host.Engine.Scenes.LoadScene(DemoScene.Name);
        _host.Run(3);
        _builder = new RenderFrameBuilder();
        _builder.Build(_host.Engine.Rendering, _host.Engine.Rendering.MainCamera);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildFrame() => _builder.Build(_host.Engine.Rendering, _host.Engine.Rendering.MainCamera).Opaque.Count;

    [Benchmark]
    public int EngineFrameWithBuild()
    {
        _host.Run(1);
        return _builder.Build(_host.Engine.Rendering, _host.Engine.Rendering.MainCamera).Opaque.Count;
    }
}
