/*
 * Dresses a circuit's surroundings with static objects, all hung under a single parent that gets
 * one batching component at the end. The course supplies every placement: a distance along the
 * lap, with an optional sideways offset, gives a point, and the heading there turns the gantry and
 * stands to the road. Ground, gantry and stands are meshes built here and attached through one
 * shared helper, while trees come from the model library. Heights are measured from a common grass
 * level, so moving that level stretches the posts and steps that reach down to it.
 */
using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Props;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// What stands round a circuit: grass with a collider, the start/finish gantry over the line with a chequered
/// band on the road, grandstands along the start straight, and trees spaced along the outside of the barriers
/// wherever they stand clear of every part of the road.
/// </summary>
public static class CircuitScenery
{
    public const float GroundY = -0.3f;

    /// <summary>Trees stand about this far apart along the road, metres.</summary>
    public const float TreeSpacing = 22f;

    public static void Build(Scene scene, CircuitCourse course, ModelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(library);
        var world = scene.CreateObject("Circuit Scenery");
        world.IsStatic = true;
        AddGround(scene, world.Transform, course);
        AddGantry(scene, world.Transform, course);
        AddGrandstands(scene, world.Transform, course);
        AddTrees(scene, world.Transform, course, library);
        world.AddComponent<AutoBatch>().CellSize = 120f;
    }

    /// <summary>
    /// Leaves the new object's transform untouched, so the mesh's coordinates are read in the
    /// parent's frame. It adds no collider; callers that need one add it to their own object.
    /// </summary>
    private static SceneObject Place(Scene scene, Transform parent, string name, Mesh mesh, params Material[] materials)
    {
        var obj = scene.CreateObject(name, parent);
        obj.IsStatic = true;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return obj;
    }

    private static void AddGround(Scene scene, Transform parent, CircuitCourse course)
    {
        // The grass is centred on the mean of 64 points evenly spaced round the lap, so it follows
        // a course laid out far from the origin. A 1280 m lap is sampled every 20 m.
        var centre = Vector3.Zero;
        const int probes = 64;
        for (int i = 0; i < probes; i++)
        {
            centre += course.Point(i * course.LapLength / probes);
        }
        centre /= probes;
        // Height is dropped so that GroundY alone sets the grass level.
        centre.Y = 0f;
        // Half the side length: the grass is 1800 m square.
        const float size = 900f;
        var builder = new MeshBuilder { TextureScale = 8f };
        builder.AddQuad(centre + new Vector3(-size, GroundY, size), centre + new Vector3(size, GroundY, size), centre + new Vector3(size, GroundY, -size), centre + new Vector3(-size, GroundY, -size), Vector3.UnitY);
        var ground = Place(scene, parent, "Ground", builder.ToMesh("Ground"), new Material("Grass") { Color = new Color(0.3f, 0.43f, 0.22f), Smoothness = 0.05f });
        var slab = ground.AddComponent<BoxCollider>();
        // The slab is 4 m thick and centred 2 m under the grass, from -4.3 to -0.3, so its top
        // face coincides with the visible surface. Change thickness and offset together.
        slab.Center = centre + new Vector3(0f, GroundY - 2f, 0f);
        slab.Size = new Vector3(size * 2f, 4f, size * 2f);
        slab.Material = new PhysicsMaterial(0.6f, 0f);
    }

    private static void AddGantry(Scene scene, Transform parent, CircuitCourse course)
    {
        var gantry = scene.CreateObject("Start Finish Gantry", parent);
        gantry.IsStatic = true;
        gantry.Transform.SetPositionAndRotation(course.Point(0f), course.Heading(0f));
        // Post centres stand 3.2 m outside the road's edges; the beam and banner widths derive
        // from the same value.
        float span = course.HalfRoad + 3.2f;
        var steel = new Material("Gantry steel") { Color = new Color(0.22f, 0.23f, 0.26f), Smoothness = 0.4f };
        var banner = new Material("Gantry banner") { Color = new Color(0.85f, 0.1f, 0.12f), Smoothness = 0.2f };
        var white = new Material("Chequer white") { Color = new Color(0.95f, 0.95f, 0.95f) };
        var black = new Material("Chequer black") { Color = new Color(0.06f, 0.06f, 0.07f) };
        var frame = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each post runs from the grass to 7.2 m: with GroundY at -0.3 it is 7.5 m tall,
            // centred at 3.45. The beam's underside is at 7.15, so the two overlap slightly and
            // leave no gap.
            frame.AddBox(new Vector3(side * span, 3.6f + GroundY / 2f, 0f), new Vector3(0.7f, 7.2f - GroundY, 0.7f));
        }
        frame.AddBox(new Vector3(0f, 7.4f, 0f), new Vector3(span * 2f + 0.7f, 0.5f, 0.6f));
        Place(scene, gantry.Transform, "Frame", frame.ToMesh("Gantry frame"), steel);
        var board = new MeshBuilder();
        board.AddBox(new Vector3(0f, 6.2f, 0f), new Vector3(span * 1.4f, 1.6f, 0.3f));
        Place(scene, gantry.Transform, "Banner", board.ToMesh("Gantry banner"), banner);

