using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;
using Streetline.Track.Progress;

namespace Streetline.Track.Tests.Progress;

/// <summary>
/// A headless scene with tracks whose road surfaces are flat strips built here from the path, each a mesh
/// collider on the road layer with a surface marker for its curve range, hung under the curve it starts at, as
/// built road copies are.
/// </summary>
public sealed class ProgressScene : IDisposable
{
    public const int RoadLayer = 9;

    private readonly TrackScene _scene = new();

    public ProgressScene()
    {
        Host.FrameTime = Engine.Time.FixedDeltaTime;
    }

    public Platform.Hosting.HeadlessHost Host => _scene.Host;

    public Engine Engine => _scene.Engine;

    /// <summary>A track of straight arcs of the given lengths (one surface per curve unless told otherwise).</summary>
    public Racetrack StraightTrack(params float[] lengths)
    {
        var track = _scene.CreateTrack();
        foreach (float length in lengths)
        {
            TrackScene.AddArc(track, length);
        }
        return track;
    }

    /// <summary>A closed ring of <paramref name="curves"/> arcs, each turning 360 / curves degrees.</summary>
    public Racetrack Ring(int curves, float curveLength = 20f, string name = "Ring")
    {
        var track = _scene.CreateTrack(name);
        for (int i = 0; i < curves; i++)
        {
            TrackScene.AddArc(track, curveLength, new Vector3(0f, 360f / curves, 0f));
        }
        track.MeshOverrun = RacetrackMeshOverrunOption.Loop;
        track.InvalidatePath();
        return track;
    }

    public Racetrack CreateTrack(string name = "Racetrack") => _scene.CreateTrack(name);

    /// <summary>Computes the runtime records and builds one surface per curve (jump curves get none).</summary>
    public void Finish(Racetrack track, float halfWidth = 4f)
    {
        ComputeRuntimeInfo(track);
        for (int i = 0; i < track.Curves.Count; i++)
        {
            if (!track.Curves[i].IsJump)
            {
                AddSurface(track, i, i, halfWidth);
            }
        }
    }

    /// <summary>
    /// The runtime records, computed again now that the curves are in place (a track computes them when it wakes,
    /// before the test has added its curves).
    /// </summary>
    public static void ComputeRuntimeInfo(Racetrack track) => RacetrackBuilder.CalculateRuntimeInfo(track);

    /// <summary>A flat strip over curves <paramref name="start"/> to <paramref name="end"/>, facing up.</summary>
    public RacetrackSurface AddSurface(Racetrack track, int start, int end, float halfWidth = 4f)
    {
        var infos = track.CurveInfos!;
        float s = track.GetEditorSettings().SegmentLength;
        int first = MathUtil.FloorToInt(infos[start].zOffset / s);
        int last = MathUtil.FloorToInt((infos[end].zOffset + track.Curves[end].Length) / s);
        var node = Engine.CreateObject($"Road {start}-{end}", track.Curves[start].Transform);
        node.Layer = RoadLayer;
        var meshFromTrack = node.Transform.WorldToLocalMatrix * track.Transform.LocalToWorldMatrix;
        var vertices = new List<Vector3>();
        for (int k = first; k <= last; k++)
        {
            var m = track.GetSegment(k).GetSegmentToTrack(0f);
            vertices.Add(meshFromTrack.MultiplyPoint(m.MultiplyPoint(new Vector3(-halfWidth, 0f, 0f))));
            vertices.Add(meshFromTrack.MultiplyPoint(m.MultiplyPoint(new Vector3(halfWidth, 0f, 0f))));
        }
        var indices = new List<int>();
        for (int q = 0; q < last - first; q++)
        {
            int l0 = 2 * q, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            indices.AddRange([l0, l1, r0, r0, l1, r1]);
        }
        node.AddComponent<MeshCollider>().SetMesh([.. vertices], [.. indices]);
        var surface = node.AddComponent<RacetrackSurface>();
        surface.StartCurveIndex = start;
        surface.EndCurveIndex = end;
        return surface;
    }

    /// <summary>A world point <paramref name="height"/> above the road at distance <paramref name="z"/> along the path.</summary>
    public static Vector3 PointOnTrack(Racetrack track, float z, float height = 1f, float x = 0f)
    {
        var seg = track.Path.GetSegmentAndOffset(z, out float offset);
        var p = seg.GetSegmentToTrack(offset).MultiplyPoint(new Vector3(x, height, offset));
        return track.Transform.LocalToWorldMatrix.MultiplyPoint(p);
    }

    /// <summary>
    /// A world point above the middle of curve <paramref name="curve"/>, a little off the strip's triangle edges
    /// (a ray exactly along an edge may pass between the two triangles).
    /// </summary>
    public static Vector3 OverCurve(Racetrack track, int curve, float height = 1f, float along = 0.5f) =>
        PointOnTrack(track, track.CurveInfos![curve].zOffset + along * track.Curves[curve].Length + 0.07f, height, x: 0.3f);

    /// <summary>
    /// A car: a tracker on a kinematic body with no collider, so nothing moves it but the test. Its first frame
    /// runs far from any road, so the tracker has found its body and nothing else; the car is then put at
    /// <paramref name="position"/> with the tracker on <paramref name="curve"/> and its clocks at zero.
    /// </summary>
    public RacetrackProgressTracker Car(Vector3 position, Racetrack? track = null, int curve = 0, Action<RacetrackProgressTracker>? configure = null)
    {
        var obj = Engine.CreateObject("Car");
        obj.Transform.Position = new Vector3(1e5f, 0f, 1e5f);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var tracker = obj.AddComponent<RacetrackProgressTracker>();
        tracker.racetrack = track;
        configure?.Invoke(tracker);
        Host.Run(1);
        obj.Transform.Position = position;
        tracker.currentCurve = curve;
        tracker.offRoadTimer = 0f;
        tracker.CurrentLapTime = 0f;
        return tracker;
    }

    /// <summary>Moves a car and runs one physics step of its tracker.</summary>
    public static void StepAt(RacetrackProgressTracker tracker, Vector3 position)
    {
        tracker.Transform.Position = position;
        tracker.Step();
    }

    public void Dispose() => _scene.Dispose();
}
