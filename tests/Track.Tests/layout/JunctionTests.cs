/*
 * Checks how tracks are joined at junction connectors, in both directions: a track's start or end
 * is moved onto a connector, or a whole junction is moved onto a track. A connector's forward
 * points the way an arriving track is heading, so a leaving track starts turned by 180 degrees.
 * Setting a connector on a track moves nothing by itself; the connect calls do that. Most results
 * are compared with a tolerance, and headings modulo 360.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public sealed class JunctionTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private RacetrackConnector Connector(Vector3 position, Vector3 euler, Transform? parent = null)
    {
        var connector = _scene.Engine.CreateObject("connector", parent).AddComponent<RacetrackConnector>();
        connector.Transform.LocalPosition = position;
        connector.Transform.LocalEulerAngles = euler;
        return connector;
    }

    /// <summary>
    /// Curve angles are turns relative to the curve before, so the final heading is the start
    /// heading plus their sum. It is not wrapped, so compare it with Approx.Angle.
    /// </summary>
    private static float EndHeading(Racetrack track) => track.StartCurveAngles.Y + track.Curves.Sum(c => c.Angles.Y);

    [Fact]
    public void At_a_connector_facing_ahead_at_the_origin_a_track_ends_there_and_another_leaves_backward()
    {
        var connector = Connector(Vector3.Zero, Vector3.Zero);
        var arriving = _scene.CreateTrack();
        TrackScene.AddArc(arriving, 20f, new Vector3(0, 40, 0));
        TrackScene.AddBezier(arriving, new Vector3(10, 0, 50), new Vector3(0, 25, 0));
        arriving.EndConnector = connector;
        var leaving = _scene.CreateTrack();
        leaving.StartConnector = connector;

        arriving.ConnectRacetrackEnd();
        leaving.ConnectRacetrackStart();

        // The last Bezier gives way: its end moves to the connector, and its turn has to cancel
        // the 40 degrees of the arc to end at heading 0.
        Approx.Equal(Vector3.Zero, arriving.Curves[^1].EndPosition);
        Approx.Angle(0f, EndHeading(arriving));
        Approx.Equal(Vector3.Zero, leaving.StartCurvePosition);
        Approx.Angle(0f, leaving.StartCurveAngles.X);
        Approx.Angle(180f, leaving.StartCurveAngles.Y);
        Approx.Angle(0f, leaving.StartCurveAngles.Z);
    }

    [Fact]
    public void A_bezier_end_meets_a_placed_connector_in_the_world()
    {
        var trackNode = _scene.Engine.CreateObject("track");
        // The track node is moved and turned, so the test fails if world and track coordinates are
        // mixed up.
        trackNode.Transform.LocalPosition = new Vector3(-20, 1, 5);
        trackNode.Transform.LocalEulerAngles = new Vector3(0, -30, 0);
        var track = trackNode.AddComponent<Racetrack>();
        TrackScene.AddArc(track, 30f, new Vector3(0, 20, 0));
        TrackScene.AddBezier(track, new Vector3(0, 0, 80));
        var connector = Connector(new Vector3(40, 3, 60), new Vector3(-4, 70, 6));
        track.EndConnector = connector;
        // Set to a value other than zero so that the last check can show that connecting clears
        // it.
        track.Curves[^1].BankPivotX = 2f;

        track.ConnectRacetrackEnd();
        // Makes the next read of Path build from the connected curve.
        track.InvalidatePath();

        var end = track.Path.Segments[^1];
        Approx.Equal(connector.Transform.Position, track.Transform.TransformPoint(end.Position), 1e-3f);
        // MultiplyVector applies no translation, so the segment's forward axis stays a direction
        // on its way through the track to the world.
        var worldForward = track.Transform.TransformDirection(end.GetSegmentToTrack(0f).MultiplyVector(new Vector3(0, 0, 1)));
        Approx.Equal(connector.Transform.Forward, worldForward, 1e-3f);
        Assert.Equal(0f, track.Curves[^1].BankPivotX);
    }

    [Fact]
    public void Moving_the_start_turns_the_first_bezier_back_so_later_headings_stay()
    {
        var track = _scene.CreateTrack();
        track.StartCurveAngles = new Vector3(0, 10, 0);
        track.StartBankPivotX = 1f;
        var arc = TrackScene.AddArc(track, 20f, new Vector3(0, 40, 0));
        var bezier = TrackScene.AddBezier(track, new Vector3(10, 0, 50), new Vector3(0, 25, 0));
        var later = TrackScene.AddBezier(track, new Vector3(10, 0, 90), new Vector3(0, 5, 0));
        // The heading where the first Bezier ends: 10 + 40 + 25 = 75 degrees.
        float headingAfterBezier = EndHeading(track) - later.Angles.Y;
        track.StartConnector = Connector(new Vector3(5, 0, 5), new Vector3(0, 120, 0));

        track.ConnectRacetrackStart();

        Approx.Angle(300f, track.StartCurveAngles.Y); // the connector turned round to leave the junction
        Assert.Equal(new Vector3(0, 40, 0), arc.Angles);
        // The start turns from 10 to 300, that is by 290, and the Bezier takes it all back: 25 -
        // 290 = -265, and 300 + 40 - 265 is 75 again. The arc before it keeps its shape and swings
        // round with the start.
        Approx.Angle(25f - (300f - 10f), bezier.Angles.Y);
        Assert.Equal(new Vector3(0, 5, 0), later.Angles);
        Approx.Angle(headingAfterBezier, EndHeading(track) - later.Angles.Y);
        Approx.Equal(new Vector3(5, 0, 5), track.StartCurvePosition);
        Assert.Equal(0f, track.StartBankPivotX);
    }

    [Fact]
    public void Connecting_without_a_connector_or_without_curves_changes_nothing()
    {
        var track = _scene.CreateTrack();
        track.StartCurvePosition = new Vector3(1, 2, 3);
        track.EndConnector = Connector(new Vector3(9, 9, 9), Vector3.Zero);

        // There is no start connector, and the end connector has no curve to act on, so neither
        // half does anything.
        track.ConnectRacetrack();

        Assert.Equal(new Vector3(1, 2, 3), track.StartCurvePosition);
        var arc = TrackScene.AddArc(track, 5f);
        track.EndConnector = null;
        track.ConnectRacetrackEnd();
        Assert.Equal(Vector3.Zero, arc.EndPosition);
    }

    [Fact]
    public void A_connector_finds_the_first_track_that_starts_or_ends_at_it()
    {
        var shared = Connector(Vector3.Zero, Vector3.Zero);
        var unused = Connector(Vector3.One, Vector3.Zero);
        var first = _scene.CreateTrack("first");
        var second = _scene.CreateTrack("second");
        first.EndConnector = shared;
        second.StartConnector = shared;

        Assert.Null(unused.GetConnectedRacetrack());
        // Either track would be a right answer, so the expected one is taken from the engine's own
        // search order instead of the order of creation.
        Assert.Same(_scene.Engine.FindObjectsOfType<Racetrack>().First(t => t == first || t == second), shared.GetConnectedRacetrack());
        first.EndConnector = null;
        Assert.Same(second, shared.GetConnectedRacetrack());
    }

    [Fact]
    public void A_junction_lists_the_connectors_in_its_subtree()
    {
        var junction = _scene.Engine.CreateObject("junction").AddComponent<RacetrackJunction>();
        var a = Connector(Vector3.Zero, Vector3.Zero, junction.Transform);
        var arm = _scene.Engine.CreateObject("arm", junction.Transform);
        var b = Connector(Vector3.Zero, Vector3.Zero, arm.Transform);
        // Lies outside the junction and must not be listed, while the one under the arm counts
        // although it is not a direct child.
        Connector(Vector3.Zero, Vector3.Zero);

        Assert.Equal([a, b], junction.GetConnectors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Aligning_moves_the_whole_junction_so_its_connector_sits_on_the_track_end(bool start)
    {
        var trackNode = _scene.Engine.CreateObject("track");
        trackNode.Transform.LocalPosition = new Vector3(10, 0, -5);
        trackNode.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        var track = trackNode.AddComponent<Racetrack>();
        TrackScene.AddArc(track, 10f, new Vector3(-5, 45, 0));
        var junctionNode = _scene.Engine.CreateObject("junction");
        // The scale doubles the connector's offset from (3, 0, 1) to (6, 0, 2) before rotation, so
        // an alignment that ignored scale would miss the road.
        junctionNode.Transform.LocalScale = new Vector3(2, 2, 2);
        var junction = junctionNode.AddComponent<RacetrackJunction>();
        var connector = Connector(new Vector3(3, 0, 1), new Vector3(0, 90, 0), junctionNode.Transform);

        junction.AlignConnectorToRacetrack(connector, track, start);

        var path = track.Path;
        // The start is read at the beginning of the first segment, the end one segment length,
        // 0.25, into the last.
        var m = start
            ? path.Segments[0].GetSegmentToTrack(0f)
            : path.Segments[^1].GetSegmentToTrack(0.25f);
        var roadForward = Vector3.Normalize(track.Transform.TransformDirection(m.MultiplyVector(new Vector3(0, 0, 1))));
        Approx.Equal(track.Transform.TransformPoint(m.Translation), connector.Transform.Position, 1e-3f);
        // At the start the connector faces against the road and at the end along it, which matches
        // how tracks connect to a fixed junction.
        Approx.Equal(start ? -roadForward : roadForward, connector.Transform.Forward, 1e-3f);
        // Either way the connector lands where the road starts or where its last curve ends.
        var roadEnd = start ? track.StartCurvePosition : track.Curves[^1].EndPosition;
        // Looser than above because the end read from the path's segments is compared with the end
        // position stored on the curve.
        Approx.Equal(track.Transform.TransformPoint(roadEnd), connector.Transform.Position, 0.01f);
        Approx.Equal(new Vector3(2, 2, 2), junctionNode.Transform.LocalScale);
    }
}
