using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Bench.Physics;

/// <summary>
/// Putting a town's worth of static colliders into the physics at once, as a scene's first frame does: 2,000 road
/// pieces of about 50 triangles that touch their neighbours and 2,000 boxes standing on them (about 100,000
/// triangles in all), with one car-sized body among them, until a ray cast can hit them.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class StaticPiecesRegisterBenchmark
{
    private const int Pieces = 2000;
    private const int Row = 50;
    private HeadlessHost _host = null!;

    [IterationSetup]
    public void Place()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        var car = engine.CreateObject("Car");
        car.Transform.Position = new Vector3(5f, 2f, 5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        car.AddComponent<RigidBody>().Mass = 1200f;
        for (int i = 0; i < Pieces; i++)
        {
            // Each piece its own mesh, as every road piece of a town is.
            var piece = engine.CreateObject($"Road {i}");
            piece.Transform.Position = new Vector3(i % Row * 10f, 0f, i / Row * 10f);
            piece.AddComponent<MeshCollider>().Mesh = PhysicsBenchScene.RollingGrid(5, 2f);
            var post = engine.CreateObject($"Post {i}");
            post.Transform.Position = new Vector3(i % Row * 10f + 4f, 1f, i / Row * 10f + 4f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
        }
    }

    [IterationCleanup]
    public void Unload() => _host.Dispose();

    [Benchmark]
    public bool Register() => _host.Engine.Physics.Raycast(new Vector3(1f, 10f, 1f), -Vector3.UnitY, out _);
}
