/*
 * Compares the detailed and the far mesh of a building plan, then checks the finished building's
 * far form and occluder. The library and scene come from the shared fixture, and both meshes are
 * built from one and the same plan.
 */
using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;

namespace Streetline.Scenes.Tests.Content;

public sealed class BuildingDetailTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    [Theory]
    [InlineData(BuildingKind.Block, 6)]
    [InlineData(BuildingKind.Tower, 18)]
    [InlineData(BuildingKind.House, 2)]
    [InlineData(BuildingKind.Shop, 3)]
    public void The_far_form_keeps_the_walls_and_every_switchable_window_with_far_fewer_triangles(BuildingKind kind, int floors)
    {
        var plan = new BuildingPlan(kind, 24f, 18f, floors, Swatch.Sand, 11);
        var near = content.Library.Buildings.Mesh(plan);
        var far = content.Library.Buildings.FarMesh(plan);

        // Material slots follow the submeshes, so both forms need the same number to be drawn with
        // the same materials.
        Assert.Equal(near.SubMeshCount, far.SubMeshCount);
        Assert.Equal(near.GetIndexCount(BuildingModels.WindowSlot), far.GetIndexCount(BuildingModels.WindowSlot));
        // Index counts stand for triangles, three to each, so the walls' slot has to lose more
        // than 40 percent.
        Assert.True(far.GetIndexCount(0) < near.GetIndexCount(0) * 0.6f, $"{far.GetIndexCount(0)} of {near.GetIndexCount(0)}");
        // The same block seen from afar: the walls' extent and the roof line are those of the near form.
        Assert.Equal(near.Bounds.Min.X, far.Bounds.Min.X, 0.2f);
        Assert.Equal(near.Bounds.Max.Z, far.Bounds.Max.Z, 0.2f);
        // The far roof may lie lower than the near form's highest point, but not more than 1 cm
        // under the plan's height.
        Assert.InRange(far.Bounds.Max.Y, plan.Height - 0.01f, near.Bounds.Max.Y);
    }

    [Fact]
    public void A_building_carries_its_far_form_and_a_wall_occluder_that_stays_inside_its_walls()
    {
        var plan = new BuildingPlan(BuildingKind.Tower, 20f, 16f, 20, Swatch.Slate, 3);
        var building = content.Library.Buildings.Create(content.Scene, plan);
        building.Transform.Position = new Vector3(40f, 0f, -10f);

        var lod = building.GetComponent<MeshLod>()!;
        Assert.Same(content.Library.Buildings.FarMesh(plan), lod.FarMesh);
        Assert.True(building.GetComponent<OccluderBox>()!.TryGetWorldBox(out var box));
        // The plan is 20 m wide and 16 m deep around (40, 0, -10), so the corner is at 40 - 10 =
        // 30 and -10 - 8 = -18, on the ground.
        Assert.Equal(new Vector3(30f, 0f, -18f), box.Min);
        Assert.Equal(plan.OccluderHeight, box.Max.Y, 3);
        // A tower's upper floors stand back from its footprint: the occluder stops below them.
        Assert.True(plan.OccluderHeight < plan.Height);
    }
}
