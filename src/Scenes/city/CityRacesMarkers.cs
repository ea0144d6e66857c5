using System.Numerics;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.City;

/// <summary>
/// The things a player sees of the races in the streets: the start-light gantry over each grid, the chequered start
/// line and grid bars, and the entry points, a glowing ring on the road under a column of light with a sign that
/// shows the level and reward of the next race.
/// </summary>
public static class CityRacesMarkers
{
    /// <summary>Height of the gantry's crossbar over the road, metres.</summary>
    public const float GantryHeight = 6.2f;

    /// <summary>Side of the entry point's trigger on the ground and its height, metres.</summary>
    /// <remarks>The trigger stands taller than the probes that look down on the road from a few metres up, so that
    /// such a probe starts inside it and sees the road beneath.</remarks>
    public const float EntrySize = 7f, EntryHeight = 12f;

    /// <summary>Height of the middle of an entry point's sign, metres.</summary>
    public const float SignHeight = 5.2f;

    private static readonly Color RedOn = new(1f, 0.12f, 0.08f);
    private static readonly Color OrangeOn = new(1f, 0.55f, 0.05f);
    private static readonly Color GreenOn = new(0.15f, 1f, 0.3f);

    /// <summary>
    /// A gantry across the road at the start line, <paramref name="halfWidth"/> metres each side of the road's centre,
    /// with two columns of red, orange and green lamps facing the grid. Returns the lights' switch.
    /// </summary>
    public static StartLightsManager Gantry(Scene scene, Transform parent, Vector3 roadCentre, Vector3 direction, float halfWidth, string name)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        var root = scene.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(roadCentre, Rotations.LookRotation(direction));
        var frame = scene.CreateObject("Frame", root.Transform);
        frame.IsStatic = true;
        var mesh = new MeshBuilder();
        float span = halfWidth - 0.4f;
        // Local frame: x across the road, z along the race.
        mesh.AddBox(new Vector3(-span, GantryHeight * 0.5f, 0f), new Vector3(0.35f, GantryHeight, 0.35f));
        mesh.AddBox(new Vector3(span, GantryHeight * 0.5f, 0f), new Vector3(0.35f, GantryHeight, 0.35f));
        mesh.AddBox(new Vector3(0f, GantryHeight, 0f), new Vector3(span * 2f + 0.35f, 0.5f, 0.4f));
        // The lamp housing hangs from the middle of the bar, its lenses facing back down the grid (-z).
        mesh.SubMesh = 1;
        mesh.AddBox(new Vector3(0f, GantryHeight - 1.05f, 0f), new Vector3(1.5f, 1.7f, 0.45f));
        mesh.SubMesh = 2;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 2; column++)
            {
                var c = LampCentre(row, column);
                mesh.AddQuad(c + new Vector3(-0.2f, -0.2f, 0f), c + new Vector3(0.2f, -0.2f, 0f), c + new Vector3(0.2f, 0.2f, 0f), c + new Vector3(-0.2f, 0.2f, 0f), -Vector3.UnitZ);
            }
        }
        frame.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh($"{name} Frame");
        frame.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material("Gantry") { Color = new Color(0.75f, 0.76f, 0.8f), Smoothness = 0.4f },
            new Material("Lamp Housing") { Color = new Color(0.05f, 0.05f, 0.06f), Smoothness = 0.3f },
            new Material("Lamp Off") { Color = new Color(0.12f, 0.12f, 0.14f), Smoothness = 0.8f },
        ];
        _ = right;
        var lights = root.AddComponent<StartLightsManager>();
        lights.Red = [Lamp(scene, root.Transform, 0, 0, RedOn), Lamp(scene, root.Transform, 0, 1, RedOn)];
        lights.Orange = [Lamp(scene, root.Transform, 1, 0, OrangeOn), Lamp(scene, root.Transform, 1, 1, OrangeOn)];
        lights.Green = [Lamp(scene, root.Transform, 2, 0, GreenOn), Lamp(scene, root.Transform, 2, 1, GreenOn)];
        return lights;
    }

    /// <summary>A chequered line across the racing lanes and a white bar in front of each grid slot, just over the asphalt.</summary>
    public static void StartMarkings(Scene scene, Transform parent, Vector3 start, Vector3 direction, float across, IEnumerable<Transform> slots, string name)
    {
        const float y = 0.014f, square = 0.5f;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        var mesh = new MeshBuilder();
        void Patch(int subMesh, Vector3 centre, float width, float along)
        {
            mesh.SubMesh = subMesh;
            var a = right * (width * 0.5f);
            var b = direction * (along * 0.5f);
            var c = centre with { Y = centre.Y + y };
            mesh.AddQuad(c - a - b, c - a + b, c + a + b, c + a - b, Vector3.UnitY);
        }
        int squares = (int)(across / square);
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < squares; k++)
            {
                var centre = start + right * ((k + 0.5f) * square - squares * square * 0.5f) + direction * ((row - 0.5f) * square);
                Patch((k + row) % 2, centre, square, square);
            }
        }
        foreach (var slot in slots)
        {
            Patch(0, slot.Position + direction * 2.6f, 2.2f, 0.2f);
        }
        var paint = scene.CreateObject(name, parent);
        paint.IsStatic = true;
        paint.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(name);
        paint.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material("Start White") { Color = Palette.ColorOf(Swatch.MarkingWhite), Smoothness = 0.2f },
            new Material("Start Black") { Color = Palette.ColorOf(Swatch.Black), Smoothness = 0.2f },
        ];
    }

    /// <summary>A trigger across the road at the start line that counts the laps.</summary>
    public static Finish FinishLine(Scene scene, Transform parent, Vector3 start, Vector3 direction, float width)
    {
        var line = scene.CreateObject("Finish", parent);
        line.Transform.SetPositionAndRotation(start, Rotations.LookRotation(direction));
        var box = line.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(width, 3f, 1.5f);
        return line.AddComponent<Finish>();
    }

    /// <summary>
    /// An entry point: the trigger, a ring glowing on the road, a column of light seen from afar and a sign with the
    /// level and reward, which the point turns to the player.
    /// </summary>
    public static RacePointManager EntryPoint(Scene scene, Transform parent, Vector3 position, bool drift, string name)
    {
        var colour = drift ? new Color(0.2f, 0.85f, 1f) : new Color(1f, 0.75f, 0.1f);
        var point = scene.CreateObject(name, parent);
        point.Transform.Position = position;
        // The first child is the point's marker for the map; the rest is what stands in the street.
        var look = scene.CreateObject("Marker", point.Transform);
        var ring = new MeshBuilder();
        const int segments = 28;
        float inner = 2.9f, outer = 3.5f;
        for (int k = 0; k < segments; k++)
        {
            float a0 = MathF.Tau * k / segments, a1 = MathF.Tau * (k + 1) / segments;
            Vector3 P(float r, float a) => new(MathF.Cos(a) * r, 0.03f, MathF.Sin(a) * r);
            ring.AddQuad(P(inner, a0), P(outer, a0), P(outer, a1), P(inner, a1), Vector3.UnitY);
        }
        var ringObject = scene.CreateObject("Ring", look.Transform);
        ringObject.AddComponent<MeshFilter>().SharedMesh = ring.ToMesh($"{name} Ring");
        ringObject.AddComponent<MeshRenderer>().SharedMaterial = new Material($"{name} Glow") { Color = colour, Unlit = true };

        var column = new MeshBuilder();
        column.AddCylinder(new Vector3(0f, 16f, 0f), Vector3.UnitY, 2.6f, 32f, 16, caps: false);
        var columnObject = scene.CreateObject("Light Column", look.Transform);
        columnObject.AddComponent<MeshFilter>().SharedMesh = column.ToMesh($"{name} Column");
        columnObject.AddComponent<MeshRenderer>().SharedMaterial = new Material($"{name} Beam")
        {
            Color = new Color(colour.r, colour.g, colour.b, 0.13f),
            Unlit = true,
            DoubleSided = true,
            RenderMode = RenderMode.Additive,
        };

        // The sign floats in the column over the ring, high enough to drive under; its text reads towards the
        // point's forward, which faces the player.
        var sign = new MeshBuilder();
        sign.AddBox(new Vector3(0f, SignHeight, 0f), new Vector3(4.4f, 2.2f, 0.14f));
        sign.SubMesh = 1;
        sign.AddBox(new Vector3(0f, SignHeight + 1.16f, 0f), new Vector3(4.4f, 0.12f, 0.16f));
        sign.AddBox(new Vector3(0f, SignHeight - 1.16f, 0f), new Vector3(4.4f, 0.12f, 0.16f));
        var signObject = scene.CreateObject("Sign", look.Transform);
        signObject.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        signObject.AddComponent<MeshFilter>().SharedMesh = sign.ToMesh($"{name} Sign");
        signObject.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material($"{name} Board") { Color = new Color(0.06f, 0.07f, 0.1f), Smoothness = 0.3f },
            new Material($"{name} Trim") { Color = colour, Unlit = true },
        ];
        var manager = point.AddComponent<RacePointManager>();
        manager.isDrift = drift;
        manager.LevelText = SignText(scene, signObject.Transform, new Vector3(0f, SignHeight + 0.45f, 0.1f), "LEVEL 1", 0.5f, colour);
        manager.Rewards = SignText(scene, signObject.Transform, new Vector3(0f, SignHeight - 0.45f, 0.1f), "$5,000", 0.42f, Color.White);

        var trigger = point.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, EntryHeight * 0.5f, 0f);
        trigger.Size = new Vector3(EntrySize, EntryHeight, EntrySize);
        return manager;
    }

    private static TextMesh SignText(Scene scene, Transform parent, Vector3 local, string text, float size, Color colour)
    {
        var label = scene.CreateObject("Text", parent);
        label.Transform.LocalPosition = local;
        // Read from in front of the sign, where the player is: a text reads looking along its own forward.
        label.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var mesh = label.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.FontSize = 64;
        mesh.Color = colour;
        return mesh;
    }

    private static Vector3 LampCentre(int row, int column) =>
        new(column == 0 ? -0.36f : 0.36f, GantryHeight - 0.5f - row * 0.55f, -0.24f);

    private static SceneObject Lamp(Scene scene, Transform gantry, int row, int column, Color colour)
    {
        var lamp = scene.CreateObject($"Lamp {row}{column}", gantry);
        lamp.Transform.LocalPosition = LampCentre(row, column) + new Vector3(0f, 0f, -0.01f);
        var lens = new MeshBuilder();
        lens.AddQuad(new Vector3(-0.21f, -0.21f, 0f), new Vector3(0.21f, -0.21f, 0f), new Vector3(0.21f, 0.21f, 0f), new Vector3(-0.21f, 0.21f, 0f), -Vector3.UnitZ);
        lamp.AddComponent<MeshFilter>().SharedMesh = lens.ToMesh("Lamp Lens");
        lamp.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lamp On") { Color = colour, Unlit = true };
        var flare = lamp.AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Brightness = 1f;
        flare.Size = 0.9f;
        lamp.SetActive(false);
        return lamp;
    }
}
