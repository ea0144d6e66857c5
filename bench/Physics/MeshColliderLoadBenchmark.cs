/*
 * Times a whole cycle on one long-lived host: Load adds a road, casts a ray at it and removes it,
 * while FreshMesh supplies new mesh data before each iteration.
 */
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Bench.Physics;

/// <summary>Making a static road collider of 100,000 triangles from fresh data, until a ray cast can hit it.</summary>
[MemoryDiagnoser]
public class MeshColliderLoadBenchmark
{
    private HeadlessHost _host = null!;
    private PhysicsMesh _mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        _host.Run(1);
    }

    [IterationSetup]
    public void FreshMesh() => _mesh = PhysicsBenchScene.RollingGrid(224, 2f); // 100,352 triangles

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool Load()
    {
        var engine = _host.Engine;
        var road = engine.CreateObject("Road");
        road.AddComponent<MeshCollider>().Mesh = _mesh;
        // The grid spans 224 m either side of the origin and stays within 0.3 m of height zero, so
        // this ray meets it.
        bool hit = engine.Physics.Raycast(new System.Numerics.Vector3(1f, 10f, 1f), -System.Numerics.Vector3.UnitY, out _);
        engine.DestroyImmediate(road);
        // Carries the removal through to the physics, so the next call starts without this road.
        engine.Physics.SyncTransforms();
        return hit;
    }
}
