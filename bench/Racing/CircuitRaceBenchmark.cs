/*
 * Builds a track with colliders, places six kinematic cars along it and wires a lap manager to the
 * same cars, all in Setup. The benchmarks then call the trackers, the sort and the manager's frame
 * directly, without ticking the engine, so physics and rendering stay out of the timings. The
 * trackers and the manager keep their state from one call to the next; the sort works on arrays of
 * its own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Bench.Track;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.UI;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;
using Streetline.Track.Progress;

namespace Streetline.Bench.Racing;

/// <summary>
/// The circuit race's own costs with six cars on a built 5 km track (road, barriers and lamps warped from the
/// bench template, with their colliders): <see cref="TrackersStep"/> is the six progress trackers' work of one
/// physics step (should stay under 0.5 ms), <see cref="KitSort"/> the checkpoint kit's sort of its six cars and
/// <see cref="KitFrame"/> its whole frame with its labels (checkpoints, scores, sort, places, leaderboard, lap time; the sort
/// should stay under 0.02 ms). The cars stand spread round the track.
/// </summary>
[MemoryDiagnoser]
public class CircuitRaceBenchmark
{
    private const int CarCount = 6;

    private HeadlessHost _host = null!;
    private readonly List<RacetrackProgressTracker> _trackers = [];
    private LapwiseManager _manager = null!;
    private LapwiseManager.Car[] _cars = [];
    private float[] _scores = [];
    /// <summary>
    /// Holds 7.9 twice, so the sort also meets a tie.
    /// </summary>
    private readonly float[] _shuffled = [3.2f, 1.5f, 7.9f, 2.1f, 7.9f, 0.4f];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        var track = BenchTrackContent.Road(engine, BenchTrackContent.RoadTemplate(engine));
        RacetrackBuilder.Build(track, generateSecondaryUVs: false);
        RacetrackBuilder.CalculateRuntimeInfo(track);
        RacetrackColliders.Attach(track.SceneObject, 9);
        var container = engine.CreateObject("Checkpoints").AddComponent<LapwiseContainer>();
        float z = 0f;
        foreach (var curve in track.Curves)
        {
            // z is the running end of the curves so far, and each checkpoint stands 1 before that
            // end: the first curve is 125 long, so its checkpoint is at 124.
            z += curve.Length;
            var checkpoint = engine.CreateObject("Checkpoint", container.Transform);
            checkpoint.Transform.Position = Point(track, z - 1f);
            container.wp.Add(checkpoint.Transform);
        }
        var entries = new List<LapwiseManager.Car>();
        for (int c = 0; c < CarCount; c++)
        {
            // Divides the length evenly and adds 1: car 0 stands at 1, car 3 at half the track
            // plus 1.
            float distance = track.RacetrackLength * c / CarCount + 1f;
            var car = engine.CreateObject($"Car{c}");
            car.Transform.Position = Point(track, distance) + new Vector3(0f, 0.6f, 0f);
            car.AddComponent<RigidBody>().IsKinematic = true;
            var tracker = car.AddComponent<RacetrackProgressTracker>();
            tracker.racetrack = track;
            // Takes the last curve that starts at or before the car, which relies on offsets
            // rising along the track. With starts at 0 and 125, a car at 130 gets index 1.
            tracker.currentCurve = Array.FindLastIndex(track.CurveInfos!, info => info.zOffset <= distance);
            _trackers.Add(tracker);
            entries.Add(new LapwiseManager.Car { Name = car.Name, Player = c == 0, CarTransform = car.Transform });
        }
        var managerObject = engine.CreateObject("Lapwise");
        // Kept inactive until the container, cars and labels are assigned, so the manager does not
        // become active half wired.
        managerObject.SetActive(false);
        _manager = managerObject.AddComponent<LapwiseManager>();
        _manager._WaypointContainer = container;
        _manager.Cars = [.. entries];
        _manager.CountDown = false;
        var canvas = UiFactory.CreateCanvas(engine.ActiveScene);
        _manager.PlayerPositionList = UiFactory.CreateText(canvas.Transform, "Board", "");
        _manager.PlayerPosition = UiFactory.CreateText(canvas.Transform, "Place", "");
        _manager.LapTracker = UiFactory.CreateText(canvas.Transform, "Lap", "");
        _manager.CurrentLapTime = UiFactory.CreateText(canvas.Transform, "Lap time", "");
        managerObject.SetActive(true);
        _host.Run(10);
        // A separate array from the manager's Cars, so KitSort does not reorder the manager's own
        // collection.
        _cars = [.. entries];
        _scores = new float[CarCount];
        Console.WriteLine($"// {track.RacetrackLength:F0} m, {_trackers.Count(t => t.isAboveRoad)} of {CarCount} cars over the road, kit started: {_manager.HasStarted}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void TrackersStep()
    {
        foreach (var tracker in _trackers)
        {
            tracker.Step();
        }
    }

    [Benchmark]
    public float KitSort()
    {
        // Restores the unsorted scores first, or later calls would start from whatever order the
        // previous sort left. The copy is part of the measured time.
        _shuffled.CopyTo(_scores, 0);
        LapwiseManager.SortByScore(_cars, _scores);
        return _scores[^1];
    }

    [Benchmark]
    public void KitFrame() => _manager.Frame();

    private static Vector3 Point(Racetrack track, float z)
    {
        // Goes from segment space to track space and then to world space; offset is the distance
        // into the segment found for z.
        var seg = track.Path.GetSegmentAndOffset(z, out float offset);
        return track.Transform.LocalToWorldMatrix.MultiplyPoint(seg.GetSegmentToTrack(offset).MultiplyPoint(new Vector3(0.3f, 0f, offset)));
    }
}
