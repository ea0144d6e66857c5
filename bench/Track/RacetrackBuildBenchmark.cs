using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Bench.Track;

/// <summary>
/// Building a 5 km road with barriers, barrier posts and lamps at segment length 0.25 (about 1,300 template copies
/// and 5,000 spaced items), and the two incremental updates an author makes most: moving the track's start, and
/// changing one curve in the middle.
/// </summary>
[MemoryDiagnoser]
public class RacetrackBuildBenchmark
{
    private HeadlessHost _host = null!;
    private Racetrack _track = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.IsAuthoring = true;
        _host.Engine.CreateObject("Meshes").AddComponent<RacetrackMeshManager>();
        _track = BenchTrackContent.FiveKilometres(_host.Engine, BenchTrackContent.RoadTemplate(_host.Engine));
        RacetrackBuilder.Build(_track, false);
        int copies = _track.GetComponentsInChildren<RacetrackTemplateCopy>().Count;
        int items = _track.GetComponentsInChildren<RacetrackSpacedCopy>().Count;
        var manager = _host.Engine.FindObjectOfType<RacetrackMeshManager>()!;
        long vertices = _track.GetComponentsInChildren<Streetline.Platform.Rendering.MeshFilter>().Sum(f => (long)(f.SharedMesh?.VertexCount ?? 0));
        Console.WriteLine($"// {_track.RacetrackLength:F0} long, {copies} copies, {items} spaced items, {manager.SceneMeshes.Count} distinct warped meshes, {vertices} vertices drawn");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Build() => RacetrackBuilder.Build(_track, false);

    [Benchmark]
    public string UpdateAfterMovingStart()
    {
        _flip = !_flip;
        _track.StartCurvePosition = _flip ? new Vector3(10f, 0f, 5f) : Vector3.Zero;
        _track.InvalidatePath();
        RacetrackBuilder.Update(_track);
        return _track.LastUpdateMsg;
    }

    [Benchmark]
    public string UpdateAfterChangingOneCurve()
    {
        _flip = !_flip;
        var curve = _track.Curves[20];
        curve.Angles = new Vector3(curve.Angles.X, _flip ? 35f : 30f, curve.Angles.Z);
        _track.InvalidatePath();
        RacetrackBuilder.Update(_track);
        return _track.LastUpdateMsg;
    }
}
