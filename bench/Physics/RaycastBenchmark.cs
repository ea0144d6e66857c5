/*
 * Casts the same 500 rays straight down in both benchmarks, so AllHits and Nearest differ in the
 * query used and in what they count: hits in the one, rays that hit in the other. Setup runs one
 * frame after adding the collider, before any ray is cast.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Bench.Physics;

/// <summary>500 short downward ray casts onto a static road mesh of about 50,000 triangles, nearest and all-hits.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private readonly List<RaycastHit> _hits = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        _host.Engine.CreateObject("Road").AddComponent<MeshCollider>().Mesh = PhysicsBenchScene.RollingGrid(158, 3f);
        _physics = _host.Engine.Physics;
        _host.Run(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int AllHits()
    {
        int count = 0;
        for (int i = 0; i < 500; i++)
        {
            count += _physics.RaycastAll(Origin(i), -Vector3.UnitY, _hits, 5f);
        }
        return count;
    }

    [Benchmark]
    public int Nearest()
    {
        int count = 0;
        for (int i = 0; i < 500; i++)
        {
            count += _physics.Raycast(Origin(i), -Vector3.UnitY, out _, 5f) ? 1 : 0;
        }
        return count;
    }

    /// <summary>
    /// Lays the indices out as 25 columns by 20 rows: i = 0 gives (-90, 2, -60) and i = 499 gives
    /// (85.2, 2, 55.9). With a length of 5, a ray ends at y = -3.
    /// </summary>
    private static Vector3 Origin(int i) => new((i % 25) * 7.3f - 90f, 2f, (i / 25) * 6.1f - 60f);
}
