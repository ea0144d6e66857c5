/*
 * Turns a table of named joint points into two meshes. Build picks the table for the pose and the
 * later steps look points up by string key, so both tables have to hold the same keys. AddTorso,
 * Limb and AddHelmet add faces to the ModelMesh they are given, which remembers its current
 * sub-mesh and swatch: Use has to come before the faces it colours, and a helper leaves its last
 * setting behind. In both tables y is up, +z is forward and the L side lies at negative x.
 */
using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Drivers;

/// <summary>
/// The low-poly driver figure in one pose: a body mesh (sub-mesh 0 the suit, 1 gloves and boots) and a helmet mesh
/// (0 the shell, 1 visor and trim), with the joint points they were posed from. Built from boxes between joints.
/// </summary>
internal sealed class DriverMeshes
{
    private DriverMeshes(Mesh body, Mesh helmet, Dictionary<string, Vector3> joints)
    {
        Body = body;
        Helmet = helmet;
        Joints = joints;
    }

    /// <summary>
    /// The keys Build copies into Joints, in the order DriverParts gives for its joint list; these
    /// names, that dictionary and that order have to change together.
    /// </summary>
    public static readonly string[] JointNames = ["Hips", "Head", "HandL", "HandR", "FootL", "FootR"];

    public Mesh Body { get; }

    public Mesh Helmet { get; }

    public IReadOnlyDictionary<string, Vector3> Joints { get; }

    public static DriverMeshes Build(DriverPose pose)
    {
        var j = pose == DriverPose.Seated ? SeatedJoints() : Standing();
        var body = new ModelMesh();
        AddTorso(body, j);
        // AddTorso ends on sub-mesh 1 in black, so the suit setting has to be restored before the
        // limbs.
        body.Use(0, Swatch.White);
        foreach (var s in new[] { "L", "R" })
        {
            Limb(body, j["Shoulder" + s], j["Elbow" + s], new Vector2(0.11f, 0.11f));
            Limb(body, j["Elbow" + s], j["Hand" + s], new Vector2(0.095f, 0.095f));
            Limb(body, j["Leg" + s], j["Knee" + s], new Vector2(0.15f, 0.16f));
            Limb(body, j["Knee" + s], j["Ankle" + s], new Vector2(0.12f, 0.12f));
        }
        body.Use(1, Swatch.Glove);
        foreach (var s in new[] { "L", "R" })
        {
            body.Box(j["Hand" + s], new Vector3(0.09f, 0.1f, 0.1f));
            body.Box(j["Foot" + s], new Vector3(0.11f, 0.1f, 0.25f));
        }

        var helmet = new ModelMesh();
        var head = j["Head"];
        AddHelmet(helmet, head);

        var joints = new Dictionary<string, Vector3>
        {
            ["Hips"] = j["Hips"],
            ["Head"] = head,
            ["HandL"] = j["HandL"],
            ["HandR"] = j["HandR"],
            ["FootL"] = j["FootL"],
            ["FootR"] = j["FootR"],
        };
        return new DriverMeshes(body.ToMesh($"Driver body {pose}", 2), helmet.ToMesh($"Driver helmet {pose}", 2), joints);
    }

    /// <summary>Hips, torso with its side stripes, neck and belt: the figure without its head and limbs.</summary>
    internal static void AddTorso(ModelMesh body, IReadOnlyDictionary<string, Vector3> j)
    {
        body.Use(0, Swatch.White);
        body.Box(j["Hips"] + new Vector3(0f, 0.04f, 0f), new Vector3(0.36f, 0.2f, 0.24f));
        // Each torso box starts inside the one below it: this one 0.1 above the hips, under the
        // hip box's top at 0.14, so no gap opens when the seated figure leans back.
        Limb(body, j["Hips"] + new Vector3(0f, 0.1f, 0f), j["Chest"], new Vector2(0.38f, 0.22f));
        Limb(body, j["Chest"] - new Vector3(0f, 0.06f, 0f), j["Neck"], new Vector2(0.44f, 0.24f));
        Limb(body, j["Neck"] - new Vector3(0f, 0.04f, 0f), j["Neck"] + new Vector3(0f, 0.06f, 0f), new Vector2(0.11f, 0.11f));
        body.Use(0, Swatch.LightGrey);
        // Suit stripes down the sides of the torso.
        foreach (float side in new[] { -1f, 1f })
        {
            Limb(body, j["Hips"] + new Vector3(side * 0.192f, 0.12f, 0f), j["Chest"] + new Vector3(side * 0.2f, 0f, 0f), new Vector2(0.012f, 0.1f));
        }
        body.Use(1, Swatch.Black);
        body.Box(j["Hips"] + new Vector3(0f, 0.15f, 0f), new Vector3(0.39f, 0.05f, 0.25f));
    }

    /// <summary>The helmet round its centre <paramref name="head"/>: shell and crest (sub-mesh 0), visor and chin (1).</summary>
    /// <summary>How far the helmet's crest rises above the head joint, metres.</summary>
    internal const float HelmetCrown = 0.178f;

