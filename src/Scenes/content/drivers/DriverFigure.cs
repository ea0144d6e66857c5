using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Drivers;

/// <summary>
/// The seated driver as a figure of parts a rig can pose: the torso (hips to neck), the head with the helmet, and
/// per side an upper arm, forearm and hand and a thigh, shin and foot. Each part's mesh is built in its own bone's
/// frame, the bone standing at its joint with no turn, so the parts at rest make exactly the one-piece seated figure.
/// </summary>
internal sealed class DriverFigure
{
    /// <summary>One bone: its name, its parent (null for the figure's root), its joint relative to the parent's, its mesh.</summary>
    public sealed record Part(string Name, string? Parent, Vector3 LocalPosition, Mesh Mesh);

    public const string Torso = "Torso", Head = "HeadBone";

    private DriverFigure(List<Part> parts) => Parts = parts;

    /// <summary>Parents before children: the torso, the head, then each side's arm and leg from the root joint out.</summary>
    public IReadOnlyList<Part> Parts { get; }

    public static string UpperArm(string side) => "UpperArm" + side;

    public static string Forearm(string side) => "Forearm" + side;

    public static string Hand(string side) => "HandBone" + side;

    public static string Thigh(string side) => "Thigh" + side;

    public static string Shin(string side) => "Shin" + side;

    public static string Foot(string side) => "FootBone" + side;

    public static DriverFigure Build()
    {
        var j = DriverMeshes.SeatedJoints();
        var parts = new List<Part>();
        // Parts of the same shape on both sides (gloves, boots, shins) share one mesh, so a pair draws in one call.
        var shapes = new Dictionary<(string Kind, Vector3 A, Vector3 B), Mesh>();
        Mesh Shared(string kind, Vector3 a, Vector3 b, Func<Mesh> build)
        {
            if (!shapes.TryGetValue((kind, a, b), out var mesh))
            {
                shapes[(kind, a, b)] = mesh = build();
            }
            return mesh;
        }
        Mesh Limb(string name, Vector3 to, Vector2 section) => Shared("limb", to, new Vector3(section, 0f), () => Segment(name, to, section));
        Mesh Tip(string name, Vector3 centre, Vector3 size) => Shared("end", centre, size, () => End(name, centre, size));

        var torso = new ModelMesh();
        DriverMeshes.AddTorso(torso, j);
        parts.Add(new Part(Torso, null, Vector3.Zero, torso.ToMesh("Driver torso", 2)));

        var helmet = new ModelMesh();
        DriverMeshes.AddHelmet(helmet, Vector3.Zero);
        parts.Add(new Part(Head, null, j["Head"], helmet.ToMesh("Driver helmet", 2)));

        foreach (string s in new[] { "L", "R" })
        {
            parts.Add(new Part(UpperArm(s), null, j["Shoulder" + s], Limb($"Driver upper arm {s}", j["Elbow" + s] - j["Shoulder" + s], new Vector2(0.11f, 0.11f))));
            parts.Add(new Part(Forearm(s), UpperArm(s), j["Elbow" + s] - j["Shoulder" + s], Limb($"Driver forearm {s}", j["Hand" + s] - j["Elbow" + s], new Vector2(0.095f, 0.095f))));
            parts.Add(new Part(Hand(s), Forearm(s), j["Hand" + s] - j["Elbow" + s], Tip($"Driver glove {s}", Vector3.Zero, new Vector3(0.09f, 0.1f, 0.1f))));
            parts.Add(new Part(Thigh(s), null, j["Leg" + s], Limb($"Driver thigh {s}", j["Knee" + s] - j["Leg" + s], new Vector2(0.15f, 0.16f))));
            parts.Add(new Part(Shin(s), Thigh(s), j["Knee" + s] - j["Leg" + s], Limb($"Driver shin {s}", j["Ankle" + s] - j["Knee" + s], new Vector2(0.12f, 0.12f))));
            parts.Add(new Part(Foot(s), Shin(s), j["Ankle" + s] - j["Knee" + s], Tip($"Driver boot {s}", j["Foot" + s] - j["Ankle" + s], new Vector3(0.11f, 0.1f, 0.25f))));
        }
        return new DriverFigure(parts);
    }

    // A suit segment from the bone's joint to the next one (sub-mesh 0, the skin's colour).
    private static Mesh Segment(string name, Vector3 to, Vector2 section)
    {
        var mesh = new ModelMesh();
        mesh.Use(0, Swatch.White);
        DriverMeshes.Limb(mesh, Vector3.Zero, to, section);
        return mesh.ToMesh(name, 2);
    }

    // A glove or boot (sub-mesh 1), centred at a point of the bone's frame.
    private static Mesh End(string name, Vector3 centre, Vector3 size)
    {
        var mesh = new ModelMesh();
        mesh.Use(1, Swatch.Glove);
        mesh.Box(centre, size);
        return mesh.ToMesh(name, 2);
    }
}
