/*
 * Checks the palette, buildings and props that a ModelLibrary generates, and that the model viewer
 * scene runs without a display. xUnit hands one ContentFixture to the whole class, so most tests
 * build into the same scene and draw on the same cached meshes and materials. Where a cached
 * result would prove nothing, a test makes a fresh ModelLibrary and compares the two. Geometry is
 * judged by MeshChecks.Faults, which returns a list that is empty for a sound mesh.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Props;
using Streetline.Scenes.Content.Viewer;

namespace Streetline.Scenes.Tests.Content;

public sealed class CityModelTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    [Fact]
    public void Every_swatch_is_on_the_palette_where_its_coordinate_points()
    {
        // A swatch added to the enum without a palette entry fails here, before any texel is read.
        Assert.Equal(Enum.GetValues<Swatch>().Length, Palette.Count);
        var texture = content.Library.Materials.PaletteTexture;
        // Each swatch is looked up at a single coordinate, so smoothing or mip levels would blend
        // neighbouring colours into it.
        Assert.Equal(FilterMode.Point, texture.FilterMode);
        Assert.False(texture.MipMaps);
        foreach (var swatch in Enum.GetValues<Swatch>())
        {
            var uv = Palette.Uv(swatch);
            // The cast truncates, which picks the texel containing the coordinate: 0.53 of a
            // 16-texel width is 8.48, so column 8.
            var texel = texture.GetPixel((int)(uv.X * texture.Width), (int)(uv.Y * texture.Height));
            Assert.Equal((Color32)Palette.ColorOf(swatch), (Color32)texel);
        }
    }

    [Theory]
    [InlineData(BuildingKind.Block, 4)]
    [InlineData(BuildingKind.Tower, 14)]
    [InlineData(BuildingKind.House, 2)]
    [InlineData(BuildingKind.Shop, 2)]
    public void Buildings_have_switchable_windows_in_their_window_slot(BuildingKind kind, int floors)
    {
        var plan = new BuildingPlan(kind, 12f, 10f, floors, Swatch.Brick, 5);
        var building = content.Library.Buildings.Create(content.Scene, plan);
        var renderer = building.GetComponent<MeshRenderer>()!;
        var mesh = building.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(building.IsStatic);
        // Compares identity, not looks: the windows can be switched for all buildings only while
        // they share this one material. The same slot number indexes the renderer's materials and
        // the mesh's index ranges, so the two must stay in step.
        Assert.Same(content.Library.Materials.WindowDay, renderer.SharedMaterials[BuildingModels.WindowSlot]);
        Assert.True(mesh.GetIndexCount(BuildingModels.WindowSlot) > 0);
        Assert.Empty(MeshChecks.Faults(mesh));
        // Roofs may rise above the plan's height, by up to 6 for a house and 4 for the other
        // kinds, but the mesh may not stop short of it.
        Assert.InRange(mesh.Bounds.Max.Y, plan.Height, plan.Height + (kind == BuildingKind.House ? 6f : 4f));
        Assert.True(content.Library.Materials.WindowNight.EmissionColor.Grayscale > 0.3f);
    }

    [Fact]
    public void A_building_collider_is_the_box_of_its_walls()
    {
        var plan = new BuildingPlan(BuildingKind.Block, 11f, 9f, 5, Swatch.Sand, 2);
        var box = content.Library.Buildings.Create(content.Scene, plan, collider: true).GetComponent<Platform.Physics.BoxCollider>()!;
        Assert.Equal(new System.Numerics.Vector3(11f, plan.Height, 9f), box.Size);
        // The walls stand on y = 0, so the box's centre lies at half the height.
        Assert.Equal(plan.Height * 0.5f, box.Center.Y);
        // Without the collider argument none is added, so callers have to ask for one.
        Assert.Null(content.Library.Buildings.Create(content.Scene, plan).GetComponent<Platform.Physics.BoxCollider>());
    }

    [Fact]
    public void Random_buildings_repeat_for_a_seed_and_vary_across_seeds_and_towards_downtown()
    {
        Assert.Equal(BuildingPlan.Random(9, 10f, 12f, 0.5f), BuildingPlan.Random(9, 10f, 12f, 0.5f));
        // Both lists use seeds 0 to 59 and the same footprint, so only the last argument, 0 or 1,
        // can cause the difference in height.
        var suburb = Enumerable.Range(0, 60).Select(s => BuildingPlan.Random(s, 10f, 12f, 0f)).ToList();
        var downtown = Enumerable.Range(0, 60).Select(s => BuildingPlan.Random(s, 10f, 12f, 1f)).ToList();
        Assert.True(suburb.Select(s => s.Kind).Distinct().Count() >= 3);
        Assert.True(suburb.Select(s => s.Wall).Distinct().Count() >= 6);
        Assert.True(downtown.Average(s => s.Height) > suburb.Average(s => s.Height) * 1.5f);
        // The second library has an empty cache, so equal vertices mean the mesh was generated
        // again identically.
        Assert.Equal(
            content.Library.Buildings.Mesh(suburb[3]).Vertices,
            new ModelLibrary().Buildings.Mesh(suburb[3]).Vertices);
    }

    [Fact]
    public void Building_meshes_asked_for_from_many_threads_at_once_are_built_once_and_equal_those_built_on_one()
    {
        var plans = Enumerable.Range(0, 40).Select(s => BuildingPlan.Random(s, 14f, 12f, s / 40f)).ToList();
        var library = new ModelLibrary();
        var meshes = new Mesh[8][];
        // Even workers ask for near meshes and odd ones for far meshes, four of each, in the same
        // plan order so that they compete for the same entries. Each worker writes only its own
        // row, so the array needs no lock.
        Parallel.For(0, meshes.Length, new ParallelOptions { MaxDegreeOfParallelism = meshes.Length }, k =>
            meshes[k] = [.. plans.Select(plan => k % 2 == 0 ? library.Buildings.Mesh(plan) : library.Buildings.FarMesh(plan))]);

        var alone = new ModelLibrary();
        for (int i = 0; i < plans.Count; i++)
        {
            // Rows 0 and 1 are the references for near and far meshes. Assert.Same fails if two
            // threads each got their own copy, even with equal contents.
            Assert.All(meshes.Where((_, k) => k % 2 == 0), m => Assert.Same(meshes[0][i], m[i]));
            Assert.All(meshes.Where((_, k) => k % 2 == 1), m => Assert.Same(meshes[1][i], m[i]));
            Assert.Equal(alone.Buildings.Mesh(plans[i]).Vertices, meshes[0][i].Vertices);
            Assert.Equal(alone.Buildings.FarMesh(plans[i]).Triangles, meshes[1][i].Triangles);
        }
    }

    [Fact]
    public void Props_are_static_sound_meshes_and_the_garage_door_is_its_own_part()
    {
        var scene = content.Scene;
        var props = content.Library.Props;
        // The order matters: the checks below take the street lamp by its index, 12, and the
        // garage as the last element.
        var made = new List<SceneObject>
        {
            props.Tree(scene, TreeKind.Round, 0), props.Tree(scene, TreeKind.Pine, 1), props.Tree(scene, TreeKind.Bush, 2),
            props.GrassPatch(scene, 20f, 12f), props.Path(scene, 20f, 2f), props.FlowerBed(scene, 1.5f, 1), props.Fountain(scene),
            props.Bench(scene), props.Bin(scene), props.Hydrant(scene), props.Bollard(scene), props.Cone(scene),
            props.StreetLamp(scene), props.Barrier(scene, 6f), props.CarParkMarkings(scene, 4), props.Garage(scene),
        };
        foreach (var prop in made)
        {
            Assert.True(prop.IsStatic, prop.Name);
            foreach (var filter in prop.GetComponentsInChildren<MeshFilter>())
            {
                Assert.Empty(MeshChecks.Faults(filter.SharedMesh!));
            }
        }
        var garage = made[^1];
        var door = garage.Transform.Find("Door")!;
        Assert.NotNull(door.SceneObject.GetComponent<MeshRenderer>());
        Assert.Equal("GARAGE", garage.GetComponentInChildren<TextMesh>()!.Text);
        Assert.NotNull(made[12].GetComponentInChildren<Light>());
        Assert.Throws<ArgumentOutOfRangeException>(() => props.CarParkMarkings(scene, 0));
    }

    [Fact]
    public void The_model_viewer_builds_and_runs_headless()
    {
        // A host of its own keeps the viewer's objects out of the scene the other tests share.
        using var host = new HeadlessHost();
        ModelsScene.Build(host.Engine.ActiveScene);
        host.Run(5);
        Assert.NotNull(host.Engine.FindObjectOfType<ViewerCamera>());
    }
}
