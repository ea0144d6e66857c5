using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Bench.Track;

/// <summary>
/// Building a 5 or 20 km road with barriers, barrier posts and lamps at segment length 0.25 (at 5 km about 1,300
/// template copies and 5,400 spaced items), and the incremental updates an author makes most: none, moving the
/// track, moving the track's start, and changing one curve in the middle. Update should grow with the track no
/// faster than Build does.
/// </summary>
[MemoryDiagnoser]
public class RacetrackBuildBenchmark
{
    private HeadlessHost _host = null!;
    private Racetrack _track = null!;
    private RacetrackMeshManager _manager = null!;
    private bool _flip;

    [Params(5, 20)]
    public int Kilometres { get; set; } = 5;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.IsAuthoring = true;
        _manager = _host.Engine.CreateObject("Meshes").AddComponent<RacetrackMeshManager>();
        _track = BenchTrackContent.Road(_host.Engine, BenchTrackContent.RoadTemplate(_host.Engine), Kilometres);
        RacetrackBuilder.Build(_track, false);
        int copies = _track.GetComponentsInChildren<RacetrackTemplateCopy>().Count;
        int items = _track.GetComponentsInChildren<RacetrackSpacedCopy>().Count;
        long vertices = _track.GetComponentsInChildren<Streetline.Platform.Rendering.MeshFilter>().Sum(f => (long)(f.SharedMesh?.VertexCount ?? 0));
        Console.WriteLine($"// {_track.RacetrackLength:F0} long, {copies} copies, {items} spaced items, {_manager.SceneMeshes.Count} distinct warped meshes, {vertices} vertices drawn");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A full build from nothing: no warped mesh stored yet, so every shape is warped.</summary>
    [Benchmark]
    public void Build()
    {
        _manager.SceneMeshes.Clear();
        RacetrackBuilder.Build(_track, false);
    }

    /// <summary>A full build again: copies are all made anew, but every warped mesh is taken from the mesh manager.</summary>
    [Benchmark]
    public void Rebuild() => RacetrackBuilder.Build(_track, false);

    /// <summary>Nothing changed: every copy is recognised and only re-placed.</summary>
    [Benchmark]
    public string UpdateUnchanged()
    {
        RacetrackBuilder.Update(_track);
        return _track.LastUpdateMsg;
    }

    /// <summary>Moves and turns the track's node: the path is rebuilt, every copy is reused in its new place.</summary>
    [Benchmark]
    public string UpdateAfterMovingTrack()
    {
        _flip = !_flip;
        _track.Transform.Position = _flip ? new Vector3(100f, 0f, 50f) : Vector3.Zero;
        _track.Transform.Rotation = Streetline.Platform.Maths.Rotations.Euler(0f, _flip ? 30f : 0f, 0f);
        _track.InvalidatePath();
        RacetrackBuilder.Update(_track);
        return _track.LastUpdateMsg;
    }

    /// <summary>Moves the start, and the Bezier end points with it, so the road keeps its shape in its new place.</summary>
    [Benchmark]
    public string UpdateAfterMovingStart()
    {
        _flip = !_flip;
        var offset = _flip ? new Vector3(10f, 0f, 5f) : new Vector3(-10f, 0f, -5f);
        _track.StartCurvePosition += offset;
        foreach (var curve in _track.Curves)
        {
            if (curve.Type == RacetrackCurveType.Bezier)
            {
                curve.EndPosition += offset;
            }
        }
        _track.InvalidatePath();
        RacetrackBuilder.Update(_track);
        return _track.LastUpdateMsg;
    }

    /// <summary>
    /// Changes the bank of one arc in the middle: that curve and the next, whose bank blends from it, are rebuilt.
    /// (A turn or a length would move every later curve, and the later Beziers, whose ends are fixed, change shape.)
    /// </summary>
    [Benchmark]
    public string UpdateAfterChangingOneCurve()
    {
        _flip = !_flip;
        var curve = _track.Curves[20];
        curve.Angles = new Vector3(curve.Angles.X, curve.Angles.Y, _flip ? 8f : 5f);
        _track.InvalidatePath();
        RacetrackBuilder.Update(_track);
        return _track.LastUpdateMsg;
    }
}
