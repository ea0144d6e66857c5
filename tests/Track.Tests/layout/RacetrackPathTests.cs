/*
 * Checks how a RacetrackPath turns a list of curves into segments, and how it serves segments by
 * index or by track z. The constructor walks the curves in order, starting each where the one
 * before ended, emits segments of 0.25 and writes EndPosition and a bezier's Length back to the
 * curves. One closing segment follows at the end of the road. The later tests ask for indices
 * before the start and past the end, where the overrun option decides what is served, and place
 * scene nodes on segments. Curves and nodes come from a TrackScene owned by the test.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public sealed class RacetrackPathTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so curves and nodes do not carry
    /// over from one test to the next.
    /// </summary>
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_path_without_curves_is_one_segment_at_the_start()
    {
        var start = new Vector3(3, 4, 5);
        var path = new RacetrackPath([], TrackScene.Params(startPosition: start));

        var only = Assert.Single(path.Segments);
        Assert.Equal(start, only.Position);
        Assert.Null(only.Curve);
        // Even without curves the path is one full step long, since the lone segment counts with
        // its Length.
        Assert.Equal(0.25f, path.TotalLength);
    }

    [Fact]
    public void An_arc_emits_one_segment_per_step_and_a_closing_one_at_its_end()
    {
        var arc = _scene.Curve(length: 1f);
        var path = new RacetrackPath([arc], TrackScene.Params());

        // A length of 1 makes 1 / 0.25 = 4 steps at 0 to 0.75, and the closing segment sits at 1.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], path.Segments.Select(s => s.Position.Z));
        Assert.All(path.Segments, s => Assert.Same(arc, s.Curve));
        Assert.All(path.Segments, s => Assert.Equal(0.25f, s.Length));
        Assert.Equal(new Vector3(0, 0, 1), arc.EndPosition);
        // The total counts the closing segment as well: 5 * 0.25, one step more than the arc
        // itself.
        Assert.Equal(1.25f, path.TotalLength);
    }

    [Fact]
    public void An_arc_runs_a_whole_number_of_segments_past_an_odd_length()
    {
        var arc = _scene.Curve(length: 0.3f);
        var path = new RacetrackPath([arc], TrackScene.Params());

        // 0.3 / 0.25 = 1.2 is rounded up to 2 steps, plus the closing segment. The arc therefore
        // ends at 0.5, not at 0.3.
        Assert.Equal(3, path.Segments.Count);
        Assert.Equal(new Vector3(0, 0, 0.5f), arc.EndPosition);
    }

    [Fact]
    public void The_start_orientation_and_position_carry_the_whole_path()
    {
        var arc = _scene.Curve(length: 1f);
        // The path object is dropped on purpose: building it is what writes EndPosition to the
        // arc. A yaw of 90 turns the unit of road from +z to +x, from (5, 1, 0) to (6, 1, 0).
        new RacetrackPath([arc], TrackScene.Params(startAngles: new Vector3(0, 90, 0), startPosition: new Vector3(5, 1, 0)));

        Approx.Equal(new Vector3(6, 1, 0), arc.EndPosition);
    }

    [Fact]
    public void An_arc_turns_and_pitches_over_its_length_and_the_next_curve_starts_from_there()
    {
        var turn = _scene.Curve(length: 10f, angles: new Vector3(10, 90, 0));
        // Pitch is the angle to reach and yaw is a turn added to the current heading, so (10, 0,
        // 0) means hold 10 degrees of pitch and go straight.
        var straight = _scene.Curve(length: 1f, angles: new Vector3(10, 0, 0));
        var path = new RacetrackPath([turn, straight], TrackScene.Params());

        var firstOfNext = path.Segments.First(s => s.Curve == straight);
        // 10 / 0.25 = 40, with no closing segment among them because that one belongs to the last
        // curve.
        Assert.Equal(40, path.Segments.Count(s => s.Curve == turn));
        Approx.Angle(10f, firstOfNext.Direction.X);
        Approx.Angle(90f, firstOfNext.Direction.Y);
        // The straight arc holds the pitch and keeps the turned heading: along +x, tipped down by 10 degrees.
        var along = straight.EndPosition - turn.EndPosition;
        Approx.Equal(new Vector3(MathF.Cos(10f * Rotations.Deg2Rad), -MathF.Sin(10f * Rotations.Deg2Rad), 0f), along, 1e-3f);
    }

    [Fact]
    public void Pitch_goes_the_short_way_round_to_its_target()
    {
        var arc = _scene.Curve(length: 1f, angles: new Vector3(170, 0, 0));
        var path = new RacetrackPath([arc], TrackScene.Params(startAngles: new Vector3(-170, 0, 0)));

        // -20 degrees over four segments, not +340.
        Assert.Equal(-5f, path.Segments[0].DirectionDelta.X, 3);
        // -170 - 20 = -190, which is the same direction as 170, so the result is compared as an
        // angle and not as a plain number.
        Approx.Angle(170f, path.Segments[^1].Direction.X);
    }

    [Fact]
    public void Bank_blends_from_the_previous_curve_to_this_one()
    {
        var level = _scene.Curve(length: 1f);
        var banked = _scene.Curve(length: 1f, angles: new Vector3(0, 0, 20));
        var path = new RacetrackPath([level, banked], TrackScene.Params());

        var banks = path.Segments.Where(s => s.Curve == banked).Select(s => s.Direction.Z).ToList();
        // The bank starts at the previous curve's 0 and gains 20 / 4 = 5 per step. The fifth value
        // is the closing segment, which has the full bank.
        Assert.Equal([0f, 5f, 10f, 15f, 20f], banks);
    }

    [Fact]
    public void A_bezier_ends_exactly_at_its_end_point_and_writes_back_its_length()
    {
        var bezier = _scene.Curve(RacetrackCurveType.Bezier, angles: new Vector3(0, 90, 0), end: new Vector3(10, 0, 10));
        var after = _scene.Curve(length: 1f);
        var path = new RacetrackPath([bezier, after], TrackScene.Params());

        int count = path.Segments.Count(s => s.Curve == bezier);
        // The length written back is the number of steps times 0.25, not the measured length of
        // the curve. The bezier is not last, so no closing segment is in the count.
        Assert.Equal(0.25f * count, bezier.Length);
        Assert.InRange(bezier.Length, 15.5f, 16.5f); // a quarter turn of radius 10 is 15.7 long
        Assert.Equal(Vector3.Zero, path.Segments[0].Position);
        // This is an exact comparison: the next curve starts at the bezier's given end point and
        // not at a position summed up from steps.
        Assert.Equal(new Vector3(10, 0, 10), path.Segments.First(s => s.Curve == after).Position);
        Approx.Angle(90f, path.Segments.First(s => s.Curve == after).Direction.Y);
        // The road leaves the bezier heading along +x, so one more unit leads from (10, 0, 10) to
        // (11, 0, 10).
        Approx.Equal(new Vector3(11, 0, 10), after.EndPosition);
    }

    [Fact]
    public void A_bezier_shorter_than_a_segment_still_emits_its_start()
    {
        var bezier = _scene.Curve(RacetrackCurveType.Bezier, end: new Vector3(0, 0, 0.1f));
        var path = new RacetrackPath([bezier], TrackScene.Params());

        Assert.Equal(2, path.Segments.Count);
        Assert.Equal(Vector3.Zero, path.Segments[0].Position);
        // The length is a whole step even though the road covers only 0.1, as the closing
        // segment's position shows.
        Assert.Equal(0.25f, bezier.Length);
        Assert.Equal(new Vector3(0, 0, 0.1f), path.Segments[1].Position);
    }

    [Fact]
    public void Consecutive_segments_meet_exactly_across_curves()
    {
        var first = _scene.Curve(length: 3f, angles: new Vector3(5, 30, 10));
        first.BankPivotX = 1.5f;
        first.Widening = new RacetrackWidening(1, 2);
        var bezier = _scene.Curve(RacetrackCurveType.Bezier, angles: new Vector3(0, -40, -10), end: new Vector3(-2, 1, 12));
        // A bank of 350 is the same tilt as the bezier's -10, so this join also covers angles
        // written a full turn apart.
        var last = _scene.Curve(length: 2f, angles: new Vector3(-5, 20, 350));
        var parameters = TrackScene.Params();
        parameters.BankAngleInterpolation = Racetrack1DInterpolationType.Bezier;
        var path = new RacetrackPath([first, bezier, last], parameters);

        // The probe lies beside and above the centre line, so a jump in bank, pivot or heading
        // shows up too. A point at the origin of the cross-section would miss part of that.
        var probe = new Vector3(2f, 0.5f, 0f);
        for (int k = 0; k < path.Segments.Count - 1; k++)
        {
            // The matrix takes z measured from the segment's start, so a point in the end
            // cross-section needs 0.25 both as the argument and as its own z. That cross-section
            // must coincide with the next segment's at z 0.
            var end = path.Segments[k].GetSegmentToTrack(0.25f).MultiplyPoint(probe + new Vector3(0, 0, 0.25f));
            var start = path.Segments[k + 1].GetSegmentToTrack(0f).MultiplyPoint(probe);
            Approx.Equal(start, end, 1e-3f);
        }
    }

    [Fact]
    public void An_empty_arc_leaves_no_undefined_values_behind()
    {
        // A zero-length arc has no steps to spread its angle and pivot changes over, and dividing
        // by that count would give infinity or NaN.
        var empty = _scene.Curve(length: 0f, angles: new Vector3(10, 10, 0));
        empty.BankPivotX = 1f;
        var path = new RacetrackPath([_scene.Curve(length: 1f), empty], TrackScene.Params());

        var closing = path.Segments[^1];
        Assert.True(float.IsFinite(closing.DirectionDelta.X) && float.IsFinite(closing.BankPivotXDelta));
        // An offset of 0.2 brings the deltas into the matrix, so an undefined one would reach m03,
        // the x translation.
        Assert.True(float.IsFinite(closing.GetSegmentToTrack(0.2f).m03));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.25f)]
    [InlineData(float.NaN)]
    public void A_segment_length_that_would_never_finish_is_refused(float segmentLength)
    {
        // A step of 0 never advances and a negative one walks backwards. NaN needs its own case
        // because a plain "less than or equal to 0" test is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RacetrackPath([_scene.Curve(length: 1f)], TrackScene.Params(segmentLength)));
    }

    [Fact]
    public void Before_its_start_a_path_serves_its_first_segment()
    {
        var path = new RacetrackPath([_scene.Curve(length: 1f)], TrackScene.Params());
        Assert.Same(path.Segments[0], path.GetSegment(-5));
    }

    [Fact]
    public void Past_its_end_an_extrapolating_path_continues_straight_on()
    {
        var path = new RacetrackPath([_scene.Curve(length: 1f, angles: new Vector3(0, 90, 0))], TrackScene.Params());
        int n = path.Segments.Count;
        var last = path.Segments[n - 1];

        // Index n is the first one past the closing segment, so it lies one step beyond it, and n
        // + 2 lies three steps or 0.75 beyond.
        var next = path.GetSegment(n);
        var later = path.GetSegment(n + 2);
        var heading = last.GetSegmentToTrack(0f).MultiplyVector(new Vector3(0, 0, 1));
        Approx.Equal(last.Position + heading * 0.25f, next.Position);
        Approx.Equal(last.Position + heading * 0.75f, later.Position);
        // Zero deltas keep the extension straight and its width constant, although the curve
        // before it was turning.
        Assert.Equal(Vector3.Zero, next.DirectionDelta);
        Assert.Equal(RacetrackWidening.zero, next.WideningDelta);
        Assert.Equal(last.Direction, next.Direction);
        // Segments past the end are built anew on each call, so two requests for the same index
        // cannot be matched by reference.
        Assert.NotSame(next, path.GetSegment(n));
    }

    [Fact]
    public void Past_its_end_a_looped_path_wraps_to_segment_one_raised_once()
    {
        var first = _scene.Curve(length: 1f);
        var second = _scene.Curve(length: 1f);
        var parameters = TrackScene.Params();
        parameters.Overrun = RacetrackMeshOverrunOption.Loop;
        var path = new RacetrackPath([first, second], parameters);
        int n = path.Segments.Count;

        // The closing segment lies where segment 0 does on a closed road, so a lap counts n - 1
        // segments. With n = 9 the indices 9, 17 and 25 all come back to segment 1.
        foreach (int i in new[] { n, 2 * n - 1, 3 * n - 2 })
        {
            var wrapped = path.GetSegment(i);
            // The y offset of -0.001 is applied once, however many laps the index has gone round.
            Assert.Equal(path.Segments[1].Position + new Vector3(0, -0.001f, 0), wrapped.Position);
            Assert.Equal(path.Segments[1].Direction, wrapped.Direction);
            // The served segment names the last curve, while segment 1 in the list belongs to the
            // first.
            Assert.Same(second, wrapped.Curve);
        }
        Assert.Equal(path.Segments[3].Position.Z, path.GetSegment(n + 2).Position.Z);
    }

    [Fact]
    public void A_looped_path_without_curves_serves_its_only_segment_past_the_end()
    {
        var parameters = TrackScene.Params();
        parameters.Overrun = RacetrackMeshOverrunOption.Loop;
        var path = new RacetrackPath([], parameters);

        // With one segment the lap length n - 1 is 0 and cannot serve as a divisor, so this case
        // needs its own handling. The result is a shifted copy, and the stored segment stays as it
        // was.
        var served = path.GetSegment(3);
        Assert.Equal(new Vector3(0, -0.001f, 0), served.Position);
        Assert.NotSame(path.Segments[0], served);
    }

    [Fact]
    public void An_unknown_overrun_option_is_refused_past_the_end()
    {
        var parameters = TrackScene.Params();
        parameters.Overrun = (RacetrackMeshOverrunOption)7;
        var path = new RacetrackPath([], parameters);

        // The constructor accepts the unknown option, and an index inside the list never consults
        // it. It is refused when a segment past the end is asked for.
        Assert.Same(path.Segments[0], path.GetSegment(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetSegment(1));
    }

    [Fact]
    public void Track_z_finds_the_segment_and_the_offset_into_it()
    {
        var path = new RacetrackPath([_scene.Curve(length: 1f)], TrackScene.Params());

        var seg = path.GetSegmentAndOffset(0.6f, out float offset);
        Assert.Same(path.Segments[2], seg);
        // 0.6 / 0.25 = 2.4 gives segment 2, which starts at 0.5. The expected offset is written as
        // a subtraction because 0.6f - 0.5f is not exactly 0.1f and the comparison is exact.
        Assert.Equal(0.6f - 0.5f, offset);
        Assert.Same(path.Segments[2], path.GetSegmentAtZ(0.6f));
        Assert.Same(path.Segments[0], path.GetSegmentAtZ(-0.1f));
    }

    [Fact]
    public void Segment_transform_places_a_node_at_the_segment_start_facing_along_the_road()
    {
        var trackNode = _scene.Engine.CreateObject("track");
        trackNode.Transform.LocalPosition = new Vector3(100, 0, 0);
        // The track node is moved and turned so that a result left in track space would differ
        // from the expected world one.
        trackNode.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var parameters = TrackScene.Params(startAngles: new Vector3(20, 0, 15));
        parameters.Transform = trackNode.Transform.LocalToWorldMatrix;
        var path = new RacetrackPath([_scene.Curve(length: 1f)], parameters);
        var dst = _scene.Engine.CreateObject("dst").Transform;

        path.GetSegmentTransform(path.Segments[2], dst);

        Approx.Equal(trackNode.Transform.TransformPoint(path.Segments[2].Position), dst.Position);
        Approx.Equal(new Vector3(1, 0, 0), dst.Forward); // level, along the track's own +z turned to +x
        // Segment 2 is still pitched by 10 degrees, half way from 20 to 0, yet the node's up stays
        // vertical: it takes over the heading alone.
        Approx.Equal(new Vector3(0, 1, 0), dst.Up);
    }

    [Fact]
    public void Segment_transform_of_a_vertical_segment_takes_its_heading_from_the_cross_section()
    {
        // At a pitch of -90 the road runs straight up and has no horizontal direction to read. The
        // cross-section's x axis is still (1, 0, 0), and the level direction at right angles to it
        // is +z.
        var path = new RacetrackPath([], TrackScene.Params(startAngles: new Vector3(-90, 0, 0)));
        var dst = _scene.Engine.CreateObject("dst").Transform;

        path.GetSegmentTransform(path.Segments[0], dst);

        Approx.Equal(new Vector3(0, 0, 1), dst.Forward, 1e-3f);
    }
}
