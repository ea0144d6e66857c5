using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Bench.Physics;

/// <summary>
/// The first 20 physics steps after a scene with many static road pieces (triangle-mesh colliders, about 190,000
/// triangles in all) has loaded, with one car-sized body on them. Static pieces should cost nothing from the first
/// step on, not only once the physics has put them to sleep.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ManyStaticMeshesBenchmark
{
    private HeadlessHost _host = null!;

    [Params(60, 240)]
    public int Pieces { get; set; }

    [IterationSetup]
    public void Load()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        var mesh = PhysicsBenchScene.RollingGrid(40 * 60 / Pieces + 1, 1f);
        for (int i = 0; i < Pieces; i++)
        {
            var piece = engine.CreateObject($"Road {i}");
            piece.Transform.Position = new Vector3(i % 16 * 60f, 0f, i / 16 * 60f);
            piece.AddComponent<MeshCollider>().Mesh = mesh;
        }
        var car = engine.CreateObject("Car");
        car.Transform.Position = new Vector3(5f, 2f, 5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        car.AddComponent<RigidBody>().Mass = 1200f;
        engine.Physics.SyncTransforms();
    }

    [IterationCleanup]
    public void Unload() => _host.Dispose();

    [Benchmark]
    public void FirstTwentySteps() => _host.Run(20);
}
