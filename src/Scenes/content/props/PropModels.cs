/*
 * Models the city's props from boxes, cylinders, cones and balls collected in a ModelMesh. A
 * public method asks the library's mesh cache for a mesh by string key and hands it a lambda that
 * models the shape; Static then puts the mesh and one of the library's materials on a new scene
 * object. The key has to carry whatever changes the shape, or two different props would share one
 * mesh. The street lamp, car park and garage add child objects for what needs its own material,
 * light, text or movement. Shapes are in metres, y up, with the ground at y 0.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Props;

/// <summary>
/// Trees, the park's pieces, street furniture, lamps and barriers, the garage building and the car park's markings.
/// Each is a static object (origin on the ground) drawing one shared mesh in palette swatches, so the city batches
/// them into few draws. Meshes are built once per library; variants come from a seed.
/// </summary>
public sealed class PropModels
{
    /// <summary>Number of shape variants per tree kind.</summary>
    public const int TreeVariants = 3;

    /// <summary>
    /// Source of both the mesh cache and the materials; this class keeps no other state.
    /// </summary>
    private readonly ModelLibrary _library;

    internal PropModels(ModelLibrary library) => _library = library;

    /// <summary>A tree of <paramref name="kind"/>; <paramref name="seed"/> picks one of the variants.</summary>
    public SceneObject Tree(Scene scene, TreeKind kind, int seed, Transform? parent = null)
    {
        // The cast to uint keeps the remainder in 0 to 2 for negative seeds as well: -2 becomes
        // 4294967294, which leaves 2, where a signed remainder would give -2 and so a variant that
        // does not exist.
        int variant = (int)((uint)seed % TreeVariants);
        var mesh = _library.CachedMesh($"tree {kind} {variant}", () => TreeMesh(kind, variant).ToMesh($"Tree {kind} {variant}"));
        return Static(scene, "Tree", mesh, parent, _library.Materials.Foliage);
    }

    /// <summary>A raised patch of lawn, <paramref name="width"/> x <paramref name="depth"/> metres, with a kerb.</summary>
    public SceneObject GrassPatch(Scene scene, float width, float depth, Transform? parent = null)
    {
        // Sizes enter the key with two decimals, so patches 4.001 and 4.004 metres wide share one
        // mesh, shaped by whichever was built first.
        var mesh = _library.CachedMesh($"grass {width:F2} {depth:F2}", () =>
        {
            var m = new ModelMesh();
            m.Use(0, Swatch.Kerb);
            m.Box(new Vector3(0f, 0.06f, 0f), new Vector3(width, 0.12f, depth), bottom: false);
            m.Use(0, Swatch.Grass);
            // The lawn's top is at 0.135, 0.015 above the kerb's. It is inset by 0.15 on each
            // side, which is the strip of kerb left showing, so width and depth have to exceed 0.3
            // for any lawn to remain.
            m.Box(new Vector3(0f, 0.125f, 0f), new Vector3(width - 0.3f, 0.02f, depth - 0.3f), bottom: false);
            return m.ToMesh("Grass patch");
        });
        return Static(scene, "Grass", mesh, parent, _library.Materials.Foliage);
    }

    /// <summary>A park path <paramref name="length"/> metres along z and <paramref name="width"/> wide, lying on a lawn.</summary>
    public SceneObject Path(Scene scene, float length, float width, Transform? parent = null)
    {
        var mesh = _library.CachedMesh($"path {length:F2} {width:F2}", () =>
        {
            var m = new ModelMesh();
            m.Use(0, Swatch.Path);
            // The slab spans y 0.13 to 0.15 and so cuts just into a grass patch, whose top is
            // 0.135. The path object therefore belongs at the patch's own ground height, not on
            // top of its lawn.
            m.Box(new Vector3(0f, 0.14f, 0f), new Vector3(width, 0.02f, length), bottom: false);
            m.Use(0, Swatch.Gravel);
            foreach (float x in new[] { -width * 0.5f, width * 0.5f })
            {
                // The edging is centred on the path's edges, so the whole prop is 0.12 wider than
                // the width asked for, and its top stands 0.02 above the slab.
                m.Box(new Vector3(x, 0.15f, 0f), new Vector3(0.12f, 0.04f, length), bottom: false);
            }
            return m.ToMesh("Path");
        });
        return Static(scene, "Path", mesh, parent, _library.Materials.Palette);
    }

    /// <summary>A flower bed: a round of soil with flowers.</summary>
    public SceneObject FlowerBed(Scene scene, float radius, int seed, Transform? parent = null)
    {
        var mesh = _library.CachedMesh($"flowers {radius:F2} {seed}", () =>
        {
            var m = new ModelMesh();
            // The same seed repeats the same bed. The seed is part of the key too, so each
            // different seed costs another mesh; callers that want few draws should reuse a small
            // set.
            var rng = new Random(seed);
            m.Use(0, Swatch.Kerb);
            m.Cylinder(new Vector3(0f, 0.15f, 0f), Vector3.UnitY, radius, 0.3f, 10);
            m.Use(0, Swatch.Soil);
            m.Cylinder(new Vector3(0f, 0.31f, 0f), Vector3.UnitY, radius - 0.12f, 0.02f, 10);
            for (int i = 0; i < 14; i++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                // The square root spreads the flowers evenly over the disc; a plain random radius
                // would crowd them in the middle. Taking 0.3 off the radius keeps them on the
                // soil, which ends 0.12 inside the kerb's edge.
                float r = (float)Math.Sqrt(rng.NextDouble()) * (radius - 0.3f);
                // The test for multiples of 3 comes first, so 0, 3, 6, 9 and 12 are leaves; of the
                // rest the even ones (2, 4, 8, 10) take Flower and the odd ones FlowerYellow.
                m.Use(0, i % 3 == 0 ? Swatch.LeafLight : i % 2 == 0 ? Swatch.Flower : Swatch.FlowerYellow);
                // Detail 1 leaves the cube's faces unsplit, so a flower is a block of only six
                // quads with its corners on the ellipsoid.
                m.Ball(new Vector3(MathF.Cos(a) * r, 0.42f, MathF.Sin(a) * r), new Vector3(0.16f, 0.12f, 0.16f), 1);
            }
            return m.ToMesh("Flower bed");
        });
        return Static(scene, "Flower bed", mesh, parent, _library.Materials.Foliage);
    }

    /// <summary>A fountain for the park's middle.</summary>
    public SceneObject Fountain(Scene scene, Transform? parent = null)
    {
        var mesh = _library.CachedMesh("fountain", () =>
        {
            var m = new ModelMesh();
            m.Use(0, Swatch.Concrete);
            m.Cylinder(new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 2.4f, 0.6f, 14);
            m.Use(0, Swatch.Water);
            // The water disc lies from 0.60 to 0.62, just above the basin's top at 0.6, and leaves
            // a concrete rim 0.25 wide round it.
            m.Cylinder(new Vector3(0f, 0.61f, 0f), Vector3.UnitY, 2.15f, 0.02f, 14);
            m.Use(0, Swatch.Concrete);
            m.Cylinder(new Vector3(0f, 1.1f, 0f), Vector3.UnitY, 0.25f, 1.2f, 8);
            // The larger top radius flares the bowl from 0.9 to 1. It starts at 1.675, inside the
            // column that ends at 1.7, so the two join without a gap.
            m.Cylinder(new Vector3(0f, 1.75f, 0f), Vector3.UnitY, 0.9f, 0.15f, 10, topRadius: 1f);
            m.Use(0, Swatch.Water);
            m.Cone(new Vector3(0f, 1.83f, 0f), Vector3.UnitY, 0.3f, 0.6f, 6);
            return m.ToMesh("Fountain");
        });
        return Static(scene, "Fountain", mesh, parent, _library.Materials.PaletteGloss);
    }

    /// <summary>A park bench facing -z.</summary>
    public SceneObject Bench(Scene scene, Transform? parent = null) => Static(scene, "Bench", _library.CachedMesh("bench", () =>
    {
        var m = new ModelMesh();
        m.Use(0, Swatch.Wood);
        for (int i = 0; i < 3; i++)
        {
            m.Box(new Vector3(0f, 0.45f, -0.16f + i * 0.16f), new Vector3(1.8f, 0.05f, 0.12f));
        }
        m.Box(new Vector3(0f, 0.72f, 0.26f), new Vector3(1.8f, 0.12f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        m.Box(new Vector3(0f, 0.9f, 0.3f), new Vector3(1.8f, 0.12f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        m.Use(0, Swatch.Charcoal);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            // The front leg stops at 0.42, just under the slats. The rear post runs on to 0.9 to
            // carry the two back boards, and the bar below the seat ties both together.
            m.Box(new Vector3(x, 0.21f, -0.15f), new Vector3(0.06f, 0.42f, 0.06f));
            m.Box(new Vector3(x, 0.45f, 0.25f), new Vector3(0.06f, 0.9f, 0.06f));
            m.Box(new Vector3(x, 0.41f, 0.05f), new Vector3(0.06f, 0.04f, 0.5f));
        }
        return m.ToMesh("Bench");
    }), parent, _library.Materials.Palette);

    /// <summary>A litter bin.</summary>
    public SceneObject Bin(Scene scene, Transform? parent = null) => Static(scene, "Bin", _library.CachedMesh("bin", () =>
    {
        var m = new ModelMesh();
        m.Use(0, Swatch.SignGreen);
        m.Cylinder(new Vector3(0f, 0.45f, 0f), Vector3.UnitY, 0.28f, 0.8f, 10, topRadius: 0.3f);
        m.Use(0, Swatch.Charcoal);
        // The lid starts at 0.84, 0.01 below the top of the body, and the foot reaches 0.01 above
        // its bottom, so neither joint shows a gap.
        m.Cylinder(new Vector3(0f, 0.88f, 0f), Vector3.UnitY, 0.32f, 0.08f, 10);
        m.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.4f, 0.06f, 0.4f));
        return m.ToMesh("Bin");
    }), parent, _library.Materials.Palette);

    /// <summary>A fire hydrant.</summary>
    public SceneObject Hydrant(Scene scene, Transform? parent = null) => Static(scene, "Hydrant", _library.CachedMesh("hydrant", () =>
    {
        var m = new ModelMesh();
        m.Use(0, Swatch.HydrantRed);
        m.Cylinder(new Vector3(0f, 0.05f, 0f), Vector3.UnitY, 0.2f, 0.1f, 8);
        m.Cylinder(new Vector3(0f, 0.4f, 0f), Vector3.UnitY, 0.13f, 0.6f, 8);
        m.Cylinder(new Vector3(0f, 0.74f, 0f), Vector3.UnitY, 0.16f, 0.08f, 8);
        m.Cone(new Vector3(0f, 0.78f, 0f), Vector3.UnitY, 0.13f, 0.14f, 8);
        m.Use(0, Swatch.Chrome);
        // One cylinder through the body makes both side outlets: it is 0.42 long and the body's
        // radius is 0.13, so 0.08 sticks out at each end.
        m.Cylinder(new Vector3(0f, 0.52f, 0f), Vector3.UnitX, 0.06f, 0.42f, 6);
        m.Cylinder(new Vector3(0f, 0.52f, -0.14f), Vector3.UnitZ, 0.07f, 0.12f, 6);
        return m.ToMesh("Hydrant");
    }), parent, _library.Materials.PaletteGloss);

    /// <summary>A short post keeping cars off a pavement.</summary>
    public SceneObject Bollard(Scene scene, Transform? parent = null) => Static(scene, "Bollard", _library.CachedMesh("bollard", () =>
    {
        var m = new ModelMesh();
        m.Use(0, Swatch.Charcoal);
        m.Cylinder(new Vector3(0f, 0.45f, 0f), Vector3.UnitY, 0.1f, 0.9f, 8);
        m.Use(0, Swatch.White);
        // The band's radius is 0.005 more than the post's; at an equal radius the two surfaces
        // would coincide and flicker.
        m.Cylinder(new Vector3(0f, 0.75f, 0f), Vector3.UnitY, 0.105f, 0.08f, 8);
        return m.ToMesh("Bollard");
    }), parent, _library.Materials.Palette);

    /// <summary>A traffic cone.</summary>
    public SceneObject Cone(Scene scene, Transform? parent = null) => Static(scene, "Cone", _library.CachedMesh("cone", () =>
    {
        var m = new ModelMesh();
        m.Use(0, Swatch.Black);
        m.Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.04f, 0.4f));
        m.Use(0, Swatch.AwningRed);
        m.Cone(new Vector3(0f, 0.04f, 0f), Vector3.UnitY, 0.16f, 0.66f, 8);
        m.Use(0, Swatch.White);
        // The band tapers with the cone under it. At its lower edge, y 0.34, the cone's radius is
        // 0.16 * (1 - 0.30 / 0.66), about 0.087, against the band's 0.092; at the upper edge it is
        // 0.068 against 0.08.
        m.Cylinder(new Vector3(0f, 0.38f, 0f), Vector3.UnitY, 0.092f, 0.08f, 8, topRadius: 0.08f);
        return m.ToMesh("Cone");
    }), parent, _library.Materials.Palette);

    /// <summary>A street lamp: a pole with its arm over +z and a glowing head with a warm point light under it.</summary>
    public SceneObject StreetLamp(Scene scene, Transform? parent = null)
    {
        var lamp = Static(scene, "Street lamp", _library.CachedMesh("lamp", () =>
        {
            var m = new ModelMesh();
            m.Use(0, Swatch.Charcoal);
            m.Cylinder(new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 0.16f, 0.6f, 8);
            m.Cylinder(new Vector3(0f, 3.3f, 0f), Vector3.UnitY, 0.09f, 6.2f, 8, topRadius: 0.07f);
            m.Box(new Vector3(0f, 6.35f, 0.7f), new Vector3(0.08f, 0.08f, 1.5f));
            m.Box(new Vector3(0f, 6.3f, 1.45f), new Vector3(0.4f, 0.16f, 0.7f));
            return m.ToMesh("Lamp post");
        }), parent, _library.Materials.PaletteGloss);
        // The glowing plate is a separate object because it takes another material than the post.
        // Its mesh is modelled in the lamp's own frame, with its height and reach built in, so the
        // object gets no local position here.
        var head = scene.CreateObject("Lamp head", lamp.Transform);
        head.IsStatic = true;
        head.AddComponent<MeshFilter>().SharedMesh = _library.CachedMesh("lamp head", () =>
        {
            var m = new ModelMesh();
            // The plate's top at 6.22 meets the underside of the lamp housing. Without a call to
            // Use it keeps ModelMesh's defaults, sub-mesh 0 and white.
            m.Box(new Vector3(0f, 6.2f, 1.45f), new Vector3(0.32f, 0.04f, 0.6f));
            return m.ToMesh("Lamp head");
        });
        head.AddComponent<MeshRenderer>().SharedMaterial = _library.Materials.LampGlow;
        var glow = scene.CreateObject("Lamp light", lamp.Transform);
        // The light hangs 0.38 below the plate's underside and under the middle of the housing, so
        // moving the arm or housing means changing this position and the plate's as well.
        glow.Transform.LocalPosition = new Vector3(0f, 5.8f, 1.45f);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.82f, 0.55f);
        light.Intensity = 1.2f;
        light.Range = 14f;
        return lamp;
    }

    /// <summary>A guard rail segment <paramref name="length"/> metres along z.</summary>
    public SceneObject Barrier(Scene scene, float length = 4f, Transform? parent = null) => Static(scene, "Barrier", _library.CachedMesh($"barrier {length:F2}", () =>
    {
        var m = new ModelMesh();
        m.Use(0, Swatch.Steel);
        m.Box(new Vector3(0f, 0.62f, 0f), new Vector3(0.06f, 0.32f, length));
        m.Use(0, Swatch.DarkGrey);
        // One post for each full 2 metres plus one, and at least two, because the spacing below
        // divides by posts - 1. A length of 4 gives 3 posts; a length of 1 would give 1 and is
        // raised to 2.
        int posts = Math.Max(2, (int)(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
        {
            // The posts run evenly from 0.1 inside one end to 0.1 inside the other: for a length
            // of 4 they stand at -1.9, 0 and 1.9. Being 0.1 thick, they stay within the segment,
            // so segments laid end to end do not collide.
            float z = -length * 0.5f + 0.1f + (length - 0.2f) * i / (posts - 1);
            m.Box(new Vector3(0.08f, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f));
        }
        return m.ToMesh("Barrier");
    }), parent, _library.Materials.PaletteGloss);

    /// <summary>
    /// Painted bays for <paramref name="bays"/> cars side by side along x (2.6 m wide, 5.2 m deep, opening to -z),
    /// lying on the ground, with a "P" sign at the +x end.
    /// </summary>
    public SceneObject CarParkMarkings(Scene scene, int bays, Transform? parent = null)
    {
        // Checked before anything is created, so a bad count leaves no half-built object in the
        // scene.
        ArgumentOutOfRangeException.ThrowIfLessThan(bays, 1);
        var markings = Static(scene, "Car park", _library.CachedMesh($"car park {bays}", () =>
        {
            var m = new ModelMesh();
            const float bay = 2.6f;
            const float depth = 5.2f;
            float width = bays * bay;
            m.Use(0, Swatch.MarkingWhite);
            // Neighbouring bays share a line, so there is one line more than bays: 3 bays are 7.8
            // wide with lines at -3.9, -1.3, 1.3 and 3.9.
            for (int i = 0; i <= bays; i++)
            {
                m.Box(new Vector3(-width * 0.5f + i * bay, 0.012f, 0f), new Vector3(0.12f, 0.02f, depth), bottom: false);
            }
            // The closing line is 0.12 longer than the bays so that it reaches the outer edges of
            // the end lines, and is moved in by half its thickness to finish level with them at z
            // 2.6.
            m.Box(new Vector3(0f, 0.012f, depth * 0.5f - 0.06f), new Vector3(width + 0.12f, 0.02f, 0.12f), bottom: false);
            m.Use(0, Swatch.MarkingYellow);
            m.Box(new Vector3(0f, 0.012f, -depth * 0.5f - 0.5f), new Vector3(width, 0.02f, 0.1f), bottom: false);
            m.Use(0, Swatch.Charcoal);
            m.Cylinder(new Vector3(width * 0.5f + 1f, 1.2f, -depth * 0.5f), Vector3.UnitY, 0.05f, 2.4f, 6);
            m.Use(0, Swatch.SignBlue);
            m.Box(new Vector3(width * 0.5f + 1f, 2.3f, -depth * 0.5f - 0.06f), new Vector3(0.7f, 0.7f, 0.04f));
            return m.ToMesh("Car park markings");
        }), parent, _library.Materials.Palette);
        var sign = scene.CreateObject("Sign text", markings.Transform);
        // Repeats the board's position from the mesh in numbers, since bay and depth are local to
        // the lambda: 1.3 and 2.6 are their halves and have to change with them. The board's front
        // is at z -2.68, so the text floats 0.01 before it.
        sign.Transform.LocalPosition = new Vector3(bays * 1.3f + 1f, 2.3f, -2.6f - 0.09f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "P";
        text.CharacterSize = 0.55f;
        text.FontSize = 96;
        text.Color = Color.White;
        return markings;
    }

    /// <summary>
    /// The garage: a workshop hall 14 m wide and 12 m deep with a big door in its front (-z) face. The door is its
    /// own child "Door" (pivot at its top edge, so it can be raised), with a lit sign "GARAGE" above it.
    /// </summary>
    public SceneObject Garage(Scene scene, Transform? parent = null)
    {
        // Shared by the hall, the door and the sign, so they stay aligned when a size changes.
        // Being constants, they need no place in the mesh keys.
        const float w = 14f, d = 12f, h = 6.5f, doorW = 6f, doorH = 4f;
        var garage = Static(scene, "Garage", _library.CachedMesh("garage", () =>
        {
            var m = new ModelMesh();
            m.Use(0, Swatch.Slate);
            // Walls around the door opening: left, right and lintel pieces of the front, then the other three sides.
            float side = (w - doorW) * 0.5f;
            // With side at 4 this piece is centred on x -5 and covers -7 to -3, from the corner to
            // the door opening; the next one mirrors it, and the lintel fills y 4 to 6.5 between
            // them.
            m.Box(new Vector3(-(doorW + side) * 0.5f, h * 0.5f, -d * 0.5f + 0.15f), new Vector3(side, h, 0.3f));
            m.Box(new Vector3((doorW + side) * 0.5f, h * 0.5f, -d * 0.5f + 0.15f), new Vector3(side, h, 0.3f));
            m.Box(new Vector3(0f, (h + doorH) * 0.5f, -d * 0.5f + 0.15f), new Vector3(doorW, h - doorH, 0.3f));
            m.Box(new Vector3(0f, h * 0.5f, d * 0.5f - 0.15f), new Vector3(w, h, 0.3f));
            // The side walls are 0.6 shorter than the hall is deep, so they fit between the front
            // and back walls, each 0.3 thick, instead of overlapping them at the corners.
            m.Box(new Vector3(-w * 0.5f + 0.15f, h * 0.5f, 0f), new Vector3(0.3f, h, d - 0.6f));
            m.Box(new Vector3(w * 0.5f - 0.15f, h * 0.5f, 0f), new Vector3(0.3f, h, d - 0.6f));
            m.Use(0, Swatch.DarkGrey);
            m.Box(new Vector3(0f, h + 0.15f, 0f), new Vector3(w + 0.4f, 0.3f, d + 0.4f));
            m.Use(0, Swatch.Asphalt);
            m.Box(new Vector3(0f, 0.01f, 0f), new Vector3(w - 0.6f, 0.02f, d - 0.6f), bottom: false);
            m.Use(0, Swatch.MarkingYellow);
            foreach (float x in new[] { -doorW * 0.5f - 0.2f, doorW * 0.5f + 0.2f })
            {
                // The door's yellow borders cover x 3.05 to 3.35 on each side, just clear of the
                // opening's edge at 3, and stand 0.06 out from the wall's face.
                m.Box(new Vector3(x, doorH * 0.5f, -d * 0.5f - 0.03f), new Vector3(0.3f, doorH, 0.06f));
            }
            m.Use(0, Swatch.SignBlue);
            m.Box(new Vector3(0f, doorH + 1.1f, -d * 0.5f - 0.08f), new Vector3(5f, 1.2f, 0.15f));
            return m.ToMesh("Garage hall");
        }), parent, _library.Materials.Palette);

        // Created directly rather than through Static, which would mark it as static although it
        // is meant to be raised.
        var door = scene.CreateObject("Door", garage.Transform);
        door.Transform.LocalPosition = new Vector3(0f, doorH, -d * 0.5f + 0.1f);
        door.AddComponent<MeshFilter>().SharedMesh = _library.CachedMesh("garage door", () =>
        {
            var m = new ModelMesh();
            for (int i = 0; i < 8; i++)
            {
                m.Use(0, i % 2 == 0 ? Swatch.LightGrey : Swatch.Grey);
                // The slats hang down from the pivot: their centres run from -3.75 to -0.25,
                // filling y -4 to 0 in the door's frame. Moving the mesh up to start at 0 would
                // put the door above its opening.
                m.Box(new Vector3(0f, -doorH + doorH * (i + 0.5f) / 8f, 0f), new Vector3(doorW, doorH / 8f, 0.08f));
            }
            return m.ToMesh("Garage door");
        });
        door.AddComponent<MeshRenderer>().SharedMaterial = _library.Materials.PaletteGloss;

        var sign = scene.CreateObject("Sign text", garage.Transform);
        // The sign board's front is at z -6.155, so the text sits 0.015 before it and is not
        // hidden inside the board.
        sign.Transform.LocalPosition = new Vector3(0f, doorH + 1.1f, -d * 0.5f - 0.17f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "GARAGE";
        text.CharacterSize = 0.8f;
        text.FontSize = 96;
        text.Color = new Color(1f, 0.85f, 0.2f);
        return garage;
    }

    /// <summary>
    /// The common last step of the props. The mesh goes in as a shared mesh, so copies of a prop
    /// point at the same one, and a later change to it would show in each of them.
    /// </summary>
    private static SceneObject Static(Scene scene, string name, Mesh mesh, Transform? parent, Material material)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name, parent);
        obj.IsStatic = true;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Models one tree from kind and variant alone, so the result is repeatable and fits the key
    /// used in Tree. The random seed differs for each pair as long as there are no more than ten
    /// variants.
    /// </summary>
    private static ModelMesh TreeMesh(TreeKind kind, int variant)
    {
        var m = new ModelMesh();
        var rng = new Random(1000 + (int)kind * 10 + variant);
        // Variants 0, 1 and 2 come out at 0.85, 1 and 1.15 times the base size.
        float scale = 0.85f + variant * 0.15f;
        switch (kind)
        {
            case TreeKind.Pine:
                m.Use(0, Swatch.Bark);
                m.Cylinder(new Vector3(0f, 0.6f * scale, 0f), Vector3.UnitY, 0.16f * scale, 1.2f * scale, 6);
                for (int i = 0; i < 3; i++)
                {
                    m.Use(0, i == 1 ? Swatch.Pine : Swatch.LeafDark);
                    // At scale 1 the cones start at 1, 2.3 and 3.6 and are 2.2 high, so each
                    // reaches 0.9 into the next; the trunk ends at 1.2, inside the lowest.
                    float y = (1f + i * 1.3f) * scale;
                    m.Cone(new Vector3(0f, y, 0f), Vector3.UnitY, (1.7f - i * 0.4f) * scale, 2.2f * scale, 7);
                }
                break;
            case TreeKind.Bush:
                for (int i = 0; i < 3; i++)
                {
                    m.Use(0, i == 0 ? Swatch.Leaf : Swatch.LeafDark);
                    // Steps of 2.1 radians put the three balls about a third of a turn apart.
                    // Adding the variant only turns the bush, so its variants differ in rotation
                    // and size.
                    float a = i * 2.1f + variant;
                    // The centre is 0.45 up and the vertical radius 0.5, so the balls dip slightly
                    // into the ground and leave no gap.
                    m.Ball(new Vector3(MathF.Cos(a) * 0.35f, 0.45f, MathF.Sin(a) * 0.35f) * scale, new Vector3(0.6f, 0.5f, 0.6f) * scale, 2);
                }
                break;
            default:
                m.Use(0, Swatch.Bark);
                m.Cylinder(new Vector3(0f, 1.3f * scale, 0f), Vector3.UnitY, 0.2f * scale, 2.6f * scale, 6, topRadius: 0.14f * scale);
                // The branch is tilted by 0.6 radians so that its outer end rises; its inner end
                // stays inside the trunk.
                m.Box(new Vector3(0.35f, 2.3f, 0f) * scale, new Vector3(0.7f, 0.12f, 0.12f) * scale, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f));
                var greens = new[] { Swatch.Leaf, Swatch.LeafLight, Swatch.LeafDark };
                for (int i = 0; i < 4; i++)
                {
                    m.Use(0, greens[(i + variant) % greens.Length]);
                    // The first ball draws an angle that its zero radius cancels, and no height;
                    // the other three draw both. The order of the draws is fixed, so adding,
                    // removing or moving one reshapes the existing trees.
                    float a = i * 1.7f + (float)rng.NextDouble();
                    float r = i == 0 ? 0f : 0.9f;
                    var c = new Vector3(MathF.Cos(a) * r, 3.4f + (i == 0 ? 0.6f : (float)rng.NextDouble() * 0.5f), MathF.Sin(a) * r) * scale;
                    float size = (i == 0 ? 1.6f : 1.15f) * scale;
                    m.Ball(c, new Vector3(size, size * 0.85f, size), 2);
                }
                break;
        }
        return m;
    }
}
