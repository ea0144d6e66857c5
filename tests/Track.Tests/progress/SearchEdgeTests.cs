using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using static Streetline.Track.Tests.Progress.ProgressScene;

namespace Streetline.Track.Tests.Progress;

/// <summary>Where a car is found at the ends of a track, over crossing roads, and where it is put back.</summary>
public class SearchEdgeTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void A_car_reversing_is_found_back_to_the_first_curve(int from, int to)
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(10f, 10f, 10f, 10f);
        scene.Finish(track);
        var car = scene.Car(OverCurve(track, from), track, curve: from, t => t.CanGoBackwards = true);

        StepAt(car, OverCurve(track, to));

        Assert.True(car.isAboveRoad);
        Assert.Equal(to, car.currentCurve);
    }

    /// <summary>
    /// A junction patch at z 60 to 70: In (three curves of 20 along +z) ends there, Out starts there straight on and
    /// Side starts there too, off to +x.
    /// </summary>
    private sealed class Fork : IDisposable
    {
        public Fork()
        {
            In = Track("In", Vector3.Zero, 0f);
            Out = Track("Out", new Vector3(0f, 0f, 70f), 0f);
            Side = Track("Side", new Vector3(30f, 0f, 65f), 90f);
            var junction = Scene.Engine.CreateObject("Junction");
            junction.Transform.Position = new Vector3(0f, 0f, 65f);
            junction.Layer = RoadLayer;
            var j = junction.AddComponent<RacetrackJunction>();
            junction.AddComponent<MeshCollider>().SetMesh(
                [new Vector3(-4f, 0f, -5f), new Vector3(-4f, 0f, 5f), new Vector3(4f, 0f, -5f), new Vector3(4f, 0f, 5f)],
                [0, 1, 2, 2, 1, 3]);
            In.EndConnector = Connector(j, "In end");
            Out.StartConnector = Connector(j, "Out start");
            Side.StartConnector = Connector(j, "Side start");
        }

        public ProgressScene Scene { get; } = new();

        public Racetrack In { get; }

        public Racetrack Out { get; }

        public Racetrack Side { get; }

        public void Dispose() => Scene.Dispose();

        private Racetrack Track(string name, Vector3 position, float yaw)
        {
            var track = Scene.CreateTrack(name);
            track.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
            for (int i = 0; i < 3; i++)
            {
                TrackScene.AddArc(track, 20f);
            }
            Scene.Finish(track);
            return track;
        }

        private RacetrackConnector Connector(RacetrackJunction j, string name) =>
            Scene.Engine.CreateObject(name, j.Transform).AddComponent<RacetrackConnector>();
    }

    [Theory]
    [InlineData("In", 2, true, true)] // back out of the start, through the junction, onto the end of the track that led in
    [InlineData("In", 1, true, true)] // with the budget left: two curves into it
    [InlineData("In", 0, true, false)]
    [InlineData("In", 2, false, false)] // only when reversing is searched at all
    [InlineData("Side", 1, true, true)] // the junction also leads forwards into the other track that leaves it
    public void A_car_reversing_out_of_a_tracks_start_is_followed_through_the_junction(string trackName, int curve, bool canGoBackwards, bool found)
    {
        using var fork = new Fork();
        var target = trackName == "In" ? fork.In : fork.Side;
        var car = fork.Scene.Car(OverCurve(fork.Out, 0), fork.Out, curve: 0, t => t.CanGoBackwards = canGoBackwards);

        StepAt(car, OverCurve(target, curve));

        Assert.Equal(found, car.isAboveRoad);
        Assert.Same(found ? target : fork.Out, car.racetrack);
        Assert.Equal(found ? curve : 0, car.currentCurve);
    }

    [Theory]
    [InlineData(0.6f, 2)]
    [InlineData(5f, 20)]
    [InlineData(19.9f, 79)]
    public void A_car_on_the_first_curve_has_its_place_on_the_road(float z, int segment)
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(20f, 20f);
        track.Transform.SetPositionAndRotation(new Vector3(-4f, 1f, 3f), Rotations.Euler(0f, -90f, 0f));
        track.InvalidatePath();
        scene.Finish(track);
        var car = scene.Car(PointOnTrack(track, z, height: 0.5f, x: 0.3f), track, curve: 0, t => t.CurveSearchAhead = 0);
        car.Step();

        var state = car.GetCarState();

        Assert.Equal(0, car.currentCurve);
        Assert.True(state.IsValid);
        Assert.Equal(segment, state.SegmentIndex);
        Assert.Equal(z, state.TrackDistance, 0.001f);
        Approx.Equal(new Vector3(0.3f, 0.5f, z - 0.25f * segment), state.Position, 1e-3f);
    }

    /// <summary>
    /// A road at ground level along +z and a bridge 5 above it along +x, crossing over it 20 along each (inside
    /// curve 1 of both); the one built first may be met first by the physics.
    /// </summary>
    private static (ProgressScene Scene, Racetrack Road, Racetrack Bridge) Crossing(bool bridgeFirst)
    {
        var scene = new ProgressScene();
        Racetrack Build(string name, Vector3 start, float yaw)
        {
            var track = scene.CreateTrack(name);
            track.Transform.SetPositionAndRotation(start, Rotations.Euler(0f, yaw, 0f));
            foreach (float length in new[] { 15f, 10f, 15f })
            {
                TrackScene.AddArc(track, length);
            }
            scene.Finish(track);
            return track;
        }
        if (bridgeFirst)
        {
            var bridge = Build("Bridge", new Vector3(-20f, 5f, 20f), 90f);
            return (scene, Build("Road", Vector3.Zero, 0f), bridge);
        }
        var road = Build("Road", Vector3.Zero, 0f);
        return (scene, road, Build("Bridge", new Vector3(-20f, 5f, 20f), 90f));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Over_a_crossing_only_the_road_just_below_the_car_counts(bool bridgeFirst, bool onBridge)
    {
        var (scene, road, bridge) = Crossing(bridgeFirst);
        using var owner = scene;
        var mine = onBridge ? bridge : road;
        var other = onBridge ? road : bridge;
        var above = new Vector3(0.3f, (onBridge ? 5f : 0f) + 1f, 20.07f);
        var car = scene.Car(above, mine, curve: 1);

        car.Step();

        Assert.True(car.isAboveRoad);
        Assert.Same(mine, car.racetrack);
        Assert.Equal(1, car.currentCurve);
        if (onBridge)
        {
            // The road below the bridge is not the bridge's: a car on the bridge is not on it.
            car.racetrack = other;
            car.Step();
            Assert.False(car.isAboveRoad);
        }
    }

    [Fact]
    public void A_car_put_back_on_a_turned_and_tilted_track_faces_along_its_road()
    {
        using var scene = new ProgressScene();
        var track = scene.CreateTrack();
        TrackScene.AddArc(track, 20f, new Vector3(-10f, 0f, 0f));
        TrackScene.AddArc(track, 20f, new Vector3(-10f, 30f, 15f));
        track.Transform.SetPositionAndRotation(new Vector3(5f, 2f, -7f), Rotations.Euler(10f, 90f, 0f));
        track.InvalidatePath();
        scene.Finish(track);
        var car = scene.Car(new Vector3(-50f, 3f, 0f), track, curve: 1);

        car.PutCarOnRoad();

        var info = track.CurveInfos![1];
        var forward = track.Transform.TransformDirection(Rotations.Rotate(info.RespawnRotation, Vector3.UnitZ));
        var up = track.Transform.TransformDirection(Rotations.Rotate(info.RespawnRotation, Vector3.UnitY));
        Approx.Equal(track.Transform.TransformPoint(info.RespawnPosition), car.Transform.Position);
        Approx.Equal(forward, car.Transform.Forward, 1e-3f);
        Approx.Equal(up, car.Transform.Up, 1e-3f);
    }
}
