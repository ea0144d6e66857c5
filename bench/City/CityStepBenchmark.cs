using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Platform.Hosting;
using Streetline.Platform.Traffic;
using Streetline.Scenes.Catalog;

namespace Streetline.Bench.City;

/// <summary>
/// One frame of the city with one physics step (0.01 s): the player's car, about 20 traffic cars round it, the
/// roads, crossings and barriers colliding with their own meshes. Measured once the city has loaded and traffic
/// has settled.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class CityStepBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Load()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        _host.Run(400);
        var traffic = _host.Engine.FindObjectOfType<TrafficSystem>()!;
        Console.WriteLine($"// city: {traffic.Vehicles.Count} traffic cars, {traffic.Vehicles.Count(c => c.IsSimulated)} simulated, {_host.Engine.Physics.BodyCount} bodies");
    }

    [GlobalCleanup]
    public void Unload() => _host.Dispose();

    [Benchmark]
    public void FrameWithOneStep() => _host.Run(1);
}
