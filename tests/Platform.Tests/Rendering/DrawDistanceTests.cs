/*
 * Checks what a built render frame contains as quality level, fog and distance change. Each test
 * sets the environment and quality on the host's render world, places models and the camera, then
 * calls Build and inspects the frame's fog values and opaque draws. Models are hung under a root
 * by Batched and merged by StaticBatching.Combine before the frame is built. xUnit makes a new
 * instance for each test case, so host, camera and quality level start fresh every time.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

/// <summary>Draw distance, the fog that hides its edge, and the far forms and props that quality levels trade.</summary>
public sealed class DrawDistanceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public DrawDistanceTests()
    {
        var obj = _host.Engine.CreateObject("camera");
        obj.Tag = Camera.MainCameraTag;
        _camera = obj.AddComponent<Camera>();
        _camera.AspectOverride = 16f / 9f;
        // Farther than the draw distances of 180 and 650 that the tests expect, so the quality
        // level sets the limit unless a test lowers this.
        _camera.FarClipPlane = 1000f;
    }

    public void Dispose() => _host.Dispose();

    private RenderWorld World => _host.Engine.Rendering;

    private RenderFrame Build() => new RenderFrameBuilder().Build(World, _camera);

    /// <summary>
    /// Levels 0 and 5 draw to 180 and 650 m, both short of the scene's fog end of 700.
    /// </summary>
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(5, 650f)]
    public void Linear_fog_that_would_end_beyond_the_draw_distance_closes_in_to_end_there(int level, float distance)
    {
        var env = World.Environment;
        env.FogStart = 180f;
        env.FogEnd = 700f;
        World.Quality.SetQualityLevel(level);

        var frame = Build();

        Assert.Equal(distance, frame.DrawDistance, 3);
        Assert.Equal(distance, frame.FogEnd, 3);
        // Start shrinks by the same factor as end, which keeps the fog's proportions: at level 0
        // it is 180 * 180 / 700, about 46.3, and at level 5 about 167.1.
        Assert.Equal(180f * distance / 700f, frame.FogStart, 3);
        Assert.Equal(env.CurrentFogColor, frame.FogColor);
    }

    [Fact]
    public void Fog_ending_within_the_draw_distance_is_left_as_the_scene_set_it()
    {
        World.Environment.FogStart = 20f;
        World.Environment.FogEnd = 100f;

        var frame = Build();

        // The draw distance comes down to 100 as well, the point where linear fog is complete.
        Assert.Equal((20f, 100f, 100f), (frame.FogStart, frame.FogEnd, frame.DrawDistance));
    }

    [Fact]
    public void A_scene_without_fog_fades_into_its_horizon_where_the_quality_cuts_and_not_where_the_camera_does()
    {
        World.Environment.FogEnabled = false;
        World.Quality.SetQualityLevel(0);

        var frame = Build();

        // The scene turned fog off, yet the frame has it on: a linear fade over the last part of
        // the 180 m, in the horizon's colour.
        Assert.True(frame.FogEnabled);
        Assert.Equal(FogMode.Linear, frame.FogMode);
        Assert.Equal(180f, frame.FogEnd, 3);
        Assert.Equal(180f * (1f - RenderFrameBuilder.DrawDistanceFade), frame.FogStart, 3);
        Assert.Equal(frame.HorizonColor, frame.FogColor);

        // At 150 the camera now cuts before the quality level's 180 does, and no fade is added.
        _camera.FarClipPlane = 150f;
        Assert.False(Build().FogEnabled);
    }

    /// <summary>
    /// Adds one model under the root and returns its renderer, so a caller can still put a MeshLod
    /// on the same object. The tests do so before calling Combine on that root. The position is set
    /// in world space, after parenting.
    /// </summary>
    private MeshRenderer Batched(SceneObject root, Vector3 position, Mesh mesh, Material material)
    {
        var obj = _host.Engine.CreateObject("model", root.Transform);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void A_model_with_a_far_form_is_drawn_in_exactly_one_form_at_every_distance_and_its_far_form_follows_a_material_swap()
    {
        World.Environment.FogEnabled = false;
        var near = MeshTests.Cube(20f);
        var far = MeshTests.Cube(19f);
        var root = _host.Engine.CreateObject("city");
        var renderer = Batched(root, Vector3.Zero, near, new Material("Day"));
        var lod = renderer.SceneObject.AddComponent<MeshLod>();
        lod.FarMesh = far;
        lod.Distance = 100f;
        var batch = StaticBatching.Combine(root, cellSize: 1000f)!;

        // The switch lies at the model's own distance times this scale, so the test reads the
        // scale rather than assume 1.
        float scale = World.Quality.LodDistanceScale;
        foreach (float z in (float[])[-20f, -60f, -99f, -101f, -140f, -300f])
        {
            _camera.Transform.Position = new Vector3(0f, 5f, z);
            var frame = Build();
            // Single is what proves that the two forms are neither drawn together nor both left
            // out, at any of the tested distances.
            var drawn = Assert.Single(frame.Opaque);
            bool farAway = -z >= 100f * scale;
            Assert.Equal(farAway ? far.VertexCount : near.VertexCount, drawn.Mesh.VertexCount);
        }

        // Swapped after merging. Once a frame has been built, the parts must all carry the new
        // material, far ones included, and a build count still at 1 shows that nothing was merged
        // again.
        renderer.SetSharedMaterial(0, new Material("Night"));
        Build();
        Assert.All(batch.Parts, p => Assert.Equal("Night", p.Material.Name));
        Assert.Equal(1, batch.BuildCount);
    }

    [Fact]
    public void Far_forms_merged_over_a_block_take_over_only_once_the_whole_block_is_far()
    {
        World.Environment.FogEnabled = false;
        var root = _host.Engine.CreateObject("city");
        // Two models in neighbouring 50 m cells of one block, 50 m apart.
        var wall = new Material("Wall");
        // With cells of 50 m, x = 10 falls in the first and x = 60 in the second, so the near
        // forms cannot share a part.
        foreach (float x in (float[])[10f, 60f])
        {
            var lod = Batched(root, new Vector3(x, 0f, 10f), MeshTests.Cube(4f), wall).SceneObject.AddComponent<MeshLod>();
            lod.FarMesh = MeshTests.Cube(3.8f);
            lod.Distance = 80f;
        }
        StaticBatching.Combine(root, cellSize: 50f);
        int nearVertices = MeshTests.Cube(4f).VertexCount;

        // Beside the second model, looking back along the row: one near form, one far form.
        _camera.Transform.SetPositionAndRotation(new Vector3(150f, 2f, 10f), Platform.Maths.Rotations.Euler(0f, -90f, 0f));
        var mixed = Build();
        // Two cubes' worth of vertices in two draws means each model appears once, in a part of
        // its own. The merged far part must stay out, as it would draw the nearer model a second
        // time.
        Assert.Equal(2, mixed.Opaque.Sum(d => d.Mesh.VertexCount) / nearVertices);
        Assert.Equal(2, mixed.Opaque.Count);

        // Far from both: the block's one merged far part.
        _camera.Transform.Position = new Vector3(250f, 2f, 10f);
        var far = Build();
        var drawn = Assert.Single(far.Opaque);
        Assert.Equal(2 * MeshTests.Cube(3.8f).VertexCount, drawn.Mesh.VertexCount);
    }

    [Fact]
    public void Lower_quality_switches_to_far_forms_nearer()
    {
        Assert.True(new QualitySettings().LodDistanceScale > 0f);
        var q = new QualitySettings();
        // One settings object is reused, so the values are copied into a tuple before the next
        // level overwrites them.
        var scales = Enumerable.Range(0, QualitySettings.MaxLevel + 1).Select(l =>
        {
            q.SetQualityLevel(l);
            return (q.LodDistanceScale, q.DetailCullFactor, q.DrawDistance);
        }).ToList();
        // Zipping the list with itself shifted by one compares each level with the next.
        // Neighbouring levels may share a LOD scale, but cull factor and draw distance must
        // strictly grow.
        Assert.True(scales.Zip(scales.Skip(1)).All(p =>
            p.First.LodDistanceScale <= p.Second.LodDistanceScale && p.First.DetailCullFactor < p.Second.DetailCullFactor && p.First.DrawDistance < p.Second.DrawDistance));
    }

    [Theory]
    [InlineData(5, 60f, true)]
    [InlineData(5, 80f, false)]
    [InlineData(0, 25f, true)]
    [InlineData(0, 40f, false)]
    public void Merged_small_props_are_cut_at_a_multiple_of_their_size_while_large_ones_reach_the_draw_distance(int level, float distance, bool propDrawn)
    {
        World.Environment.FogEnabled = false;
        World.Quality.SetQualityLevel(level);
        var props = _host.Engine.CreateObject("props");
        Batched(props, new Vector3(0f, 0f, distance), MeshTests.Cube(1f), new Material("Prop"));
        StaticBatching.Combine(props, cellSize: 1000f);
        // The building has its own root and is merged apart from the prop, so each batch is judged
        // by the size of its own models. At 170 m it is still within level 0's draw distance of
        // 180, and it must be drawn in all four rows.
        var buildings = _host.Engine.CreateObject("buildings");
        Batched(buildings, new Vector3(0f, 0f, 170f), MeshTests.Cube(30f), new Material("Wall"));
        StaticBatching.Combine(buildings, cellSize: 1000f);

        var frame = Build();

        Assert.Equal(propDrawn, frame.Opaque.Any(d => d.Material.Name == "Prop"));
        Assert.Contains(frame.Opaque, d => d.Material.Name == "Wall");
    }
}