    /// <summary>
    /// Places the parts at fixed offsets from the head point without rotation, so the helmet faces
    /// +z in both poses. The crest box is 0.02 high and centred 0.01 below HelmetCrown, so its top
    /// is exactly HelmetCrown; changing the constant moves the crest but not the shell, whose top
    /// stays at 0.165.
    /// </summary>
    internal static void AddHelmet(ModelMesh helmet, Vector3 head)
    {
        helmet.Use(0, Swatch.White);
        helmet.Ball(head, new Vector3(0.155f, 0.165f, 0.175f), 2);
        helmet.Use(0, Swatch.LightGrey);
        helmet.Box(head + new Vector3(0f, HelmetCrown - 0.01f, -0.01f), new Vector3(0.05f, 0.02f, 0.28f));
        helmet.Use(1, Swatch.Visor);
        helmet.Box(head + new Vector3(0f, 0.01f, 0.12f), new Vector3(0.26f, 0.1f, 0.1f));
        helmet.Use(1, Swatch.Charcoal);
        helmet.Box(head + new Vector3(0f, -0.11f, 0.09f), new Vector3(0.22f, 0.07f, 0.1f));
    }

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/> with the given cross-section (x wide, z deep).</summary>
    internal static void Limb(ModelMesh mesh, Vector3 from, Vector3 to, Vector2 section)
    {
        var d = to - from;
        float length = d.Length();
        // Joints that coincide give no direction, and dividing by a zero length would put NaN into
        // the mesh.
        if (length < 1e-4f)
        {
            return;
        }
        var dir = d / length;
        // The box's long side is its local y, so the limb needs the turn that takes UnitY to dir:
        // about their cross product, by the angle between them. The clamp matters because Acos
        // returns NaN for a dot product rounded just past 1.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // Along y the cross product is nearly zero and cannot be normalised: a limb pointing up
        // needs no turn, one pointing down a half turn about x. The standing neck, from 1.46 to
        // 1.56, takes the identity branch.
        var rotation = axis.LengthSquared() < 1e-8f
            ? (dir.Y < 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) : Quaternion.Identity)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        // The box exceeds the joint distance by 0.4 of its thinner side, split between both ends,
        // so limbs overlap at a bend. An upper arm of 0.11 by 0.11 gains 0.022 at each end.
        mesh.Box((from + to) * 0.5f, new Vector3(section.X, length + MathF.Min(section.X, section.Y) * 0.4f, section.Y), rotation);
    }

    internal static Dictionary<string, Vector3> SeatedJoints() => new()
    {
        ["Hips"] = Vector3.Zero,
        ["Chest"] = new(0f, 0.5f, -0.09f),
        ["Neck"] = new(0f, 0.62f, -0.11f),
        ["Head"] = new(0f, 0.8f, -0.1f),
        ["ShoulderL"] = new(-0.23f, 0.56f, -0.1f),
        ["ShoulderR"] = new(0.23f, 0.56f, -0.1f),
        ["ElbowL"] = new(-0.27f, 0.36f, 0.14f),
        ["ElbowR"] = new(0.27f, 0.36f, 0.14f),
        ["HandL"] = new(-0.19f, 0.46f, 0.38f),
        ["HandR"] = new(0.19f, 0.46f, 0.38f),
        ["LegL"] = new(-0.1f, 0f, 0.02f),
        ["LegR"] = new(0.1f, 0f, 0.02f),
        ["KneeL"] = new(-0.12f, 0.1f, 0.46f),
        ["KneeR"] = new(0.12f, 0.1f, 0.46f),
        ["AnkleL"] = new(-0.12f, -0.26f, 0.66f),
        ["AnkleR"] = new(0.12f, -0.26f, 0.66f),
        ["FootL"] = new(-0.12f, -0.29f, 0.72f),
        ["FootR"] = new(0.12f, -0.29f, 0.72f),
    };

    /// <summary>
    /// The foot joints are 0.05 up and the boot boxes 0.1 high, so the soles rest exactly on y 0.
    /// </summary>
    private static Dictionary<string, Vector3> Standing() => new()
    {
        ["Hips"] = new(0f, 0.95f, 0f),
        ["Chest"] = new(0f, 1.38f, 0f),
        ["Neck"] = new(0f, 1.5f, 0f),
        ["Head"] = new(0f, 1.66f, 0f),
        ["ShoulderL"] = new(-0.23f, 1.44f, 0f),
        ["ShoulderR"] = new(0.23f, 1.44f, 0f),
        ["ElbowL"] = new(-0.28f, 1.16f, -0.02f),
        ["ElbowR"] = new(0.28f, 1.16f, -0.02f),
        ["HandL"] = new(-0.3f, 0.9f, 0.04f),
        ["HandR"] = new(0.3f, 0.9f, 0.04f),
        ["LegL"] = new(-0.1f, 0.92f, 0f),
        ["LegR"] = new(0.1f, 0.92f, 0f),
        ["KneeL"] = new(-0.11f, 0.5f, 0.02f),
        ["KneeR"] = new(0.11f, 0.5f, 0.02f),
        ["AnkleL"] = new(-0.11f, 0.1f, 0f),
        ["AnkleR"] = new(0.11f, 0.1f, 0f),
        ["FootL"] = new(-0.11f, 0.05f, 0.05f),
        ["FootR"] = new(0.11f, 0.05f, 0.05f),
    };
}
