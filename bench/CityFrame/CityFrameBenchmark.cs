using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Bench.CityFrame;

/// <summary>
/// One 1/60 s frame of the whole city, headless: the player's car on autopilot through the streets, 18 cars of
/// traffic round it, physics (one or two 10 ms steps a frame), vehicles, traffic, navigation and every component of
/// the scene; no rendering. Measured after 10 s of game time, once the traffic has filled in round the car.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes, new SceneOptions { Autopilot = true });
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        _host.Run(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Engine.Tick(1f / 60f);
}
