/*
 * Tests where a build places spaced items, such as posts, along a track. Setup makes a template
 * with one item in a spacing group, each test adjusts the item or the track, and
 * RacetrackBuilder.Build creates the copies to inspect. Slots follow the distance along the whole
 * track: the first comes after SpacingBefore, and later ones are SpacingBefore plus SpacingAfter
 * apart. A track changed after its creation needs InvalidatePath before the build.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

public class SpacedItemTests
{
    private static List<RacetrackSpacedCopy> Items(Racetrack track) => track.GetComponentsInChildren<RacetrackSpacedCopy>();

    /// <summary>
    /// Rounded and sorted, so that the expected positions can be compared exactly and without
    /// regard to hierarchy order.
    /// </summary>
    private static float[] ItemZ(Racetrack track) => [.. Items(track).Select(i => MathF.Round(i.Transform.Position.Z, 3)).Order()];

    /// <summary>
    /// The caller owns the returned scene and must dispose of it, which is why each test rebinds it
    /// with using. The gap after a slot stays at the fixture's 10.
    /// </summary>
    private static (TrackScene Scene, RacetrackMeshTemplate Template, RacetrackSpaced Item) Setup(float templateLength = 20f, float x = 0f, float before = 10f)
    {
        var scene = new TrackScene();
        scene.Engine.IsAuthoring = true;
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: templateLength));
        var item = MeshFixtures.AddSpacedItem(template, x, before);
        return (scene, template, item);
    }

    [Fact]
    public void Items_keep_their_rhythm_from_copy_to_copy()
    {
        var (scene, template, _) = Setup();
        using var _scene = scene;
        var track = MeshFixtures.StraightTrack(scene, template, 60f);
        RacetrackBuilder.Build(track, false);
        // With 10 before and 10 after, slots are 20 apart: 10, 30, 50. The next, at 70, lies
        // beyond the 60-long track.
        Assert.Equal([10f, 30f, 50f], ItemZ(track));

        // The copy covering [20, 40) holds the item at 30 only, named after its group.
        var second = track.GetComponentsInChildren<RacetrackTemplateCopy>()[1];
        var held = second.GetComponentsInChildren<RacetrackSpacedCopy>();
        Assert.Equal("Post Spacing group 0", Assert.Single(held).SceneObject.Name);
        Assert.Equal(30f, held[0].Transform.Position.Z, 3);
    }

    [Fact]
    public void Item_stands_at_the_start_of_the_segment_holding_its_slot()
    {
        var (scene, template, _) = Setup(before: 10.1f);
        using var _scene = scene;
        var track = MeshFixtures.StraightTrack(scene, template, 20f);
        RacetrackBuilder.Build(track, false);
        // The slot falls at 10.1, inside the segment that starts at 10, and the item is moved back
        // to that start.
        Assert.Equal([10f], ItemZ(track));
    }

    [Fact]
    public void Copy_shorter_than_the_gap_between_slots_places_nothing()
    {
        var (scene, template, _) = Setup(templateLength: 4f);
        using var _scene = scene;
        var track = MeshFixtures.StraightTrack(scene, template, 12f);
        RacetrackBuilder.Build(track, false);
        var copies = track.GetComponentsInChildren<RacetrackTemplateCopy>();
        // The copies cover [0, 4), [4, 8) and [8, 12), and the only slot, at 10, falls in the
        // third. The distance has to carry over from copy to copy, or no copy would ever reach a
        // slot.
        Assert.Equal([0, 0, 1], copies.Select(c => c.GetComponentsInChildren<RacetrackSpacedCopy>().Count));
    }

    [Theory]
    [InlineData(30f, 0)]
    [InlineData(90f, 3)]
    public void Items_are_left_out_where_the_road_is_steeper_than_allowed(float maxXAngle, int expected)
    {
        var (scene, template, item) = Setup();
        using var _scene = scene;
        item.MaxXAngle = maxXAngle;
        var track = MeshFixtures.StraightTrack(scene, template, 60f);
        // Start and curve get the same angles, so the road slopes by 45 degrees over its whole
        // length. A limit of 30 then rejects all three slots and a limit of 90 accepts them.
        track.StartCurveAngles = new Vector3(-45f, 0f, 0f);
        track.Curves[0].Angles = new Vector3(-45f, 0f, 0f);
        track.InvalidatePath();
        RacetrackBuilder.Build(track, false);
        Assert.Equal(expected, Items(track).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Vertical_items_stay_upright_on_a_bank(bool vertical)
    {
        var (scene, template, item) = Setup();
        using var _scene = scene;
        item.IsVertical = vertical;
        var track = MeshFixtures.StraightTrack(scene, template, 20f);
        track.StartCurveAngles = new Vector3(0f, 0f, 30f);
        track.Curves[0].Angles = new Vector3(0f, 0f, 30f);
        track.InvalidatePath();
        RacetrackBuilder.Build(track, false);
        var up = Assert.Single(Items(track)).Transform.Up;
        // A vertical item ignores the bank, while an ordinary one leans with the road by the full
        // 30 degrees.
        Assert.Equal(vertical ? 0f : 30f, MathUtil.Angle(Vector3.UnitY, up), 2);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void Widening_moves_items_that_ask_for_it(bool applyWidening, float expectedX)
    {
        var (scene, template, item) = Setup(x: 1f);
        using var _scene = scene;
        item.ApplyWidening = applyWidening;
        var track = MeshFixtures.StraightTrack(scene, template, 20f);
        // Set at the start as well as on the curve, so the widening is constant and the item's
        // shift does not depend on its z: x 1 plus 2 gives 3.
        track.StartCurveWidening = new RacetrackWidening(0f, 2f);
        track.Curves[0].Widening = new RacetrackWidening(0f, 2f);
        track.InvalidatePath();
        RacetrackBuilder.Build(track, false);
        Assert.Equal(expectedX, Assert.Single(Items(track)).Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(RacetrackMeshOverrunOption.Extrapolate, 3)]
    [InlineData(RacetrackMeshOverrunOption.Loop, 2)]
    public void Looping_track_gets_no_items_past_its_end(RacetrackMeshOverrunOption overrun, int expected)
    {
        var (scene, template, _) = Setup();
        using var _scene = scene;
        // Three 20-long copies are needed to cover 44, so the last runs on to 60 and holds the
        // slot at 50. Extrapolate keeps that item; Loop leaves it out, as it lies past the end at
        // 44.
        var track = MeshFixtures.StraightTrack(scene, template, 44f);
        track.MeshOverrun = overrun;
        track.InvalidatePath();
        RacetrackBuilder.Build(track, false);
        Assert.Equal(expected, Items(track).Count);
    }

    [Fact]
    public void Bad_groups_are_reported_and_their_items_skipped()
    {
        var (scene, template, _) = Setup();
        using var _scene = scene;
        var log = MeshFixtures.CaptureLog(scene.Engine);
        template.GetComponent<RacetrackSpacingGroup>()!.Index = 16;

        // A group the walk never activates: it sits on an inactive object inside the template.
        var hidden = scene.Engine.CreateObject("Hidden", template.Transform);
        var hiddenGroup = hidden.AddComponent<RacetrackSpacingGroup>();
        hiddenGroup.Index = 3;
        scene.Engine.CreateObject("Lamp", hidden.Transform).AddComponent<RacetrackSpaced>();
        hidden.SetActive(false);

        var track = MeshFixtures.StraightTrack(scene, template, 40f);
        RacetrackBuilder.Build(track, false);
        Assert.Empty(Items(track));
        Assert.True(log.Contains(LogLevel.Error, "Invalid spacing group 16 found in template: Template"));
        // The bad groups cost only their items: both 20-long copies of the road are still built.
        Assert.Equal(2, track.GetComponentsInChildren<RacetrackTemplateCopy>().Count);
    }
}
