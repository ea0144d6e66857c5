using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;
using Streetline.Track.Progress;

namespace Streetline.Bench.Track;

/// <summary>
/// 30 tracked cars spread around a 5 km looped track of 40 curves (arcs and Beziers, closed by a Bezier), each
/// curve with its own flat road strip of two triangles per 0.25 m segment (about 40,000 triangles in all).
/// <see cref="TrackersStep"/> is the trackers' work of one physics step: the curve search with its ray casts and
/// the lap and timer steps. <see cref="FixedStep"/> is a whole 10 ms frame with one physics step, the cars moved
/// along the road as kinematic bodies.
/// </summary>
[MemoryDiagnoser]
public class ProgressTrackerBenchmark
{
    private const int CarCount = 30;
    private const int RoadLayer = 9;

    private HeadlessHost _host = null!;
    private readonly List<RacetrackProgressTracker> _trackers = [];

    [Params(false, true)]
    public bool CanGoBackwards { get; set; }

    /// <summary>Quads across the road per segment: a bare strip, or a road with lanes and kerbs.</summary>
    [Params(1, 4)]
    public int QuadsAcross { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        var track = BuildCircuit(engine);
        int triangles = 0;
        for (int i = 0; i < track.Curves.Count; i++)
        {
            triangles += AddSurface(engine, track, i, 6f, QuadsAcross);
        }
        float loop = track.RacetrackLength - track.GetEditorSettings().SegmentLength;
        for (int c = 0; c < CarCount; c++)
        {
            var car = engine.CreateObject($"Car{c}");
            car.AddComponent<RigidBody>().IsKinematic = true;
            var tracker = car.AddComponent<RacetrackProgressTracker>();
            tracker.CanGoBackwards = CanGoBackwards;
            var mover = car.AddComponent<Mover>();
            mover.Track = track;
            mover.Loop = loop;
            mover.Distance = loop * c / CarCount + 1f;
            car.Transform.Position = mover.Place();
            // Each car starts on the curve under it, as a car put on its grid slot would.
            tracker.currentCurve = Array.FindLastIndex(track.CurveInfos!, info => info.zOffset <= mover.Distance);
            _trackers.Add(tracker);
        }
        _host.Run(100);
        Console.WriteLine($"// {track.Curves.Count} curves, {loop:F0} long, {triangles} road triangles; " +
            $"{_trackers.Count(t => t.isAboveRoad)} of {CarCount} cars over the road");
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

    private readonly List<RaycastHit> _hits = [];

    /// <summary>The bare ray casts of the default search: three all-hits casts down from each car.</summary>
    [Benchmark]
    public int RaysOnly()
    {
        int n = 0;
        foreach (var tracker in _trackers)
        {
            for (int i = 0; i < 3; i++)
            {
                n += _host.Engine.Physics.RaycastAll(tracker.Transform.Position, new Vector3(0f, -1f, 0.01f * i), _hits);
            }
        }
        return n;
    }

    [Benchmark]
    public void FixedStep() => _host.Engine.Tick(0.01f);

    [Benchmark]
    public float CarStates()
    {
        float sum = 0f;
        foreach (var tracker in _trackers)
        {
            sum += tracker.GetCarState().TrackDistance;
        }
        return sum;
    }

    /// <summary>Moves its car along the road at 30 m/s, 0.6 above the road and off the centre line.</summary>
    public sealed class Mover : Component
    {
        public Racetrack Track = null!;
        public float Loop;
        public float Distance;

        public Vector3 Place()
        {
            var seg = Track.Path.GetSegmentAndOffset(Distance, out float offset);
            return seg.GetSegmentToTrack(offset).MultiplyPoint(new Vector3(0.7f, 0.6f, offset));
        }

        protected override void FixedUpdate()
        {
            Distance = (Distance + 30f * Time.FixedDeltaTime) % Loop;
            Transform.Position = Place();
        }
    }

    private static Racetrack BuildCircuit(Engine engine)
    {
        var track = engine.CreateObject("Racetrack").AddComponent<Racetrack>();
        // A wide ring: arcs turning 17.1 degrees with banks, Beziers in between swerving sideways and back, and
        // the closing Bezier turning the last 18 degrees home. (A new curve is a 50 m arc until it is made a
        // Bezier, so each Bezier ends 50 m further on than the offset read from the path's last segment.)
        for (int i = 0; i < 39; i++)
        {
            var curve = track.CreateCurve();
            float side = i % 4 < 2 ? 1f : -1f;
            if (i % 2 == 0)
            {
                curve.Length = 115f;
                curve.Angles = new Vector3(0f, 17.1f, 5f * side);
            }
            else
            {
                var last = track.Path.Segments[^1];
                var frame = last.GetSegmentToTrack(0f);
                curve.Type = RacetrackCurveType.Bezier;
                curve.EndPosition = last.Position + frame.MultiplyVector(new Vector3(8f * side, 0f, 75f));
                curve.Angles = new Vector3(0f, 0f, -5f * side);
            }
            track.CurvesModified();
        }
        track.CreateCircuit();
        track.CurvesModified();
        RacetrackBuilder.CalculateRuntimeInfo(track);
        return track;
    }

    /// <summary>A road strip over one curve, under its curve node, as built road copies carry it; returns its triangles.</summary>
    private static int AddSurface(Engine engine, Racetrack track, int curve, float halfWidth, int across)
    {
        var infos = track.CurveInfos!;
        float s = track.GetEditorSettings().SegmentLength;
        int first = MathUtil.FloorToInt(infos[curve].zOffset / s);
        int last = MathUtil.FloorToInt((infos[curve].zOffset + track.Curves[curve].Length) / s);
        var node = engine.CreateObject($"Road {curve}", track.Curves[curve].Transform);
        node.Layer = RoadLayer;
        var vertices = new List<Vector3>();
        for (int k = first; k <= last; k++)
        {
            var m = track.GetSegment(k).GetSegmentToTrack(0f);
            for (int j = 0; j <= across; j++)
            {
                vertices.Add(m.MultiplyPoint(new Vector3(-halfWidth + 2f * halfWidth * j / across, 0f, 0f)));
            }
        }
        var indices = new List<int>();
        int row = across + 1;
        for (int q = 0; q < last - first; q++)
        {
            for (int j = 0; j < across; j++)
            {
                int l0 = q * row + j, r0 = l0 + 1, l1 = l0 + row, r1 = l1 + 1;
                indices.AddRange([l0, l1, r0, r0, l1, r1]);
            }
        }
        node.AddComponent<MeshCollider>().SetMesh([.. vertices], [.. indices]);
        var surface = node.AddComponent<RacetrackSurface>();
        surface.StartCurveIndex = curve;
        surface.EndCurveIndex = curve;
        return indices.Count / 3;
    }
}
