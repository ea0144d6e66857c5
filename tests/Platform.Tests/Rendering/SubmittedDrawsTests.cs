/*
 * Checks which draws a frame ends up with once visibility sets, far meshes and static merging have
 * had their say. The constructor sets up a host and a camera 2 m up; xUnit creates a new instance
 * for each test case, so no scene is shared between them. Add places a model and Build makes the
 * frame, whose Opaque list and Occluded count are then compared with the expected draws.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

/// <summary>What the frame submits: moving models behind walls, far forms of moving models, plain colours merged into one draw.</summary>
public sealed class SubmittedDrawsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public SubmittedDrawsTests()
    {
        var obj = _host.Engine.CreateObject("camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        _camera = obj.AddComponent<Camera>();
        _camera.AspectOverride = 16f / 9f;
    }

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Without a mesh argument each model gets a new cube, so such models do not share a mesh.
    /// Position is set on the world transform after parenting, and the scale applies to a cube of
    /// unit size.
    /// </summary>
    private MeshRenderer Add(Vector3 position, Material material, Vector3? scale = null, SceneObject? parent = null, Mesh? mesh = null)
    {
        var obj = Engine.CreateObject("model", parent?.Transform);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh ?? MeshTests.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private RenderFrame Build() => new RenderFrameBuilder().Build(Engine.Rendering, Engine.Rendering.MainCamera);

    /// <summary>
    /// The hidden car reaches 1.5 m, below the sets' eye height of 6 m, and stands behind the wall.
    /// The tall box reaches 20 m. From 2 m up, the line over the wall's near edge is at 2 + 84 × 8
    /// / 20 = 35.6 m by then, so the wall does cover the box, yet it must be drawn because the sets
    /// cannot vouch for that height.
    /// </summary>
    [Fact]
    public void A_moving_model_behind_a_wall_is_not_drawn_unless_it_rises_above_the_eye_height_of_the_sets()
    {
        // A 10 m wall across the view 20-30 m ahead; the camera stands 2 m up at the origin looking along +z.
        var builder = new VisibilityGridBuilder(new Bounds2D(-200f, -200f, 200f, 200f), 6f, 300f);
        builder.AddViewpoint(Vector3.Zero);
        var wall = Bounds.FromMinMax(new Vector3(-150f, 0f, 20f), new Vector3(150f, 10f, 30f));
        builder.AddOccluder(wall);
        builder.AddContent(wall);
        Engine.Rendering.Visibility = builder.Build();
        var solid = new Material("Car");
        var hidden = Add(new Vector3(0f, 0.75f, 84f), solid, new Vector3(2f, 1.5f, 4f));
        var inFront = Add(new Vector3(0f, 0.75f, 12f), solid, new Vector3(2f, 1.5f, 4f));
        // Taller than the sets' eye height: the sets know nothing of its height, so it is drawn.
        var tall = Add(new Vector3(30f, 10f, 84f), solid, new Vector3(4f, 20f, 4f));

        var frame = Build();

        Assert.False(hidden.IsVisible);
        Assert.True(inFront.IsVisible);
        Assert.True(tall.IsVisible);
        Assert.Equal(1, frame.Occluded);
    }

    /// <summary>
    /// The far form is set to 40. At level 5 the switch falls between 30 and 50, at level 0 already
    /// between 15 and 25, so a lower quality level shortens the distance.
    /// </summary>
    [Theory]
    [InlineData(5, 30f, false)]
    [InlineData(5, 50f, true)]
    [InlineData(0, 15f, false)]
    [InlineData(0, 25f, true)]
    public void A_moving_model_with_a_far_form_draws_it_beyond_the_switch_distance_scaled_by_quality(int level, float distance, bool far)
    {
        Engine.Rendering.Quality.SetQualityLevel(level);
        var near = MeshTests.Cube();
        var farMesh = MeshTests.Cube();
        // The camera is also at height 2, and the extra half unit puts the cube's near face
        // exactly at the given distance.
        var wheel = Add(new Vector3(0f, 2f, distance + 0.5f), new Material("Wheel"), mesh: near);
        var lod = wheel.SceneObject.AddComponent<MeshLod>();
        lod.FarMesh = farMesh;
        lod.Distance = 40f;

        var drawn = Assert.Single(Build().Opaque);
        Assert.Same(far ? farMesh : near, drawn.Mesh);

        // With the component off, the near mesh is drawn at every tested distance, including those
        // past the switch.
        lod.Enabled = false;
        Assert.Same(near, Assert.Single(Build().Opaque).Mesh);
    }

    /// <summary>
    /// Kerb and pavement differ in colour alone, so they can share one draw. The paint differs in
    /// smoothness, the lamp gives off light and the asphalt has a texture, which leaves four draws
    /// for five models.
    /// </summary>
    [Fact]
    public void Plain_colours_of_one_finish_share_a_draw_with_their_colours_in_the_vertices_and_a_later_change_still_shows()
    {
        var root = Engine.CreateObject("roads");
        var kerb = new Material("Kerb") { Color = new Color(0.7f, 0.7f, 0.7f), Smoothness = 0.1f };
        var pavement = new Material("Pavement") { Color = new Color(0.5f, 0.4f, 0.3f), Smoothness = 0.1f };
        var shiny = new Material("Paint") { Color = new Color(0.1f, 0.3f, 0.8f), Smoothness = 0.6f };
        var glowing = new Material("Lamp") { Color = Color.White, Smoothness = 0.1f, EmissionColor = new Color(1f, 0.8f, 0.5f) };
        var textured = new Material("Asphalt") { Smoothness = 0.1f, MainTexture = new Texture2D(2, 2) };
        foreach (var (material, x) in new[] { (kerb, 0f), (pavement, 2f), (shiny, 4f), (glowing, 6f), (textured, 8f) })
        {
            Add(new Vector3(x, 0f, 10f), material, parent: root);
        }
        var batch = StaticBatching.Combine(root, mergePlainColours: true)!;

        var shared = Assert.Single(batch.Parts, p => p.MemberCount == 2);
        // The shared material is white so that it leaves the vertex colours unchanged when the two
        // are multiplied.
        Assert.Equal(new Color(1f, 1f, 1f), shared.Material.Color);
        Assert.Equal(0.1f, shared.Material.Smoothness);
        Assert.Equal(new[] { kerb.Color, pavement.Color }, shared.Mesh.Colors.Distinct().ToArray());
        // A finish of its own draws apart; light given off and textures are not baked.
        Assert.Equal(["Asphalt", "Lamp", "Plain colours 0.6 small"], batch.Parts.Where(p => p != shared).Select(p => p.Material.Name).Order());
        Assert.Equal(4, Build().Opaque.Count);

        // A baked colour that changes rebuilds once and from then on draws with its own material, so the change shows.
        kerb.Color = new Color(0.9f, 0.2f, 0.2f);
        Build();
        Assert.Equal(2, batch.BuildCount);
        Assert.Contains(batch.Parts, p => p.Material == kerb);
        // Pavement stays in a part with baked colours although it is now alone there. The further
        // Build shows that the changed kerb is not seen as a new change on each frame.
        Assert.Single(batch.Parts, p => p.Mesh.HasColors && p.Mesh.Colors.Contains(pavement.Color));
        Build();
        Assert.Equal(2, batch.BuildCount);
    }

    /// <summary>
    /// The bulbs add up to 4 × 12 = 48 triangles over four areas and join in one part. The kerbs
    /// have 30 × 12 = 360 in each area and keep one part per area, so that culling can still drop
    /// them separately.
    /// </summary>
    [Fact]
    public void Sparse_geometry_is_merged_over_blocks_of_areas_while_dense_geometry_keeps_one_draw_per_area()
    {
        var root = Engine.CreateObject("street");
        var bulb = new Material("Bulb") { EmissionColor = Color.White };
        var kerb = new Material("Kerb");
        // A cube (12 triangles) in each of the four 10 m areas of one block; thirty in each of two areas.
        foreach (var (x, z) in new[] { (1f, 1f), (11f, 1f), (1f, 11f), (11f, 11f) })
        {
            Add(new Vector3(x, 0f, z), bulb, parent: root);
        }
        for (int i = 0; i < 30; i++)
        {
            // The two rows of x run from 1.5 to 8.25 and from 11.5 to 18.25, so each group stays
            // clear of the area border at x 10.
            Add(new Vector3(1.5f + i % 10 * 0.75f, 0f, 12f + i / 10), kerb, parent: root);
            Add(new Vector3(11.5f + i % 10 * 0.75f, 0f, 12f + i / 10), kerb, parent: root);
        }
        var batch = StaticBatching.Combine(root, cellSize: 10f)!;

        Assert.Equal(4, Assert.Single(batch.Parts, p => p.Material == bulb).MemberCount);
        Assert.Equal([30, 30], batch.Parts.Where(p => p.Material == kerb).Select(p => p.MemberCount));
    }
}
