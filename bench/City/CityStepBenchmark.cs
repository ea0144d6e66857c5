using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Game.Flow;
using Streetline.Platform.Hosting;
using Streetline.Platform.Traffic;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Bench.City;

/// <summary>
/// One frame of the city with one physics step (0.01 s): the player's car, about 20 traffic cars round it, the
/// roads, crossings and barriers colliding with their own meshes. The player's car drives on autopilot (traffic
/// keeps clear of where the player starts, so it fills in as the car moves off); measured once traffic is round it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class CityStepBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>Every traffic car a real body (as if all were near the player), or only those within the game's 90 m.</summary>
    [Params(false, true)]
    public bool AllSimulated { get; set; }

    [GlobalSetup]
    public void Load()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes, new SceneOptions { Autopilot = true });
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        _host.Run(2);
        var traffic = _host.Engine.FindObjectOfType<TrafficSystem>()!;
        for (int frame = 0; frame < 6000 && traffic.Vehicles.Count < GameObserver.TrafficVehicles; frame++)
        {
            _host.Run(1);
        }
        if (AllSimulated)
        {
            traffic.SimulationDistance = 5000f;
            _host.Run(100);
        }
        Console.WriteLine($"// city: {traffic.Vehicles.Count} traffic cars, {traffic.Vehicles.Count(c => c.IsSimulated)} simulated, {_host.Engine.Physics.BodyCount} bodies");
    }

    [GlobalCleanup]
    public void Unload()
    {
        _host.Dispose();
    }

    [Benchmark]
    public void FrameWithOneStep() => _host.Run(1);
}
