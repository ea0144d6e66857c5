using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Wheels;

/// <summary>
/// The interchangeable wheels: meshes of tyre and rim, and the catalogue the vehicle package's
/// <see cref="WheelCatalog"/> holds. A wheel model turns about its x axis; its outer face (the rim's face) points +x,
/// so a left wheel is the model turned 180 degrees about y. Meshes are one sub-mesh in palette swatches.
/// </summary>
public static class WheelModels
{
    /// <summary>The catalogue in its fixed order: index = wheel id everywhere.</summary>
    public static IReadOnlyList<WheelStyle> Styles { get; } =
    [
        new("STEEL 5", 0, 5, Swatch.LightGrey, Solid: true),
        new("SPLIT 10", 300, 10, Swatch.Chrome),
        new("STAR 5", 450, 5, Swatch.Charcoal),
        new("TRIDENT 3", 600, 3, Swatch.Gold),
        new("CROSS 4", 750, 4, Swatch.White),
        new("TWIN 6", 900, 6, Swatch.RimRed, Dished: true),
        new("MESH 8", 1200, 8, Swatch.Steel, Dished: true),
        new("RALLY 6", 1500, 6, Swatch.RimBlue),
    ];

    /// <summary>A mesh of <paramref name="style"/> at its own radius and width.</summary>
    public static Mesh BuildMesh(WheelStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var mesh = new ModelMesh();
        float r = style.Radius;
        float w = style.Width;
        const int sides = 18;
        // Tyre: a tread band with rounded shoulders, then the sidewalls down to the rim.
        mesh.Use(0, Swatch.Rubber);
        mesh.Cylinder(Vector3.Zero, Vector3.UnitX, r, w * 0.8f, sides, caps: false);
        foreach (float side in new[] { -1f, 1f })
        {
            mesh.Cylinder(new Vector3(side * w * 0.45f, 0f, 0f), side * Vector3.UnitX, r, w * 0.1f, sides, caps: false, topRadius: r * 0.93f);
        }
        float rimR = r * 0.66f;
        float face = w * 0.5f;
        Ring(mesh, face, r * 0.93f, rimR, sides, Vector3.UnitX);
        Ring(mesh, -face, r * 0.93f, rimR, sides, -Vector3.UnitX);

        // Rim: the barrel, a dark back plate, spokes and the hub.
        float dish = style.Dished ? 0.06f : 0.025f;
        mesh.Use(0, style.Rim);
        mesh.Cylinder(new Vector3(face - dish * 0.5f, 0f, 0f), Vector3.UnitX, rimR, dish, sides, caps: false);
        mesh.Use(0, Swatch.Black);
        mesh.Cylinder(new Vector3(face - dish - 0.01f, 0f, 0f), Vector3.UnitX, rimR, 0.02f, sides);
        mesh.Use(0, style.Rim);
        float spokeX = face - dish * 0.6f;
        if (style.Solid)
        {
            mesh.Cylinder(new Vector3(face - dish, 0f, 0f), Vector3.UnitX, rimR * 0.98f, 0.02f, sides);
            mesh.Use(0, Swatch.Black);
            for (int i = 0; i < style.Spokes; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / style.Spokes;
                mesh.Box(new Vector3(face - dish + 0.012f, MathF.Cos(a) * rimR * 0.62f, MathF.Sin(a) * rimR * 0.62f), new Vector3(0.01f, rimR * 0.22f, rimR * 0.22f));
            }
            mesh.Use(0, style.Rim);
        }
        else
        {
            for (int i = 0; i < style.Spokes; i++)
            {
                float a = MathF.Tau * i / style.Spokes;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                float width = MathF.Min(0.1f, 0.9f / style.Spokes + 0.015f);
                mesh.Box(Vector3.Transform(new Vector3(spokeX, rimR * 0.55f, 0f), turn), new Vector3(0.03f, rimR * 0.9f, width), turn);
            }
        }
        mesh.Cylinder(new Vector3(face - dish * 0.4f, 0f, 0f), Vector3.UnitX, rimR * 0.24f, dish * 0.8f + 0.02f, 8);
        mesh.Use(0, Swatch.Chrome);
        mesh.Cylinder(new Vector3(face - dish * 0.4f + 0.015f, 0f, 0f), Vector3.UnitX, rimR * 0.1f, dish * 0.8f + 0.02f, 6);
        return mesh.ToMesh("Wheel " + style.Name);
    }

    /// <summary>Beyond this distance, metres at full quality, a wheel is drawn in its far form (about 10 pixels high at 720 lines).</summary>
    public const float FarDistance = 40f;

    /// <summary>
    /// The far form of <paramref name="style"/>: a ten-sided tyre with the rim's colour on both faces, an eighth of
    /// the near mesh's triangles, in the same single sub-mesh.
    /// </summary>
    public static Mesh BuildFarMesh(WheelStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var mesh = new ModelMesh();
        float r = style.Radius;
        float w = style.Width;
        const int sides = 10;
        mesh.Use(0, Swatch.Rubber);
        mesh.Cylinder(Vector3.Zero, Vector3.UnitX, r, w, sides, caps: false);
        Ring(mesh, w * 0.5f, r, r * 0.66f, sides, Vector3.UnitX);
        Ring(mesh, -w * 0.5f, r, r * 0.66f, sides, -Vector3.UnitX);
        mesh.Use(0, style.Rim);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (w * 0.5f - 0.01f);
            mesh.Cylinder(new Vector3(x, 0f, 0f), side * Vector3.UnitX, r * 0.66f, 0.02f, sides);
        }
        return mesh.ToMesh("Wheel far " + style.Name);
    }

    /// <summary>
    /// A wheel object of <paramref name="style"/> under <paramref name="parent"/>, drawing <paramref name="mesh"/>
    /// (from <see cref="BuildMesh"/>) with the shared gloss palette.
    /// </summary>
    public static SceneObject CreateObject(Scene scene, WheelStyle style, Mesh mesh, Material material, Transform? parent = null, Mesh? farMesh = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var wheel = scene.CreateObject("Wheel " + style.Name, parent);
        wheel.AddComponent<MeshFilter>().SharedMesh = mesh;
        wheel.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (farMesh is not null)
        {
            var lod = wheel.AddComponent<MeshLod>();
            lod.FarMesh = farMesh;
            lod.Distance = FarDistance;
        }
        return wheel;
    }

    private static void Ring(ModelMesh mesh, float x, float outer, float inner, int sides, Vector3 facing)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            Vector3 P(float radius, float a) => new(x, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            mesh.QuadFacing(P(inner, a0), P(outer, a0), P(outer, a1), P(inner, a1), facing);
        }
    }
}
