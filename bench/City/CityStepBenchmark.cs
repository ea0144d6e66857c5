using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Track.Progress;

namespace Streetline.Bench.City;

/// <summary>
/// One frame of the city with one physics step (0.01 s): the player's car, about 20 traffic cars round it, the
/// roads, crossings and barriers colliding with their own meshes. The player's car drives on autopilot (traffic
/// keeps clear of where the player starts, so it fills in as the car moves off); measured once traffic is round it.
/// With <see cref="ChaseAndTrackers"/> a police chase car pursues the player along the lanes and 30 progress trackers
/// (on bodies standing round the autopilot's block) follow the city's roads as well.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class CityStepBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>Every traffic car a real body (as if all were near the player), or only those within the game's 90 m.</summary>
    [Params(false, true)]
    public bool AllSimulated { get; set; }

    /// <summary>A police chase car after the player and 30 progress trackers on the roads.</summary>
    [Params(false, true)]
    public bool ChaseAndTrackers { get; set; }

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
        if (ChaseAndTrackers)
        {
            AddChaseAndTrackers();
            _host.Run(100);
        }
        Console.WriteLine($"// city: {traffic.Vehicles.Count} traffic cars, {traffic.Vehicles.Count(c => c.IsSimulated)} simulated, {_host.Engine.Physics.BodyCount} bodies");
    }

    private void AddChaseAndTrackers()
    {
        var engine = _host.Engine;
        var player = engine.Vehicles.ActivePlayerVehicle!.Transform;
        var template = engine.Find(CityFreeRoam.ChaseCarsName)!.Transform.Children[0].SceneObject;
        var chase = engine.Instantiate(template, player.Position - player.Forward * 30f, player.Rotation);
        chase.SetActive(true);
        chase.GetComponent<AiDriver>()!.AddTarget(player);
        // The player stays in reach: the chase must last the whole measurement.
        chase.GetComponent<PoliceChase>()!.GiveUpSeconds = float.PositiveInfinity;
        var loop = CityLayout.AutopilotLoop();
        for (int i = 0; i < 30; i++)
        {
            var body = engine.CreateObject($"Tracked {i}");
            body.Transform.Position = loop[i * loop.Count / 30] + new Vector3(0f, 0.5f, 0f);
            body.AddComponent<RigidBody>().IsKinematic = true;
            body.AddComponent<RacetrackProgressTracker>();
        }
    }

    [GlobalCleanup]
    public void Unload()
    {
        _host.Dispose();
    }

    [Benchmark]
    public void FrameWithOneStep() => _host.Run(1);
}
