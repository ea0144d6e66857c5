/*
 * Checks the Racetrack component: where its settings come from, how long it keeps its curve list
 * and path, and what its editing calls do to the curves under it. Curves are child nodes of the
 * track, and a path is built from them on demand and kept until it is invalidated. Adding,
 * inserting, closing and splitting change the children, their Index values and the track's start
 * or overrun state, and the tests then read Curves, Segments or Path to see the outcome. Some
 * tests also record the calls made to the host services.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Layout;

public sealed class RacetrackTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_track_without_a_group_reports_its_own_settings()
    {
        var settings = _scene.CreateTrack().GetEditorSettings();

        Assert.Equal(0.25f, settings.SegmentLength);
        Assert.Equal(Racetrack1DInterpolationType.Linear, settings.BankAngleInterpolation);
        Assert.False(settings.RemoveInternalFaces);
        Assert.Equal(0.75f, settings.RespawnHeight);
        Assert.Equal(2f, settings.RespawnZOffset);
        Assert.True(settings.ShowManipulationHandles && settings.ShowOnScreenButtons && settings.AutoUpdate);
        Assert.True(settings.MoveStartToOrigin);
        Assert.Equal(CopyForPrefabAlignType.AllAxes, settings.AlignStart);
        Assert.False(settings.CreateStartMarker);
        Assert.True(settings.CreateEndMarker);
    }

    [Fact]
    public void A_track_under_groups_reports_the_nearest_group_and_builds_its_path_with_it()
    {
        var outer = _scene.Engine.CreateObject("outer");
        outer.AddComponent<RacetrackGroup>().SegmentLength = 2f;
        // The inner group sits below the outer one, with a plain node between them, so the search
        // upwards has two groups to choose from.
        var inner = _scene.Engine.CreateObject("inner", _scene.Engine.CreateObject("between", outer.Transform).Transform);
        var group = inner.AddComponent<RacetrackGroup>();
        group.RespawnHeight = 1.5f;
        var track = _scene.CreateTrack(parent: inner.Transform);
        // The track's own 4 and the outer group's 2 are decoys. The expected 0.25 is what the
        // inner group has without being set.
        track.SegmentLength = 4f;
        TrackScene.AddArc(track, 1f);

        var settings = track.GetEditorSettings();
        Assert.Equal(0.25f, settings.SegmentLength);
        Assert.Equal(Racetrack1DInterpolationType.Bezier, settings.BankAngleInterpolation);
        Assert.True(settings.RemoveInternalFaces);
        Assert.Equal(1.5f, settings.RespawnHeight);
        // The count proves that the path uses the group's step: 1 / 0.25 = 4 segments and a
        // closing one. A step of 2 or 4 would give two segments.
        Assert.Equal(5, track.Segments.Count);
        Assert.Equal(Racetrack1DInterpolationType.Bezier, track.Path.Params.BankAngleInterpolation);
    }

    [Fact]
    public void Path_params_carry_the_track_placement_and_start_state()
    {
        var track = _scene.CreateTrack();
        track.Transform.LocalPosition = new Vector3(1, 2, 3);
        track.StartCurveAngles = new Vector3(1, 2, 3);
        track.StartCurvePosition = new Vector3(4, 5, 6);
        track.StartBankPivotX = 0.5f;
        track.StartCurveWidening = new RacetrackWidening(1, 1);
        track.MeshOverrun = RacetrackMeshOverrunOption.Loop;

        var p = track.GetRacetrackPathParams();
        Assert.Equal(track.Transform.LocalToWorldMatrix, p.Transform);
        Assert.Equal((track.StartCurveAngles, track.StartCurvePosition, 0.5f), (p.StartCurveAngles, p.StartCurvePosition, p.StartBankPivotX));
        Assert.Equal(new RacetrackWidening(1, 1), p.StartCurveWidening);
        // The loop offset is not set by this test. It is the small y shift a looped path applies
        // to the segments it serves past its end.
        Assert.Equal((RacetrackMeshOverrunOption.Loop, -0.001f), (p.Overrun, p.LoopYOffset));
    }

    [Fact]
    public void Curves_follow_child_order_and_skip_children_without_a_curve()
    {
        var track = _scene.CreateTrack();
        var a = track.CreateCurve();
        _scene.Engine.CreateObject("marker", track.Transform);
        var b = track.CreateCurve();

        Assert.Equal([a, b], track.Curves);
        // Index counts curves and not child nodes: b is the third child but the second curve.
        Assert.Equal(1, b.Index);
    }

    [Fact]
    public void While_the_game_runs_the_curve_list_is_kept_until_curves_are_reported_modified()
    {
        var track = _scene.CreateTrack();
        track.CreateCurve();
        Assert.Single(track.Curves);

        // The node is attached without going through the track, so the track is not told and the
        // list read before stays in use.
        _scene.Engine.CreateObject("Curve", track.Transform).AddComponent<RacetrackCurve>();
        Assert.Single(track.Curves);
        track.CurvesModified();
        Assert.Equal(2, track.Curves.Count);

        // While authoring, the list is read again without a report, so children added from outside
        // turn up at once.
        _scene.Engine.IsAuthoring = true;
        _scene.Engine.CreateObject("Curve", track.Transform).AddComponent<RacetrackCurve>();
        Assert.Equal(3, track.Curves.Count);
    }

    [Fact]
    public void The_path_is_kept_until_invalidated_and_invalidating_reports_the_change()
    {
        // The recorder is never handed to the track and still sees its calls, so constructing it
        // is what puts it in place. It has to exist before the action under test.
        using var host = new RecordingHostServices();
        var track = _scene.CreateTrack();
        TrackScene.AddArc(track, 1f);

        var path = track.Path;
        Assert.Same(path, track.Path);
        // RacetrackLength and GetSegment read from the same kept path, so they go out of date
        // together with it.
        Assert.Equal(path.TotalLength, track.RacetrackLength);
        Assert.Same(path.Segments[1], track.GetSegment(1));

        track.InvalidatePath();
        Assert.True(host.Saw(nameof(IRacetrackHostServices.ObjectChanging), track));
        Assert.NotSame(path, track.Path);
    }

    [Fact]
    public void A_copied_track_builds_its_own_path_over_its_own_curves()
    {
        var track = _scene.CreateTrack();
        TrackScene.AddArc(track, 1f);
        // The path is built before copying, so a copy that took over the kept path would be caught
        // by the checks below.
        _ = track.Path;

        var copy = _scene.Engine.Instantiate(track.SceneObject).GetComponent<Racetrack>()!;

        Assert.NotSame(track.Path, copy.Path);
        // The copy's segments must refer to the copy's own curves, or edits to one track would
        // show in the other.
        Assert.Same(copy.Curves[0], copy.Path.Segments[0].Curve);
    }

    [Fact]
    public void Waking_makes_a_track_the_instance_and_destroying_it_clears_it()
    {
        var first = _scene.CreateTrack("first");
        var second = _scene.CreateTrack("second");
        // The track that woke last is the instance, replacing the one before.
        Assert.Same(second, Racetrack.Instance);

        // Destroying the older track must leave Instance alone, since it refers to the second one.
        // A track may clear it only if it is the instance itself.
        _scene.Engine.Destroy(first.SceneObject);
        _scene.Host.Run(1);
        Assert.Same(second, Racetrack.Instance);

        _scene.Engine.Destroy(second.SceneObject);
        _scene.Host.Run(1);
        Assert.Null(Racetrack.Instance);
    }

    [Fact]
    public void Creating_a_curve_reports_its_node_and_copies_the_static_flag_without_touching_the_path()
    {
        using var host = new RecordingHostServices();
        var track = _scene.CreateTrack();
        track.SceneObject.IsStatic = true;
        // The path is fetched before the call so that the last check can tell whether it was kept.
        var path = track.Path;

        var curve = track.CreateCurve();

        Assert.Equal("Curve", curve.SceneObject.Name);
        Assert.True(curve.SceneObject.IsStatic);
        Assert.Same(track.Transform, curve.Transform.Parent);
        Assert.True(host.Saw(nameof(IRacetrackHostServices.ObjectCreated), curve.SceneObject));
        // CreateCurve only makes the node, so the path stays as it was. AddCurve, by contrast,
        // leads to a new path.
        Assert.Same(path, track.Path);
    }

    [Fact]
    public void Adding_to_an_empty_track_gives_a_default_curve()
    {
        var track = _scene.CreateTrack();
        var path = track.Path;

        var curve = track.AddCurve();

        // With no earlier curve to copy from, the new one is an arc of 50 units at index 0.
        Assert.Equal((RacetrackCurveType.Arc, 50f, 0), (curve.Type, curve.Length, curve.Index));
        Assert.NotSame(path, track.Path);
    }

    [Fact]
    public void Adding_after_an_arc_repeats_its_length_and_angles()
    {
        var track = _scene.CreateTrack();
        var arc = TrackScene.AddArc(track, 12f, new Vector3(5, 30, 10));
        arc.BankPivotX = 1f;
        arc.Widening = new RacetrackWidening(1, 2);
        arc.IsJump = true;
        arc.CanRespawn = false;

        var added = track.AddCurve();

        // Copying the angles repeats the turn, so the road turns another 30 degrees, while pitch 5
        // and bank 10 are targets already reached and simply hold.
        Assert.Equal((RacetrackCurveType.Arc, 12f, new Vector3(5, 30, 10), 1f), (added.Type, added.Length, added.Angles, added.BankPivotX));
        Assert.Equal((new RacetrackWidening(1, 2), true, false, 1), (added.Widening, added.IsJump, added.CanRespawn, added.Index));
    }

    [Fact]
    public void Adding_after_a_bezier_gives_a_bezier_fifty_units_straight_on()
    {
        var track = _scene.CreateTrack();
        TrackScene.AddBezier(track, new Vector3(0, 0, 100));

        var added = track.AddCurve();

        Assert.Equal(RacetrackCurveType.Bezier, added.Type);
        // The bezier ends at z 100 heading along +z, so 50 more units lead to 150.
        Assert.Equal(new Vector3(0, 0, 150), added.EndPosition);
        Assert.Equal(50f, added.Length);
        Assert.Equal(1, added.Index);
    }

    [Fact]
    public void Adding_after_a_turning_bezier_keeps_its_pitch_and_bank_but_not_its_turn()
    {
        var track = _scene.CreateTrack();
        TrackScene.AddBezier(track, new Vector3(20, 0, 20), new Vector3(0, 90, 15));

        var added = track.AddCurve();

        // The yaw of a curve is relative, so going straight on means 0 and not 90. Pitch and bank
        // are targets and are carried over.
        Assert.Equal(new Vector3(0, 0, 15), added.Angles);
        // The first bezier arrives heading along +x, so the 50 units are added to x: (20 + 50, 0,
        // 20).
        Approx.Equal(new Vector3(70, 0, 20), added.EndPosition, 1e-3f);
    }

    [Fact]
    public void Inserting_puts_the_curve_behind_the_given_one_and_renumbers_those_after_it()
    {
        using var host = new RecordingHostServices();
        var track = _scene.CreateTrack();
        // A node without a curve ahead of the curves: child positions and curve positions differ by one.
        _scene.Engine.CreateObject("marker", track.Transform);
        var c0 = TrackScene.AddArc(track, 10f, new Vector3(0, 15, 0));
        var c1 = TrackScene.AddArc(track, 10f);
        var c2 = TrackScene.AddArc(track, 10f);
        // The indices are given by hand so that the renumbering to 2 and 3 after the insertion can
        // be seen.
        c1.Index = 1;
        c2.Index = 2;

        var inserted = track.InsertCurve(0);

        // The new curve becomes curve 1 but child 2, because the marker takes the first child
        // position. Using one number for the other would put it ahead of c0.
        Assert.Equal([c0, inserted, c1, c2], track.Curves);
        Assert.Equal([0, 1, 2, 3], track.Curves.Select(c => c.Index));
        // Length and angles come from the curve in front, c0, and not from the one that follows.
        Assert.Equal((10f, new Vector3(0, 15, 0)), (inserted.Length, inserted.Angles));
        // The move to its place among the children goes through the host services.
        Assert.True(host.Saw(nameof(IRacetrackHostServices.SetTransformParent), inserted.Transform));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Inserting_outside_the_list_fails_before_creating_anything(int index)
    {
        var track = _scene.CreateTrack();
        track.AddCurve();
        track.AddCurve();

        // With two curves the valid indices are 0 and 1, so an index equal to the count is refused
        // as well. The check comes before any node is made, which the child count confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => track.InsertCurve(index));
        Assert.Equal(2, track.Transform.ChildCount);
        Assert.Equal([0, 1], track.Curves.Select(c => c.Index));
    }

    [Fact]
    public void A_circuit_needs_a_curve()
    {
        var track = _scene.CreateTrack();

        var error = Assert.Throws<InvalidOperationException>(() => track.CreateCircuit());

        Assert.Equal("Must have at least 1 curve to create a circuit", error.Message);
        // The refusal also comes before any change to the track, so it does not end up marked as
        // looped.
        Assert.Equal(RacetrackMeshOverrunOption.Extrapolate, track.MeshOverrun);
        Assert.Equal(0, track.Transform.ChildCount);
    }

    [Fact]
    public void Closing_a_track_adds_a_bezier_back_to_the_start_with_the_start_heading()
    {
        var track = _scene.CreateTrack();
        track.StartCurvePosition = new Vector3(3, 0, -2);
        track.StartCurveAngles = new Vector3(0, 20, 0);
        track.StartCurveWidening = new RacetrackWidening(1, 1);
        TrackScene.AddArc(track, 40f, new Vector3(0, 180, 0));
        TrackScene.AddArc(track, 40f, new Vector3(0, 30, 0));

        // The track is not looped yet, so a new curve is added and returned, and the overrun
        // option is switched to Loop.
        var closing = track.CreateCircuit();

        Assert.NotNull(closing);
        Assert.Equal(RacetrackMeshOverrunOption.Loop, track.MeshOverrun);
        Assert.Equal(3, track.Curves.Count);
        Assert.Equal(RacetrackCurveType.Bezier, closing.Type);
        Assert.Equal(track.StartCurvePosition, closing.EndPosition);
        Assert.Equal(new RacetrackWidening(1, 1), closing.Widening);
        // The arcs leave the heading at 20 + 180 + 30 = 230. Getting back to 20 takes -210, which
        // is stored as the shorter turn of 150.
        Assert.Equal(-210f + 360f, closing.Angles.Y);

        var last = track.Segments[^1];
        // The closing segment has to land on the start in position and heading, or the loop would
        // show a step or a kink at the join.
        Approx.Equal(track.StartCurvePosition, last.Position);
        Approx.Angle(20f, last.Direction.Y);
    }

    [Fact]
    public void Closing_a_looped_track_rewrites_its_last_curve_without_adding_one()
    {
        var track = _scene.CreateTrack();
        track.MeshOverrun = RacetrackMeshOverrunOption.Loop;
        TrackScene.AddArc(track, 40f, new Vector3(0, 90, 0));
        var last = TrackScene.AddArc(track, 40f, new Vector3(0, 90, 0));

        // On a track that is already looped the last curve is taken as the closing one. It is
        // rewritten in place, and null tells the caller that nothing was added.
        Assert.Null(track.CreateCircuit());

        Assert.Equal(2, track.Curves.Count);
        Assert.Equal(RacetrackCurveType.Bezier, last.Type);
        // The curve before it leaves the heading at 90, so returning to 0 takes -90. The last
        // curve's own former turn does not count.
        Assert.Equal(-90f, last.Angles.Y);
    }

    [Fact]
    public void Splitting_moves_the_later_curves_to_a_new_track_that_starts_where_the_old_one_leaves_off()
    {
        using var host = new RecordingHostServices();
        var parent = _scene.Engine.CreateObject("parent");
        var track = _scene.CreateTrack(parent: parent.Transform);
        // The track is moved and turned, and has a parent, so that a split which mixed up local
        // and world space would miss the join.
        track.Transform.LocalPosition = new Vector3(50, 0, 0);
        track.Transform.LocalRotation = Rotations.Euler(0, 45, 0);
        track.SceneObject.IsStatic = true;
        var template = _scene.Engine.CreateObject("template").AddComponent<RacetrackMeshTemplate>();
        var c0 = TrackScene.AddArc(track, 10f, new Vector3(5, 30, 0));
        // Only c0 names a template, so c1 depends on the curve ahead of it until the split.
        c0.Template = template;
        c0.Widening = new RacetrackWidening(2, 3);
        var c1 = TrackScene.AddArc(track, 10f, new Vector3(0, -60, 0));
        var c2 = TrackScene.AddArc(track, 10f);
        var end = _scene.Engine.CreateObject("end").AddComponent<RacetrackConnector>();
        track.EndConnector = end;
        track.MeshOverrun = RacetrackMeshOverrunOption.Loop;
        // This is taken before the split, while the path still covers all three curves. At z 10
        // the first arc ends and the second begins.
        var worldAtSplit = track.Transform.TransformPoint(track.Path.GetSegmentAtZ(10f).Position);

        var split = track.SplitAtCurve(1);

        Assert.Equal("Racetrack", split.SceneObject.Name);
        Assert.Same(parent.Transform, split.Transform.Parent);
        Assert.True(split.SceneObject.IsStatic);
        Assert.True(host.Saw(nameof(IRacetrackHostServices.ObjectCreated), split.SceneObject));
        Assert.Equal([c0], track.Curves);
        Assert.Equal([c1, c2], split.Curves);
        // After the split c1 has no curve ahead of it to take a template from, so the one in force
        // is written to it.
        Assert.Same(template, c1.Template);
        // The new track starts with the width the old road had reached at the end of c0, which
        // avoids a step at the join.
        Assert.Equal(new RacetrackWidening(2, 3), split.StartCurveWidening);
        // The connector belongs to the end of the road, so it moves with the later curves and the
        // old track lets go of it.
        Assert.Same(end, split.EndConnector);
        Assert.Null(track.EndConnector);
        // Neither half closes on itself any more, so both go back to extrapolating past their end.
        Assert.Equal(RacetrackMeshOverrunOption.Extrapolate, track.MeshOverrun);
        Assert.Equal(RacetrackMeshOverrunOption.Extrapolate, split.MeshOverrun);

        // The new track continues the old road: same place and the same heading at the join.
        var newStart = split.Path.Segments[0];
        Approx.Equal(worldAtSplit, split.Transform.TransformPoint(newStart.Position), 1e-3f);
        // A heading of 30 and a pitch of 5 are where c0 ends, and both are carried into the new
        // track's start angles.
        Approx.Angle(30f, newStart.Direction.Y);
        Approx.Angle(5f, newStart.Direction.X);
        // The shortened track's closing segment and the new track's first one must meet in world
        // space, as each position is local to its own node.
        Approx.Equal(track.Transform.TransformPoint(track.Path.Segments[^1].Position), split.Transform.TransformPoint(newStart.Position), 1e-3f);
    }

    [Fact]
    public void Splitting_keeps_a_template_the_first_moved_curve_names_itself()
    {
        var track = _scene.CreateTrack();
        var inherited = _scene.Engine.CreateObject("a").AddComponent<RacetrackMeshTemplate>();
        var own = _scene.Engine.CreateObject("b").AddComponent<RacetrackMeshTemplate>();
        TrackScene.AddArc(track, 10f).Template = inherited;
        var moved = TrackScene.AddArc(track, 10f);
        moved.Template = own;

        track.SplitAtCurve(1);

        // A template the moved curve already names is kept, and the one from the curve ahead is
        // used only to fill a gap.
        Assert.Same(own, moved.Template);
    }

    [Fact]
    public void Splitting_past_the_last_curve_moves_nothing_and_a_negative_index_is_refused()
    {
        var track = _scene.CreateTrack();
        TrackScene.AddArc(track, 10f);

        // An index beyond the curves is accepted and yields a new track without curves, unlike
        // InsertCurve, which refuses it.
        var split = track.SplitAtCurve(5);

        Assert.Single(track.Curves);
        Assert.Empty(split.Curves);
        Assert.Throws<ArgumentOutOfRangeException>(() => track.SplitAtCurve(-1));
    }
}
