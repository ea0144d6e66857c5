/*
 * Exercises RacetrackBuilder on whole tracks: Build replaces the template copies under the curves,
 * while Update keeps those that still fit and reports its counts in LastUpdateMsg. The constructor
 * prepares a scene, a mesh manager and one road template, and xUnit makes a new instance per test,
 * so edits to the template do not leak between tests. The usual path is to build a straight track,
 * edit it, invalidate the path if a curve or the start changed, update, and then check the message
 * and the resulting objects.
 */
using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;


namespace Streetline.Track.Tests.Mesh;

public sealed class BuildUpdateTests : IDisposable
{
    private readonly TrackScene scene = new();
    private readonly RacetrackMeshTemplate template;

    public BuildUpdateTests()
    {
        scene.Engine.IsAuthoring = true;
        scene.Engine.CreateObject("Meshes").AddComponent<RacetrackMeshManager>();
        template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f), "Road");
        // Items stand 5 into each 10-long slot, so at 5, 15, 25 and so on. Against 4-long copies
        // the pattern repeats after 20 units, or five copies.
        MeshFixtures.AddSpacedItem(template, x: 2f, before: 5f, after: 5f);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The list follows the object hierarchy, not the path. After a fresh build the two orders
    /// agree, which is what lets tests index into it.
    /// </summary>
    private static List<RacetrackTemplateCopy> Copies(Racetrack track) => track.GetComponentsInChildren<RacetrackTemplateCopy>();

    [Fact]
    public void Build_lays_out_named_copies_with_surfaces_under_their_curves()
    {
        var track = MeshFixtures.StraightTrack(scene, template, 8f, 8f);
        track.Curves[1].Name = "Second";
        RacetrackBuilder.Build(track, false);
        var copies = Copies(track);
        // Two 8-long curves take two 4-long copies each, so indexes 0 and 1 belong to the first
        // curve, 2 and 3 to the second.
        Assert.Equal(4, copies.Count);
        Assert.Equal("Curve > Road", copies[0].SceneObject.Name);
        Assert.Equal("Second > Road", copies[3].SceneObject.Name);
        Assert.Same(track.Curves[1].Transform, copies[2].Transform.Parent);
        Assert.Equal("Road Continuous", copies[0].Transform.GetChild(0).SceneObject.Name);
        Approx.Equal(new Vector3(0f, 0f, 12f), copies[3].Transform.Position);
        var surface = copies[1].GetComponentInChildren<RacetrackSurface>()!;
        // This copy ends at z = 8, exactly where the second curve starts, yet a build records its
        // own curve as the end. An update treats that boundary differently.
        Assert.Equal((0, 0), (surface.StartCurveIndex, surface.EndCurveIndex));

        // Building again replaces every copy.
        RacetrackBuilder.Build(track, false);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Equal(4, Copies(track).Count);
    }

    [Fact]
    public void Update_with_nothing_changed_reuses_every_copy()
    {
        var track = MeshFixtures.StraightTrack(scene, template, 20f, 12f);
        RacetrackBuilder.Build(track, false);
        var built = Copies(track);
        RacetrackBuilder.Update(track);
        Assert.Equal("0 template copies created, 8 unmodified, 0 spaced items only", track.LastUpdateMsg);
        // The second update starts from what the first one left behind, so it fails if reusing a
        // copy spoils the data needed to match it again.
        RacetrackBuilder.Update(track);
        Assert.Equal("0 template copies created, 8 unmodified, 0 spaced items only", track.LastUpdateMsg);
        Assert.Equal(built, Copies(track));
    }

    /// <summary>
    /// What a build leaves under the curves, in no particular order: each copy's curve and place, and every spaced
    /// item's place. (Surface ranges are left out: a reused copy ending on a curve boundary rightly differs there
    /// from a fresh one; and a reused copy moved to another curve comes last among its children.)
    /// </summary>
    private static List<string> Layout(Racetrack track)
    {
        static string At(Vector3 p) => FormattableString.Invariant($"({p.X:F3}, {p.Y:F3}, {p.Z:F3})");
        var layout = Copies(track).Select(c => $"{c.Transform.Parent!.SceneObject.Name} {At(c.Transform.Position)}").ToList();
        layout.AddRange(track.GetComponentsInChildren<RacetrackSpacedCopy>().Select(i => "item " + At(i.Transform.Position)));
        // Sorting removes the hierarchy order, so a copy that was moved to another curve compares
        // equal to one built there. Ordinal comparison keeps the order independent of culture.
        layout.Sort(StringComparer.Ordinal);
        return layout;
    }

    // Many copies of one shape whose spacing hashes repeat every few copies (4-long copies, an item every 10): an
    // update must pair each with the copy that already has its items where a scan in order would find it.
    [Theory]
    [InlineData("lengthen", "1 template copies created, 10 unmodified, 0 spaced items only")]
    [InlineData("respace", "0 template copies created, 0 unmodified, 10 spaced items only")]
    [InlineData("shorten", "0 template copies created, 9 unmodified, 0 spaced items only")]
    [InlineData("switch", "6 template copies created, 5 unmodified, 0 spaced items only")]
    public void Update_of_repeated_shapes_pairs_copies_and_leaves_the_layout_a_build_makes(string edit, string expected)
    {
        var track = MeshFixtures.StraightTrack(scene, template, 20f, 20f);
        track.Curves[1].Name = "Second";
        RacetrackBuilder.Build(track, false);
        var group = template.GetComponent<RacetrackSpacingGroup>()!;
        switch (edit)
        {
            // The total grows from 40 to 44, so 11 copies are needed: the 10 existing ones are
            // reused and one is created.
            case "lengthen":
                track.Curves[0].Length = 24f;
                break;
            // The slot length stays 10 but items move from 5, 15, 25, 35 to 3, 13, 23, 33. The
            // road meshes still fit, so the 10 copies stay and just their items are redone.
            case "respace":
                group.SpacingBefore = 3f;
                group.SpacingAfter = 7f;
                break;
            // 36 units need nine copies, so one of the ten is left over.
            case "shorten":
                track.Curves[0].Length = 16f;
                break;
            // The 24-long first curve needs six new Plain copies, and the 20-long second curve
            // reuses five road copies. The road's first item now stands at 24 + 5 = 29.
            default:
                // The first stretch takes another template, so the road's own spacing starts again further on.
                track.Curves[0].Length = 24f;
                track.Curves[0].Template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f), "Plain");
                track.Curves[1].Template = template;
                break;
        }
        // Curve edits do not take effect on a path already computed, so it has to be dropped
        // before the update.
        track.InvalidatePath();
        RacetrackBuilder.Update(track);
        Assert.Equal(expected, track.LastUpdateMsg);
        // The layout is captured as text first, because the build below destroys the copies it
        // describes.
        var updated = Layout(track);

        RacetrackBuilder.Build(track, false);
        Assert.Equal(Layout(track), updated);
    }

    [Fact]
    public void Moving_and_turning_the_start_reuses_every_copy_in_its_new_place()
    {
        var track = MeshFixtures.StraightTrack(scene, template, 20f, 12f);
        RacetrackBuilder.Build(track, false);
        track.StartCurvePosition = new Vector3(30f, 2f, -5f);
        track.StartCurveAngles = new Vector3(0f, 90f, 0f);
        track.InvalidatePath();
        RacetrackBuilder.Update(track);
        Assert.Equal("0 template copies created, 8 unmodified, 0 spaced items only", track.LastUpdateMsg);
        // The 90-degree turn points the track along +X, so the second copy, 4 along the path,
        // lands at 30 + 4 = 34. The count of 8 shows that position and heading play no part in
        // matching.
        Approx.Equal(new Vector3(34f, 2f, -5f), Copies(track)[1].Transform.Position);
    }

    [Fact]
    public void Changing_one_curve_rebuilds_only_the_copies_that_changed()
    {
        var track = MeshFixtures.StraightTrack(scene, template, 8f, 8f, 8f);
        track.RemoveInternalFaces = true;
        RacetrackBuilder.Build(track, false);
        var middle = track.Curves[1];
        middle.Angles = new Vector3(0f, 20f, 0f);
        track.InvalidatePath();
        RacetrackBuilder.Update(track);
        // Bending the middle curve reshapes its two copies. The two before it are untouched, and
        // the two after it are moved and turned but keep their shape, so four are reused.
        Assert.Equal("2 template copies created, 4 unmodified, 0 spaced items only", track.LastUpdateMsg);
        Assert.Equal(6, Copies(track).Count);
    }

    [Fact]
    public void Spacing_change_alone_replaces_only_the_spaced_items()
    {
        var track = MeshFixtures.StraightTrack(scene, template, 16f);
        RacetrackBuilder.Build(track, false);
        var group = template.GetComponent<RacetrackSpacingGroup>()!;
        group.SpacingBefore = 1f;
        group.SpacingAfter = 3f;
        // No path invalidation is needed here, since the spacing belongs to the template and the
        // curves are unchanged.
        RacetrackBuilder.Update(track);
        Assert.Equal("0 template copies created, 0 unmodified, 4 spaced items only", track.LastUpdateMsg);
        var items = track.GetComponentsInChildren<RacetrackSpacedCopy>();
        // Slots are now 1 + 3 = 4 long with the item 1 in, giving one item per copy. Sorting makes
        // the check independent of hierarchy order.
        Assert.Equal([1f, 5f, 9f, 13f], items.Select(i => MathF.Round(i.Transform.Position.Z, 3)).Order());
    }

    [Fact]
    public void Reused_copy_ending_on_a_curve_boundary_gets_the_next_curve_as_its_surface_end()
    {
        var track = MeshFixtures.StraightTrack(scene, template, 4f, 4f);
        RacetrackBuilder.Build(track, false);
        var surface = Copies(track)[0].GetComponentInChildren<RacetrackSurface>()!;
        Assert.Equal(0, surface.EndCurveIndex);
        RacetrackBuilder.Update(track);
        // The copy fills curve 0, so z = 4 is both its end and the start of curve 1. The surface
        // variable was read before the update, so this also shows that the same object was kept
        // and altered.
        Assert.Equal(1, surface.EndCurveIndex);
    }

    [Fact]
    public void Host_services_in_force_are_put_back_even_when_a_build_fails()
    {
        using var recording = new RecordingHostServices();
        var track = MeshFixtures.StraightTrack(scene, template, 8f);
        RacetrackBuilder.Build(track, false);
        RacetrackBuilder.Update(track);
        Assert.Same(recording, RacetrackHostServices.Instance);

        // Taking the template's mesh away makes the next build throw part-way, which tests that
        // the previous services are restored on the failure path too.
        template.GetComponentInChildren<MeshFilter>(includeInactive: true)!.SharedMesh = null;
        Assert.Throws<InvalidOperationException>(() => RacetrackBuilder.Build(track, false));
        Assert.Same(recording, RacetrackHostServices.Instance);
    }

    [Fact]
    public void Track_without_curves_builds_nothing()
    {
        var track = scene.CreateTrack();
        RacetrackBuilder.Build(track, true);
        RacetrackBuilder.Update(track);
        // With no curves both calls must finish without throwing, and the update still writes its
        // message, with zero counts.
        Assert.Equal("0 template copies created, 0 unmodified, 0 spaced items only", track.LastUpdateMsg);
    }

    [Fact]
    public void Secondary_texture_coordinates_go_to_the_host_that_called_the_build()
    {
        using var recording = new RecordingHostServices();
        var track = MeshFixtures.StraightTrack(scene, template, 8f);
        // Reading the path here gets it computed early, so that any host calls this causes are
        // cleared below and not counted as the build's.
        _ = track.Path;
        recording.Calls.Clear();
        RacetrackBuilder.Build(track, true);
        // The filter keeps meshes whose own object carries a surface, which leaves out the spaced
        // items. The 8-long track yields two, and the calls must name them in the same order.
        var meshes = track.GetComponentsInChildren<MeshFilter>().Where(f => f.GetComponent<RacetrackSurface>() is not null).Select(f => (object)f.SharedMesh!).ToList();
        Assert.Equal(2, meshes.Count);
        Assert.Equal(meshes, recording.Calls.Where(c => c.Call == "GenerateSecondaryUVSet").Select(c => c.Target));
        // Everything else went to the run-time services installed for the build.
        Assert.DoesNotContain(recording.Calls, c => c.Call == "ObjectCreated");
    }
}
