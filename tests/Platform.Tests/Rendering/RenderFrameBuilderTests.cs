/*
 * Checks how the renderer turns a scene into a frame: culling, grouping, sorting, light choice,
 * static batches, the main camera and the sky. Most tests open a Scene, which owns a headless host
 * and a tagged camera at the origin, place cubes with Add and read the RenderFrame that Build
 * returns. Batch tests put their cubes under one root, pass it to StaticBatching.Combine, change a
 * member and call Build again, because a batch takes in member changes while a frame is built.
 * BuildCount starts at 1 after Combine, so each expected count is one more than the rebuilds so
 * far.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public class RenderFrameBuilderTests
{
    /// <summary>
    /// Owns the host, so each test holds it in a using declaration. Tests that need to control
    /// which cameras exist, or need none, create a bare HeadlessHost instead.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// One mesh shared by the cubes Add makes, so that equal materials can group into one draw.
        /// It has 24 vertices (four for each of six faces) and 36 indices (two triangles a face),
        /// the factors in the counts below.
        /// </summary>
        public readonly Mesh Cube = MeshTests.Cube();
        public readonly Material Solid = new("Solid");
        public readonly Camera Camera;

        public Scene()
        {
            var obj = Host.Engine.CreateObject("camera");
            obj.Tag = Camera.MainCameraTag;
            Camera = obj.AddComponent<Camera>();
            // A fixed aspect keeps the width of the view, and so what gets culled, independent of
            // the device's screen size.
            Camera.AspectOverride = 16f / 9f;
        }

        /// <summary>
        /// Without a material the cube gets Solid, so cubes added with defaults share both mesh and
        /// material. A parent makes the cube a member of whatever batch is later combined from that
        /// root.
        /// </summary>
        public MeshRenderer Add(Vector3 position, Material? material = null, SceneObject? parent = null)
        {
            var obj = Host.Engine.CreateObject("cube", parent?.Transform);
            obj.Transform.Position = position;
            obj.AddComponent<MeshFilter>().SharedMesh = Cube;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material ?? Solid;
            return renderer;
        }

        /// <summary>
        /// A new builder is used for every frame, so nothing kept in a builder carries over. What
        /// persists between two calls lives in the engine's rendering world and its batches.
        /// </summary>
        public RenderFrame Build() => new RenderFrameBuilder().Build(Host.Engine.Rendering, Host.Engine.Rendering.MainCamera);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The camera looks along +z from the origin. The cases are a cube ahead, one behind, one far
    /// outside the side of the view (x 200 at depth 10) and one straight ahead but past the far
    /// range. The renderer's own IsVisible must agree with the frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(200f, 0f, 10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    public void Only_what_lies_in_view_and_in_range_is_drawn(float x, float y, float z, bool drawn)
    {
        using var scene = new Scene();
        var renderer = scene.Add(new Vector3(x, y, z));
        var frame = scene.Build();
        Assert.Equal(drawn, frame.Opaque.Count == 1);
        Assert.Equal(drawn, renderer.IsVisible);
    }

    /// <summary>
    /// The 30 cubes share mesh and material and start at z 20, so they form one draw with Count 30.
    /// The red cube differs in material alone, which is enough for a second draw, and at z 5 it is
    /// nearer and comes first although it was added last.
    /// </summary>
    [Fact]
    public void Copies_of_one_mesh_and_material_become_one_instanced_draw_nearest_group_first()
    {
        using var scene = new Scene();
        for (int i = 0; i < 30; i++)
        {
            scene.Add(new Vector3(i % 5 * 3f, 0f, 20f + i));
        }
        var red = new Material("Red");
        scene.Add(new Vector3(0, 0, 5), red);
        var frame = scene.Build();
        Assert.Equal(2, frame.Opaque.Count);
        Assert.Same(red, frame.Opaque[0].Material);
        Assert.Equal(30, frame.Opaque[1].Count);
    }

    /// <summary>
    /// The two glass cubes share mesh and material yet must stay separate draws, since the text and
    /// the smoke lie between them. By depth the order is 40 (mesh), 30 (text), 25 (particles), 10
    /// (mesh).
    /// </summary>
    [Fact]
    public void Blended_surfaces_and_effects_are_sorted_from_far_to_near()
    {
        using var scene = new Scene();
        var glass = new Material("Glass") { RenderMode = RenderMode.Transparent };
        scene.Add(new Vector3(0, 0, 10), glass);
        scene.Add(new Vector3(0, 0, 40), glass);
        var smoke = scene.Host.Engine.CreateObject("smoke").AddComponent<ParticleSystem>();
        smoke.Transform.Position = new Vector3(0, 0, 25);
        // A point shape and zero speed keep the three particles on the emitter, so the effect
        // sorts at exactly z 25.
        smoke.Shape = ParticleShape.Point;
        smoke.StartSpeedMin = smoke.StartSpeedMax = 0f;
        smoke.Emit(3);
        var text = scene.Host.Engine.CreateObject("sign").AddComponent<TextMesh>();
        text.Text = "HELLO";
        text.Transform.Position = new Vector3(0, 0, 30);

        var frame = scene.Build();
        Assert.Empty(frame.Opaque);
        Assert.Equal(
            [TransparentKind.Mesh, TransparentKind.Text, TransparentKind.Particles, TransparentKind.Mesh],
            frame.Transparent.Select(t => t.Kind));
        // Pairs each entry with its successor, so a single step from near to far anywhere in the
        // list fails the test.
        Assert.True(frame.Transparent.Zip(frame.Transparent.Skip(1)).All(p => p.First.Distance >= p.Second.Distance));
    }

    /// <summary>
    /// Twelve lamps stand at z 10, 20 and on to 120, all ahead of the camera. The first check ties
    /// the count to the quality setting; the second shows that level 2 keeps three and that they
    /// come nearest first.
    /// </summary>
    [Fact]
    public void Only_the_quality_levels_count_of_nearest_lights_is_used()
    {
        using var scene = new Scene();
        for (int i = 0; i < 12; i++)
        {
            var light = scene.Host.Engine.CreateObject("lamp").AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 5f;
            light.Transform.Position = new Vector3(0, 0, 10 + i * 10);
        }
        scene.Host.Engine.Rendering.Quality.SetQualityLevel(2);
        var frame = scene.Build();
        Assert.Equal(scene.Host.Engine.Rendering.Quality.PixelLightCount, frame.Lights.Count);
        Assert.Equal(new[] { 10f, 20f, 30f }, frame.Lights.Select(l => l.Transform.Position.Z));
    }

    /// <summary>
    /// Follows one batch through release, rebuild and release again. Counts and bounds must outlive
    /// the vertex data, because drawing and culling go on using them after the data is gone.
    /// </summary>
    [Fact]
    public void A_batch_that_releases_its_merged_copies_keeps_counts_and_bounds_and_still_rebuilds_from_its_members()
    {
        using var scene = new Scene();
        var root = scene.Host.Engine.CreateObject("city");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 20; i++)
        {
            renderers.Add(scene.Add(new Vector3(i * 4f, 0, 10), parent: root));
        }
        var batch = StaticBatching.Combine(root)!;
        // Taken as a list now, while the merged data is still held; a lazy query would read the
        // parts after the release and compare them with themselves.
        var bounds = batch.Parts.Select(p => p.Mesh.Bounds).ToList();
        int drawn = scene.Build().Opaque.Count;

        // Headless, nothing is drawn: the merged data goes at once.
        batch.ReleaseMergedCopies = true;
        Assert.All(batch.Parts, p => Assert.True(p.Mesh.IsReleased && p.Mesh.HeldBytes == 0));
        // Counts still answer after the release: 20 cubes give 480 vertices and 720 indices.
        // Reading or copying the vertex data itself throws, as the two checks further down show.
        Assert.Equal(20 * 24, batch.Parts.Sum(p => p.Mesh.VertexCount));
        Assert.Equal(20 * 36, batch.Parts.Sum(p => p.Mesh.GetIndexCount(0)));
        Assert.Equal(bounds, batch.Parts.Select(p => p.Mesh.Bounds));
        Assert.True(batch.Parts[0].Mesh.HasNormals);
        Assert.Throws<InvalidOperationException>(() => batch.Parts[0].Mesh.Vertices);
        Assert.Throws<InvalidOperationException>(() => batch.Parts[0].Mesh.Copy());
        Assert.Equal(drawn, scene.Build().Opaque.Count);

        // The members keep their own meshes, so a rebuild merges them again, and releases the new parts too.
        renderers[0].SceneObject.SetActive(false);
        scene.Build();
        Assert.Equal(2, batch.BuildCount);
        Assert.Equal(19 * 24, batch.Parts.Sum(p => p.Mesh.VertexCount));
        Assert.All(batch.Parts, p => Assert.True(p.Mesh.IsReleased));
        Assert.True(scene.Cube.IsReadable);

        // A batch asked to release from the start never holds the data, and its parts have the same shape.
        var twin = scene.Host.Engine.CreateObject("twin");
        for (int i = 0; i < 20; i++)
        {
            scene.Add(new Vector3(i * 4f, 0, 10), parent: twin);
        }
        var born = StaticBatching.Combine(twin, releaseMergedCopies: true)!;
        Assert.All(born.Parts, p => Assert.True(p.Mesh.IsReleased));
        // The twin's cubes stand where the first batch's did, so the bounds are compared with
        // those recorded from all 20 cubes, not with the batch since rebuilt from 19.
        Assert.Equal(bounds, born.Parts.Select(p => p.Mesh.Bounds));
        Assert.Equal(20 * 36, born.Parts.Sum(p => p.Mesh.GetIndexCount(0)));
    }

    /// <summary>
    /// A 10 × 10 grid of cubes, 4 units apart, with x from 0 to 36 and z from 10 to 46. The whole
    /// grid is in view, so the frame holds one static draw per part.
    /// </summary>
    [Fact]
    public void A_static_batch_merges_its_renderers_and_rebuilds_when_one_hides_or_changes_material()
    {
        using var scene = new Scene();
        var root = scene.Host.Engine.CreateObject("city");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 100; i++)
        {
            renderers.Add(scene.Add(new Vector3(i % 10 * 4f, 0, 10 + i / 10 * 4f), parent: root));
        }
        var batch = StaticBatching.Combine(root)!;
        Assert.Equal(100, batch.MemberCount);
        Assert.Equal(100 * 24, batch.Parts.Sum(p => p.Mesh.VertexCount));
        Assert.All(renderers, r => Assert.True(r.IsStaticBatched));
        var frame = scene.Build();
        Assert.Equal(batch.Parts.Count, frame.Opaque.Count);
        Assert.All(frame.Opaque, d => Assert.True(d.IsStatic));

        // The merged geometry sits where the cubes stood, in world space.
        var merged = batch.Parts.SelectMany(p => p.Mesh.Vertices).ToList();
        // The last cube (i = 99) is centred on (36, 0, 46). Its upper far corner is half a unit
        // further on each axis, which gives this point.
        Assert.Contains(new Vector3(36.5f, 0.5f, 46.5f), merged);

        // Two changes made before one Build cost one rebuild, hence BuildCount 2. The hidden cube
        // leaves 99 × 24 vertices, and the recoloured one gets a part of its own.
        renderers[0].SceneObject.SetActive(false);
        renderers[1].SetSharedMaterial(0, new Material("Night"));
        frame = scene.Build();
        Assert.Equal(2, batch.BuildCount);
        Assert.Equal(99 * 24, batch.Parts.Sum(p => p.Mesh.VertexCount));
        Assert.Contains(batch.Parts, p => p.Material.Name == "Night" && p.MemberCount == 1);
    }

    /// <summary>
    /// Merging in the background may change when the work is done but not its result. Parts are
    /// compared by index, so order counts as well as content.
    /// </summary>
    [Fact]
    public void A_batch_merged_in_the_background_has_the_same_parts_in_the_same_order_as_one_merged_at_once()
    {
        using var scene = new Scene();
        var glass = new Material("Glass");
        StaticBatch Build(bool inBackground)
        {
            var root = scene.Host.Engine.CreateObject(inBackground ? "background" : "at once");
            // Several areas and two materials, and one area with more cubes than one merged mesh holds.
            for (int i = 0; i < 3000; i++)
            {
                // The first 2800 cubes form a dense sheet 24.5 wide and 27.5 high at z 5. The
                // other 200 lie on a 10 × 10 grid with a spacing of 30, two to a spot, and so
                // spread over many 40-unit areas.
                var position = i < 2800 ? new Vector3(i % 50 * 0.5f, i / 50 * 0.5f, 5f) : new Vector3(100f + i % 10 * 30f, 0f, 100f + i / 10 % 10 * 30f);
                scene.Add(position, i % 3 == 0 ? glass : null, root);
            }
            // The parts are read straight after this call with no frame in between, so they must
            // already be complete when asked for, background or not.
            return StaticBatching.Combine(root, cellSize: 40f, mergeInBackground: inBackground)!;
        }
        var atOnce = Build(false);
        var background = Build(true);

        Assert.True(atOnce.Parts.Count > 10);
        Assert.Equal(atOnce.Parts.Count, background.Parts.Count);
        for (int i = 0; i < atOnce.Parts.Count; i++)
        {
            var (a, b) = (atOnce.Parts[i], background.Parts[i]);
            Assert.Same(a.Material, b.Material);
            Assert.Equal(a.MemberCount, b.MemberCount);
            Assert.Equal(a.Area, b.Area);
            Assert.Equal(a.Mesh.Vertices, b.Mesh.Vertices);
            Assert.Equal(a.Mesh.Normals, b.Mesh.Normals);
            Assert.Equal(a.Mesh.GetTriangles(0), b.Mesh.GetTriangles(0));
        }
        Assert.Equal(1, background.BuildCount);
    }

    /// <summary>
    /// Merged geometry depends on which members share a material, not on which material it is. If
    /// all members of a part change together, the part can just take the new material; if some
    /// differ, its vertices must be split.
    /// </summary>
    [Fact]
    public void A_material_swap_shared_by_a_whole_merged_draw_shows_without_a_rebuild_and_a_partial_one_rebuilds()
    {
        using var scene = new Scene();
        var root = scene.Host.Engine.CreateObject("city");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            // Far apart, so the cubes fall into several areas.
            renderers.Add(scene.Add(new Vector3(i % 8 * 30f, 0, 10 + i / 8 * 30f), parent: root));
        }
        var batch = StaticBatching.Combine(root, cellSize: 60f)!;
        Assert.True(batch.Parts.Count > 1);
        var night = new Material("Night");
        renderers.ForEach(r => r.SetSharedMaterial(0, night));

        var frame = scene.Build();
        Assert.Equal(1, batch.BuildCount);
        // The count is 1 although the batch has several parts, so it counts a round of swaps and
        // not the parts touched.
        Assert.Equal(1, batch.MaterialSwapCount);
        Assert.All(batch.Parts, p => Assert.Same(night, p.Material));
        Assert.All(frame.Opaque, d => Assert.Same(night, d.Material));
        Assert.Equal(1, batch.BuildCount);

        // One cube back to day splits its draw: the geometry has to be regrouped.
        renderers[0].SetSharedMaterial(0, scene.Solid);
        scene.Build();
        Assert.Equal(2, batch.BuildCount);
        // The cube that went back to Solid now makes up the one part with that material, and the
        // total of 40 × 24 vertices shows that none was lost or doubled in the split.
        Assert.Single(batch.Parts, p => p.Material == scene.Solid);
        Assert.Equal(40 * 24, batch.Parts.Sum(p => p.Mesh.VertexCount));
    }

    /// <summary>
    /// Members 1150 and 700 lie deep in the list of 1200, so a check that covered just the first
    /// members each frame would miss them. Material and active state must show at the next Build,
    /// while an edit within a mesh may take a few frames.
    /// </summary>
    [Fact]
    public void In_a_large_batch_a_changed_member_anywhere_shows_on_the_next_frame_and_an_edit_inside_its_mesh_soon_after()
    {
        using var scene = new Scene();
        var root = scene.Host.Engine.CreateObject("city");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 1200; i++)
        {
            renderers.Add(scene.Add(new Vector3(i % 40 * 4f, 0, 10 + i / 40 * 4f), parent: root));
        }
        var batch = StaticBatching.Combine(root)!;
        scene.Build();

        renderers[1150].SetSharedMaterial(0, new Material("Night"));
        scene.Build();
        Assert.Equal(2, batch.BuildCount);
        renderers[700].SceneObject.SetActive(false);
        scene.Build();
        Assert.Equal(3, batch.BuildCount);
        Assert.Equal(1199 * 24, batch.Parts.Sum(p => p.Mesh.VertexCount));

        // Nothing tells the batch about an edit made inside a member's own mesh: the sweep finds it.
        var mesh = renderers[900].GetComponent<MeshFilter>()!.Mesh!;
        scene.Build();
        Assert.Equal(4, batch.BuildCount);
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + Vector3.UnitY)];
        // Stops at the first rebuild and gives up after ten frames, so the edit has to be found
        // within that many builds.
        for (int frame = 0; frame < 10 && batch.BuildCount == 4; frame++)
        {
            scene.Build();
        }
        Assert.Equal(5, batch.BuildCount);
    }

    /// <summary>
    /// A bare host is used because Scene would add a tagged camera. The tag beats depth (a wins
    /// with 5 against 1), and a disabled camera drops out even when tagged.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_lowest_depth()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        Assert.Null(world.MainCamera);
        var a = host.Engine.CreateObject("a").AddComponent<Camera>();
        a.Depth = 5;
        var b = host.Engine.CreateObject("b").AddComponent<Camera>();
        b.Depth = 1;
        Assert.Same(b, world.MainCamera);
        a.Tag = Camera.MainCameraTag;
        Assert.Same(a, world.MainCamera);
        a.Enabled = false;
        Assert.Same(b, world.MainCamera);
    }

    /// <summary>
    /// Screen x grows to the right and y downwards, in pixels, while the Z of a screen point is its
    /// distance ahead. The middle of 1280 × 720 is (640, 360), so a point to the left has a smaller
    /// X and a point higher up a smaller Y.
    /// </summary>
    [Fact]
    public void Screen_points_and_rays_agree_with_the_left_handed_frame()
    {
        using var scene = new Scene();
        scene.Host.Engine.Device.ScreenWidth = 1280;
        scene.Host.Engine.Device.ScreenHeight = 720;
        var camera = scene.Camera;
        camera.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        // Yaw 90 turns the view to +x; +z is then on the camera's left, +y up.
        var center = camera.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, center.X, 2);
        Assert.Equal(360f, center.Y, 2);
        Assert.Equal(10f, center.Z, 3);
        Assert.True(camera.WorldToScreenPoint(new Vector3(10, 0, 2)).X < 640f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(10, 2, 0)).Y < 360f);
        var (_, direction) = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(1f, direction.X, 4);
    }

    /// <summary>
    /// The sun keeps its direction, pitched 50 degrees, and loses its intensity alone, so
    /// brightness by itself must bring the night. No frame runs in between: the values follow the
    /// light as soon as they are read.
    /// </summary>
    [Fact]
    public void Fading_out_the_sun_turns_the_sky_and_ambient_to_night()
    {
        using var host = new HeadlessHost();
        var sun = host.Engine.CreateObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Rotations.Euler(50f, 0f, 0f);
        var env = host.Engine.Rendering.Environment;
        Assert.Same(sun, env.ActiveSun);
        Assert.Equal(1f, env.Daylight);
        Assert.Equal(env.DayZenithColor, env.CurrentZenithColor);
        sun.Intensity = 0f;
        Assert.Equal(0f, env.Daylight);
        Assert.Equal(env.NightZenithColor, env.CurrentZenithColor);
        Assert.Equal(env.AmbientNightColor, env.CurrentAmbientColor);
    }
}
