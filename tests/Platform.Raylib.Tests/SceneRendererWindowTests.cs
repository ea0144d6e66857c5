/*
 * Renders small scenes through RaylibWindowHost and judges them by the pixels of the last
 * screenshot and by the renderer's statistics. Run holds the shared sequence: open the window,
 * apply renderer settings, build an engine with camera and sun, let the test add its objects, draw
 * the frames and load the picture. The small components at the end act during those frames, one
 * merging geometry and the other changing a mesh, so that uploads and rewrites can be counted.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Platform.Raylib.Rendering;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Raylib.Tests;

/// <summary>Draws small scenes in a real window and reads the screenshot back. Needs a display (Xvfb in CI).</summary>
public class SceneRendererWindowTests
{
    /// <summary>
    /// Skips when DISPLAY is unset or empty. It must come first in a test, before a window is
    /// opened.
    /// </summary>
    private static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");

    /// <summary>
    /// Gives each face its own four corners, 24 vertices and 12 triangles in all, so recalculated
    /// normals stay flat instead of being averaged across the edges.
    /// </summary>
    private static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (n, v) in new[] { (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ) })
        {
            // The face's second in-plane axis. For n = +x and v = +y it is +z, so the first corner
            // is (0.5, 0.5, -0.5).
            var u = Vector3.Cross(n, v);
            var c = n * 0.5f;
            int s = vertices.Count;
            vertices.AddRange([c - u * 0.5f + v * 0.5f, c + u * 0.5f + v * 0.5f, c + u * 0.5f - v * 0.5f, c - u * 0.5f - v * 0.5f]);
            triangles.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        var mesh = new Mesh("Cube");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    private static SceneObject AddCube(Engine engine, Mesh mesh, Vector3 position, Color color)
    {
        var obj = engine.CreateObject("cube");
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Unlit keeps the sun from shading the colour, so the pixel checks can use fixed
        // thresholds.
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material("m") { Color = color, Unlit = true };
        return obj;
    }

    private static (Texture2D Shot, RenderStatistics Stats) Run(Action<Engine> build, int frames, Action<RaylibRenderer>? setup = null)
    {
        // A fresh name for each run keeps screenshots of different runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "streetline-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new RaylibWindowHost(new WindowOptions
            {
                Width = 320,
                Height = 180,
                Frames = frames,
                ScreenshotFolder = folder,
                ScreenshotEvery = 0,
                AntiAliasing = false,
            });
            host.Open();
            // Renderer settings are applied once the window is open but before the first frame is
            // drawn.
            setup?.Invoke(host.Renderer);
            using var engine = new Engine();
            var camera = engine.CreateObject("camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>().FieldOfView = 60f;
            var sun = engine.CreateObject("sun");
            sun.Transform.Rotation = Rotations.Euler(45f, 30f, 0f);
            sun.AddComponent<Light>().Type = LightType.Directional;
            build(engine);
            host.Run(engine);
            var stats = host.Renderer.Statistics!;
            // The statistics have been fetched and the host is still alive at this point; the host
            // itself is disposed when the scope ends, after the engine declared later.
            host.Renderer.Dispose();
            // The picture has to be loaded here, because the finally block deletes the folder it
            // lies in.
            return (Texture2D.Load(host.Screenshots[^1]), stats);
        }
        finally
        {
            // If the window failed before a screenshot was written the folder may not exist, and
            // deleting it would throw and hide the first error.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // A 3D view drawn smaller and scaled up, or smoothed, or handed to the driver a triangle at a time, shows the same
    // picture at the window's size.
    [SkippableTheory]
    [InlineData(1f, false, 0)]
    [InlineData(0.5f, false, 0)]
    [InlineData(1f, true, 0)]
    [InlineData(1f, true, 1)]
    public void Cubes_appear_where_the_left_handed_frame_puts_them_in_front_of_the_sky(float renderScale, bool smoothing, int flushEvery)
    {
        SkipWithoutDisplay();
        var mesh = Cube();
        var (shot, stats) = Run(engine =>
        {
            // Fog would mix its own colour into the cubes and upset the colour checks.
            engine.Rendering.Environment.FogEnabled = false;
            AddCube(engine, mesh, new Vector3(0, 0, 5), Color.Red);
            // +x is to the right of a camera looking along +z, +y is up.
            AddCube(engine, mesh, new Vector3(2.5f, 0, 5), Color.Green);
            AddCube(engine, mesh, new Vector3(0, 1.6f, 5), Color.Blue);
        }, frames: 3, renderer =>
        {
            renderer.RenderScale = renderScale;
            renderer.EdgeSmoothing = smoothing;
            renderer.FlushEveryTriangles = flushEvery;
        });

        // Screenshots are stored bottom row first: y grows upward.
        var center = shot.GetPixel(160, 90);
        // With a vertical field of view of 60 degrees the focal length is 90 / tan(30°), about 156
        // pixels. The green cube's front face at z = 4.5 spans x from 2 to 3, which is 69 to 104
        // pixels right of the centre, so 95 falls on it.
        var right = shot.GetPixel(160 + 95, 90);
        // The blue cube's front face spans y from 1.1 to 2.1, about 38 to 73 pixels above the
        // centre.
        var up = shot.GetPixel(160, 90 + 58);
        // No cube reaches this corner, so it shows the sky.
        var corner = shot.GetPixel(5, 175);
        Assert.True(center.r > 0.8f && center.g < 0.2f, $"centre {center}");
        Assert.True(right.g > 0.8f && right.r < 0.2f, $"right {right}");
        Assert.True(up.b > 0.8f && up.r < 0.2f, $"up {up}");
        Assert.True(corner.b > corner.r, $"sky {corner}");
        Assert.True(stats.DrawCalls >= 1);
    }

    [SkippableFact]
    public void A_changed_mesh_is_rewritten_in_place_and_a_reshaped_one_uploaded_again()
    {
        SkipWithoutDisplay();
        var mesh = Cube();
        mesh.MarkDynamic();
        var (_, stats) = Run(engine =>
        {
            AddCube(engine, mesh, new Vector3(0, 0, 5), Color.White).AddComponent<Denter>().Mesh = mesh;
        }, frames: 12);
        Assert.True(stats.MeshUpdates >= 8, $"updates {stats.MeshUpdates}");
        // One upload is for the first draw, the other for the triangle dropped on frame 6; moving
        // a vertex alone must not cause another.
        Assert.Equal(2, stats.MeshUploads);
    }

    // Merged geometry kept only as its shape is merged again for its upload and draws, a static mesh whose Raylib
    // arrays were freed draws, and the static mesh can still be rewritten.
    [SkippableFact]
    public void Released_copies_still_draw_and_a_static_mesh_is_still_rewritten()
    {
        SkipWithoutDisplay();
        var batched = Cube();
        var rewritten = Cube();
        // Captured by the lambda so that the batch can still be examined after Run has returned.
        BatchOnStart? batcher = null;
        var (shot, stats) = Run(engine =>
        {
            engine.Rendering.Environment.FogEnabled = false;
            var root = engine.CreateObject("block");
            AddCube(engine, batched, new Vector3(0, 0, 5), Color.Red).Transform.SetParent(root.Transform);
            batcher = root.AddComponent<BatchOnStart>();
            // This cube is not a child of the block, so the merge leaves it out and its mesh can
            // go on changing. Unlike in the test above, it is not marked dynamic.
            AddCube(engine, rewritten, new Vector3(2.5f, 0, 5), Color.Green).AddComponent<Denter>().Mesh = rewritten;
        }, frames: 12);
        Assert.NotEmpty(batcher!.Batch!.Parts);
        Assert.All(batcher.Batch.Parts, p => Assert.True(p.Mesh.IsReleased));
        // Releasing the merged copies must not take the source mesh's data with it.
        Assert.True(batched.IsReadable);
        Assert.True(stats.MeshUpdates >= 4, $"updates {stats.MeshUpdates}");
        var center = shot.GetPixel(160, 90);
        var right = shot.GetPixel(160 + 95, 90);
        Assert.True(center.r > 0.8f && center.g < 0.2f, $"centre {center}");
        Assert.True(right.g > 0.8f && right.r < 0.2f, $"right {right}");
    }

    /// <summary>Merges its object once the window draws the engine, as a scene's batching does.</summary>
    private sealed class BatchOnStart : Component
    {
        public StaticBatch? Batch;

        /// <summary>
        /// Start runs once frames are being drawn, when the cube is already a child of this object
        /// and can be merged.
        /// </summary>
        protected override void Start() => Batch = StaticBatching.Combine(SceneObject, releaseMergedCopies: true);
    }

    /// <summary>Moves one vertex every frame; on frame 6 drops a triangle, which changes the mesh's shape.</summary>
    private sealed class Denter : Component
    {
        public Mesh? Mesh;

        protected override void Update()
        {
            var vertices = Mesh!.Vertices;
            vertices[0] += new Vector3(0, 0, -0.01f);
            // Assigned back through the property, so the mesh receives the change even where the
            // getter hands out a copy.
            Mesh.Vertices = vertices;
            if (Time.FrameCount == 6)
            {
                // Skips the first three indices, leaving 33 of 36, or 11 triangles. The equality
                // test on the frame count makes this happen once, so it accounts for a single
                // extra upload.
                Mesh.SetTriangles(Mesh.GetTriangles(0)[3..], 0);
            }
        }
    }
}
