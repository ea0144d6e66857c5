/*
 * Tests the planning step of RacetrackBuilder: GetTemplateCopyParams walks the curves and yields
 * one parameter record per copy, with its path section, curve, scale, face flags and spacing
 * states. Tests build a straight track in their own scene, set options on its curves, and inspect
 * the records through Walk, without creating any copies. The last test covers PositionCurves,
 * which works on the curves themselves.
 */
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

public class CopyWalkTests
{
    /// <summary>
    /// A new mesh info cache per call keeps walks independent, and collecting into a list means the
    /// walk runs once however often the assertions read it.
    /// </summary>
    private static List<RacetrackTemplateCopyParams> Walk(Racetrack track, bool removeInternalFaces = true) =>
        [.. RacetrackBuilder.GetTemplateCopyParams(track.Curves, track.Path, new RacetrackMeshInfoCache(), removeInternalFaces)];

    private static RacetrackMeshTemplate FourLong(TrackScene scene) => MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));

    [Fact]
    public void Copies_are_laid_end_to_end_in_mesh_z_and_overrun_the_last_curve()
    {
        using var scene = new TrackScene();
        var track = MeshFixtures.StraightTrack(scene, FourLong(scene), 10f, 10f, 10f);
        var copies = Walk(track);
        Assert.Equal([0f, 4f, 8f, 12f, 16f, 20f, 24f, 28f], copies.Select(c => c.PathSection.StartZ));
        // Seven copies reach 28 of 30 units, so an eighth is laid whole and ends 2 past the track.
        Assert.Equal(32f, copies[^1].PathSection.EndZ);
        var curves = track.Curves;
        // A copy belongs to the curve its start lies on: the one from 8 to 12 crosses the boundary
        // at 10 but stays with curve 0, while the one starting at exactly 20 goes to curve 2.
        Assert.Equal([0, 0, 0, 1, 1, 2, 2, 2], copies.Select(c => curves.IndexOf(c.Curve)));
        Assert.All(copies, c => Assert.Equal(1f, c.ZScale));
    }

    [Fact]
    public void Aligned_run_squeezes_its_copies_to_end_on_the_curve_end()
    {
        using var scene = new TrackScene();
        var track = MeshFixtures.StraightTrack(scene, FourLong(scene), 10f, 10f, 10f);
        track.Curves[2].AlignMeshesToEnd = true;
        var copies = Walk(track);
        Assert.Equal(8, copies.Count);
        // Eight copies would cover 32 units, so they are scaled by 30 / 32 = 0.9375 to 3.75 each.
        // The option is set on the last curve but applies back through the whole run.
        Assert.All(copies, c => Assert.Equal(0.9375f, c.ZScale));
        Assert.Equal(30f, copies[^1].PathSection.EndZ, 5);
        Assert.Equal(3.75f, copies[1].PathSection.StartZ, 5);
    }

    [Fact]
    public void Jump_curve_gets_no_copies_and_shows_the_faces_beside_it()
    {
        using var scene = new TrackScene();
        var track = MeshFixtures.StraightTrack(scene, FourLong(scene), 8f, 10f, 8f);
        track.Curves[1].IsJump = true;
        var copies = Walk(track);
        var curves = track.Curves;
        Assert.DoesNotContain(copies, c => c.Curve == curves[1]);
        var before = copies.Last(c => c.Curve == curves[0]);
        var after = copies.First(c => c.Curve == curves[2]);
        // The gap leaves these two ends open to view, so their faces stay although removal is on.
        Assert.False(before.RemoveEndFaces);
        Assert.False(after.RemoveStartFaces);
        // The jump spans 8 to 18, and the next run starts afresh at its curve's start, not at the
        // next multiple of 4.
        Assert.Equal(18f, after.PathSection.StartZ);
        // Between copies of one curve the faces are internal and removed under Auto.
        Assert.True(copies[0].RemoveEndFaces);
        Assert.True(copies[1].RemoveStartFaces);
        Assert.False(copies[0].RemoveStartFaces);
    }

    [Fact]
    public void Curves_before_the_first_template_get_no_copies()
    {
        using var scene = new TrackScene();
        var track = MeshFixtures.StraightTrack(scene, null, 10f, 8f);
        track.Curves[1].Template = FourLong(scene);
        var copies = Walk(track);
        // The 10 units without a template are left empty, and two copies then fill the 8-long
        // second curve from its start.
        Assert.Equal([10f, 14f], copies.Select(c => c.PathSection.StartZ));
    }

    [Fact]
    public void Face_options_follow_the_track_setting_unless_a_curve_says_yes_or_no()
    {
        using var scene = new TrackScene();
        var track = MeshFixtures.StraightTrack(scene, FourLong(scene), 8f, 8f);
        Assert.DoesNotContain(Walk(track, removeInternalFaces: false), c => c.RemoveStartFaces || c.RemoveEndFaces);

        track.Curves[1].RemoveStartInternalFaces = RemoveInternalFacesOption.Yes;
        track.Curves[0].RemoveEndInternalFaces = RemoveInternalFacesOption.No;
        var copies = Walk(track, removeInternalFaces: true);
        // A curve's option covers joints inside the curve as well as those at its ends: with No,
        // even the face between curve 0's own two copies is kept.
        Assert.All(copies.Where(c => c.Curve == track.Curves[1]), c => Assert.True(c.RemoveStartFaces));
        Assert.All(copies.Where(c => c.Curve == track.Curves[0]), c => Assert.False(c.RemoveEndFaces));
    }

    [Fact]
    public void Spacing_groups_follow_the_copies_and_skip_spacings_below_the_segment_length()
    {
        using var scene = new TrackScene();
        var template = FourLong(scene);
        // Slots are 3 + 3 = 6 long, with items at 3 and 9. The copy starting at 8 therefore still
        // refers to the slot at 6, whose item at 9 falls inside it.
        MeshFixtures.AddSpacedItem(template, before: 3f, after: 3f, index: 2);
        var small = scene.Engine.CreateObject("Small", template.Transform).AddComponent<RacetrackSpacingGroup>();
        small.Index = 5;
        small.SpacingBefore = 0.1f;
        small.SpacingAfter = 0.1f;
        var track = MeshFixtures.StraightTrack(scene, template, 12f);
        var copies = Walk(track);

        // The small group's 0.2 spacing is too short to be used, yet its state can still be read
        // at index 5 and is marked inactive.
        Assert.All(copies, c => Assert.False(c.SpacingGroupStates[5].IsActive));
        // Each copy sees the first slot at or beyond the end of the copy before it.
        Assert.Equal([0f, 6f, 6f], copies.Select(c => c.SpacingGroupStates[2].ZOffset));
        Assert.All(copies, c => Assert.True(c.SpacingGroupStates[2].IsActive));
    }

    [Fact]
    public void Copy_hash_ignores_position_but_not_shape_and_spacing_hash_is_relative()
    {
        using var scene = new TrackScene();
        var template = FourLong(scene);
        // The 2 + 2 spacing equals the copy length, so the item sits at the same relative place in
        // successive copies.
        MeshFixtures.AddSpacedItem(template, before: 2f, after: 2f);
        var track = MeshFixtures.StraightTrack(scene, template, 16f);
        var copies = Walk(track);
        // The two middle copies lie at different places but have the same shape, face flags and item pattern.
        Assert.Equal(copies[1].CalcHash(new Hasher()), copies[2].CalcHash(new Hasher()));
        Assert.Equal(copies[1].CalcSpacingGroupsHash(new Hasher()), copies[2].CalcSpacingGroupsHash(new Hasher()));
        // The first copy differs because it keeps its start faces at the open end of the track,
        // while the second has them removed.
        Assert.NotEqual(copies[0].CalcHash(new Hasher()), copies[1].CalcHash(new Hasher()));

        copies[2].SpacingGroupStates[0].ZOffset += 1f;
        Assert.NotEqual(copies[1].CalcSpacingGroupsHash(new Hasher()), copies[2].CalcSpacingGroupsHash(new Hasher()));
    }

    [Fact]
    public void Positioning_numbers_the_curves_and_puts_each_at_its_start()
    {
        using var scene = new TrackScene();
        var track = MeshFixtures.StraightTrack(scene, null, 10f, 6f, 3f);
        var curves = track.Curves;
        // A wrong index is planted first, so the 0, 1, 2 below can only come from PositionCurves.
        // The third curve starts at 10 + 6 = 16.
        curves.ForEach(c => c.Index = 99);
        RacetrackBuilder.PositionCurves(curves, track.Path);
        Assert.Equal([0, 1, 2], curves.Select(c => c.Index));
        Approx.Equal(new System.Numerics.Vector3(0f, 0f, 16f), curves[2].Transform.Position);
    }
}
