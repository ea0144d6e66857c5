/*
 * Times one engine tick of a crowded driving scene. Setup builds it in order: road, player,
 * circuit and racers, then the lane grid that the traffic drives on. It then starts the racers,
 * runs the scene until it is moving, and throws if too few cars are under way. Each Step goes on
 * from the state the last one left, so the cars keep driving between measurements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Bench.Physics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Bench.Vehicles;

/// <summary>
/// One frame of 10 ms holding exactly one physics step of 26 cars on a road mesh of about 50,000 triangles: the
/// player's car, 7 computer racers on a circuit and 18 traffic cars on a street grid, every one of them a real
/// body on ray-cast wheels (traffic's far-away simplification is switched off unless <see cref="FarTrafficSlides"/>).
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// Combined with FarTrafficSlides this makes four cases, each measured on a scene of its own
    /// from Setup.
    /// </summary>
    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [Params(false, true)]
    public bool FarTrafficSlides { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        engine.Physics.MultiThreaded = MultiThreaded;
        engine.CreateObject("Road").AddComponent<MeshCollider>().Mesh = PhysicsBenchScene.RollingGrid(158, 3f);

        var player = VehicleBuilder.CreateCar(engine, "Player", new Vector3(0f, 0.5f, -60f), Quaternion.Identity);
        engine.Vehicles.RegisterPlayerVehicle(player);
        player.SceneObject.AddComponent<Circler>();

        var route = engine.CreateObject("Route").AddComponent<WaypointRoute>();
        for (int i = 0; i < 36; i++)
        {
            // Waypoints stand 10 degrees apart on a circle of radius 150: i = 0 gives (0, 0, 150)
            // and i = 9 gives (150, 0, 0).
            float a = i * MathF.PI * 2f / 36f;
            engine.CreateObject("Waypoint", route.Transform).Transform.Position = new Vector3(MathF.Sin(a) * 150f, 0f, MathF.Cos(a) * 150f);
        }
        for (int i = 0; i < 7; i++)
        {
            // 0.12 radians on a radius of 150 is 18 units of arc between racers. Odd-numbered ones
            // are also shifted 4 units in x, which staggers the line.
            float a = i * 0.12f;
            var racer = VehicleBuilder.CreateCar(engine, $"Racer{i}", new Vector3(MathF.Sin(a) * 150f + (i % 2) * 4f, 0.5f, MathF.Cos(a) * 150f), Rotations.Euler(0f, 90f, 0f));
            var driver = racer.SceneObject.AddComponent<AiDriver>();
            driver.Route = route;
            driver.CountLaps = true;
        }

        var graph = new LaneGraph();
        for (int z = 0; z < 9; z++)
        {
            for (int x = 0; x < 9; x++)
            {
                // Nodes go in row by row before any lane, because the lanes below name them by
                // index. They span -200 to 200 on both axes, 81 in all.
                graph.AddNode(new Vector3(x * 50f - 200f, 0.3f, z * 50f - 200f));
            }
        }
        for (int z = 0; z < 9; z++)
        {
            for (int x = 0; x < 9; x++)
            {
                // The index follows the order of adding: x = 2, z = 1 is node 11, its neighbour in
                // x is 12 and its neighbour in z is 20.
                int n = z * 9 + x;
                // The last column has no neighbour in x. Without this test node 8 would be joined
                // to node 9, at the far end of the next row.
                if (x < 8)
                {
                    graph.AddLane(n, n + 1);
                    graph.AddLane(n + 1, n);
                }
                if (z < 8)
                {
                    graph.AddLane(n, n + 9);
                    graph.AddLane(n + 9, n);
                }
            }
        }
        engine.Navigation.Graph = graph;
        var template = VehicleBuilder.CreateCar(engine, "Traffic", Vector3.Zero, Quaternion.Identity, template: true);
        var pool = engine.CreateObject("Pool").AddComponent<TrafficVehiclePool>();
        pool.Templates.Add(template.SceneObject);
        var traffic = engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
        // The farthest grid corner is about 328 from the player's start, so 1000 takes in the
        // whole grid while 90 leaves much of it outside.
        traffic.SimulationDistance = FarTrafficSlides ? 90f : 1000f;
        _host.Run(2);
        traffic.Initialize(player.Transform, 18, pool, 150f, 230f);
        foreach (var driver in engine.FindObjectsOfType<AiDriver>())
        {
            driver.StartRace();
        }
        // Get everything moving before measuring.
        _host.Run(300);
        // The scene has 26 cars. The check below accepts 20 moving, which leaves room for some to
        // be slow or waiting, or 8 when traffic slides: the player and the seven racers.
        int moving = engine.FindObjectsOfType<VehicleController>().Count(v => v.Speed > 10f);
        // Sliding traffic is kinematic and reports no speed of its own.
        if (traffic.Vehicles.Count != 18 || moving < (FarTrafficSlides ? 8 : 20))
        {
            throw new InvalidOperationException($"set-up failed: {traffic.Vehicles.Count} traffic cars, {moving} cars moving");
        }
        Console.WriteLine($"// {engine.FindObjectsOfType<VehicleController>().Count} cars, {moving} moving, {traffic.Vehicles.Count(c => c.IsSimulated)} traffic cars simulated");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Engine.Tick(0.01f);

    /// <summary>Drives the player's car round in a wide circle.</summary>
    public sealed class Circler : Component
    {
        /// <summary>
        /// Input is set again at each physics step. The component must sit on the same object as a
        /// VehicleController, or the lookup gives null and this throws.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<VehicleController>()!.SetDriverInput(0.6f, 0.15f);
    }
}
