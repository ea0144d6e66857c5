using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Tests.Traffic;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Bench.Traffic;

/// <summary>
/// One frame of 10 ms holding one physics step of the player's car and 18 traffic cars, every one a real body on
/// ray-cast wheels, on a flat slab under a grid of crossings like the city's: the cars keep their gaps, take
/// turns at the crossings and slow for the player. <see cref="Crossings"/> sets the grid's side, so that the lanes
/// grow about sixteenfold from the small grid to the large one while the cars stay the same: the traffic's cost
/// must not grow with them.
/// </summary>
[MemoryDiagnoser]
public class TrafficStepBenchmark
{
    private HeadlessHost _host = null!;

    [Params(3, 12)]
    public int Crossings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);
        var grid = new CrossingGrid(Crossings, 200f);
        engine.Navigation.Graph = grid.Graph;

        var player = VehicleBuilder.CreateCar(engine, "Player", new Vector3(1.75f, 0f, -60f), Quaternion.Identity);
        engine.Vehicles.RegisterPlayerVehicle(player);
        var template = VehicleBuilder.CreateCar(engine, "Traffic", Vector3.Zero, Quaternion.Identity, template: true);
        var pool = engine.CreateObject("Pool").AddComponent<TrafficVehiclePool>();
        pool.Templates.Add(template.SceneObject);
        var traffic = engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
        traffic.SimulationDistance = 10000f;
        _host.Run(2);
        traffic.Initialize(player.Transform, 18, pool, 40f, 230f);
        _host.Run(300);
        int moving = traffic.Vehicles.Count(c => c.Controller.Speed > 5f);
        if (traffic.Vehicles.Count != 18 || moving < 6)
        {
            throw new InvalidOperationException($"set-up failed: {traffic.Vehicles.Count} traffic cars, {moving} moving");
        }
        Console.WriteLine($"// {grid.Graph.Lanes.Count} lanes, {traffic.Vehicles.Count} traffic cars, {moving} moving");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Engine.Tick(0.01f);
}