        // A chequered band across the road on the line, just above the asphalt.
        var light = new MeshBuilder();
        var dark = new MeshBuilder();
        const float cell = 0.75f;
        // Rounded up so the cells reach the far edge. A half width of 5 m gives 10 / 0.75 = 13.3,
        // hence 14 cells, the last trimmed to 0.25 m by the Min below.
        int across = (int)MathF.Ceiling(course.HalfRoad * 2f / cell);
        for (int i = 0; i < across; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                // Odd and even sums of column and row alternate, so neighbouring cells differ in
                // colour, and each colour ends up as one mesh.
                var target = (i + row) % 2 == 0 ? light : dark;
                float x0 = -course.HalfRoad + i * cell, x1 = MathF.Min(x0 + cell, course.HalfRoad);
                float z0 = -cell + row * cell, z1 = z0 + cell;
                target.AddQuad(new Vector3(x0, 0.03f, z1), new Vector3(x1, 0.03f, z1), new Vector3(x1, 0.03f, z0), new Vector3(x0, 0.03f, z0), Vector3.UnitY);
            }
        }
        Place(scene, gantry.Transform, "Line light", light.ToMesh("Line light"), white);
        Place(scene, gantry.Transform, "Line dark", dark.ToMesh("Line dark"), black);
    }

    private static void AddGrandstands(Scene scene, Transform parent, CircuitCourse course)
    {
        var concrete = new Material("Stand concrete") { Color = new Color(0.62f, 0.62f, 0.6f), Smoothness = 0.1f };
        var seats = new Material("Stand seats") { Color = new Color(0.1f, 0.32f, 0.7f), Smoothness = 0.3f };
        var roof = new Material("Stand roof") { Color = new Color(0.85f, 0.86f, 0.88f), Smoothness = 0.3f };
        var steps = new MeshBuilder();
        var rows = new MeshBuilder();
        var top = new MeshBuilder();
        const float length = 36f;
        for (int k = 0; k < 5; k++)
        {
            // Top of tier k, climbing from 0.3 m to 3.5 m. Each tier is a solid box from the grass
            // up to this height, set 1.6 m further back than the one before.
            float y = GroundY + 0.6f + k * 0.8f;
            float depth = 1.6f;
            steps.AddBox(new Vector3(0f, (y + GroundY) / 2f, -(k * depth) - depth / 2f), new Vector3(length, y - GroundY, depth));
            rows.AddBox(new Vector3(0f, y + 0.25f, -(k * depth) - 0.5f), new Vector3(length - 1f, 0.5f, 0.5f));
        }
        top.AddBox(new Vector3(0f, GroundY + 8.5f, -4f), new Vector3(length + 1f, 0.3f, 9f));
        foreach (float x in (ReadOnlySpan<float>)[-length / 2f, 0f, length / 2f])
        {
            // Roof posts reach from the grass to 8.3 m, ending inside the roof slab, which spans
            // 8.05 to 8.35.
            steps.AddBox(new Vector3(x, GroundY + 4.3f, -8.2f), new Vector3(0.4f, 8.6f, 0.4f));
        }
        // Built once and shared by the three stands below.
        var stepsMesh = steps.ToMesh("Stand steps");
        var rowsMesh = rows.ToMesh("Stand seats");
        var topMesh = top.ToMesh("Stand roof");
        // Facing the start straight from its left, behind the barrier.
        foreach (float z in (ReadOnlySpan<float>)[40f, 80f, 120f])
        {
            var stand = scene.CreateObject("Grandstand", parent);
            stand.IsStatic = true;
            var heading = course.Heading(z);
            var pos = course.Point(z, -(course.HalfRoad + 8f));
            // The stand meshes already include GroundY, so their origin must sit at height zero
            // for the steps to meet the grass.
            pos.Y = 0f;
            // The stand's front (+z of its mesh) faces the road: turned a quarter to the right of the road's heading.
            stand.Transform.SetPositionAndRotation(pos, heading * Rotations.Euler(0f, 90f, 0f));
            Place(scene, stand.Transform, "Steps", stepsMesh, concrete);
            Place(scene, stand.Transform, "Seats", rowsMesh, seats);
            Place(scene, stand.Transform, "Roof", topMesh, roof);
            var box = stand.AddComponent<BoxCollider>();
            // One box covers the steps and seats, up to 4.25 m, but not the roof.
            box.Center = new Vector3(0f, 2f, -4f);
            box.Size = new Vector3(length, 4.5f, 8.5f);
        }
    }

    private static void AddTrees(Scene scene, Transform parent, CircuitCourse course, ModelLibrary library)
    {
        var road = new List<Vector3>();
        for (float z = 0f; z < course.LapLength; z += 4f)
        {
            road.Add(course.Point(z));
        }
        float clearance = course.HalfRoad + 7f;
        // The fixed seed repeats the same layout for the same course. Adding, removing or
        // reordering draws changes the trees that follow.
        var random = new Random(5);
        var kinds = Enum.GetValues<TreeKind>();
        for (float z = 6f; z < course.LapLength; z += TreeSpacing)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The start straight's left side has the grandstands.
                if (side < 0f && z < 150f)
                {
                    // The last stand is centred at 120 m and ends near 138 m, so trees on this
                    // side begin beyond it.
                    continue;
                }
                float x = side * (clearance + 2f + (float)random.NextDouble() * 8f);
                var p = course.Point(z + (float)random.NextDouble() * 6f, x);
                // Tests against the whole lap, not just the nearby stretch, because a spot outside
                // one section may lie on another where the course doubles back. Heights are
                // flattened, so only ground distance counts.
                if (road.Any(r => Vector3.DistanceSquared(new Vector3(r.X, 0f, r.Z), new Vector3(p.X, 0f, p.Z)) < clearance * clearance))
                {
                    continue;
                }
                p.Y = GroundY;
                var tree = library.Props.Tree(scene, kinds[random.Next(kinds.Length)], random.Next(), parent);
                tree.Transform.Position = p;
            }
        }
    }
}
