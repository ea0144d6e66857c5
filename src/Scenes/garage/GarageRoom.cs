/*
 * Builds the showroom's fixed geometry, shadow and lights in one call to Build, which GarageScene
 * makes before it adds its camera. Each piece is shaped in its own MeshBuilder and passed to Part,
 * which makes it an object under the shared "Showroom" parent; Lamp does the same for the point
 * lights. Floor level is y = 0 and the flat layers above it lie close together, so their heights
 * must be changed as a set.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Common;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.Garage;

/// <summary>
/// The showroom: a round, dark room with a polished floor, a lighter turntable in the middle with a soft shadow
/// where the car stands, a glowing ring of light round the turntable, a key light from above and two coloured
/// rim lights. A few hundred triangles in all.
/// </summary>
public static class GarageRoom
{
    /// <summary>
    /// GarageScene's orbit reaches out to 11 from a focus up to 1.9 off the centre, so a radius
    /// below about 13 would let the camera pass the wall.
    /// </summary>
    public const float RoomRadius = 16f;
    /// <summary>
    /// Walls, ceiling and light panels follow this value, but the lamps have fixed heights up to
    /// 6.5, so a lower room would leave the key light above the ceiling.
    /// </summary>
    public const float RoomHeight = 8f;
    public const float TurntableRadius = 3.4f;

    public static void Build(Scene scene)
    {
        var room = scene.CreateObject("Showroom");
        room.IsStatic = true;

        var floor = new MeshBuilder();
        floor.AddCylinder(new Vector3(0f, -0.05f, 0f), Vector3.UnitY, RoomRadius, 0.1f, segments: 48);
        Part(scene, room, "Floor", floor, new Material("Showroom floor") { Color = new Color(0.13f, 0.14f, 0.16f), Smoothness = 0.8f });

        var walls = new MeshBuilder();
        walls.AddCylinder(new Vector3(0f, RoomHeight * 0.5f, 0f), Vector3.UnitY, RoomRadius, RoomHeight, segments: 48, caps: false);
        // MeshBuilder faces the sides away from the axis and the camera is inside, so the walls
        // need DoubleSided to be seen.
        Part(scene, room, "Walls", walls, new Material("Showroom walls") { Color = new Color(0.2f, 0.22f, 0.27f), Smoothness = 0.1f, DoubleSided = true });

        var ceiling = new MeshBuilder();
        ceiling.AddCylinder(new Vector3(0f, RoomHeight, 0f), Vector3.UnitY, RoomRadius, 0.05f, segments: 48);
        Part(scene, room, "Ceiling", ceiling, new Material("Showroom ceiling") { Color = new Color(0.08f, 0.09f, 0.11f), DoubleSided = true });

        var table = new MeshBuilder();
        table.AddCylinder(new Vector3(0f, -0.02f, 0f), Vector3.UnitY, TurntableRadius, 0.08f, segments: 64);
        Part(scene, room, "Turntable", table, new Material("Turntable") { Color = new Color(0.3f, 0.32f, 0.36f), Smoothness = 0.9f });

        var ring = new MeshBuilder();
        // A full disc under the table, its top at 0.01 against the table's 0.02, so just the band
        // from radius 3.4 to 3.52 shows.
        ring.AddCylinder(new Vector3(0f, -0.03f, 0f), Vector3.UnitY, TurntableRadius + 0.12f, 0.08f, segments: 64);
        Part(scene, room, "Light Ring", ring, new Material("Light ring")
        {
            Color = new Color(0.23f, 0.73f, 0.95f),
            EmissionColor = new Color(0.12f, 0.4f, 0.6f),
        });

        // The soft shadow: one quad under the car with a blurred oval in a small texture.
        const float shadowSize = 6f;
        // Scaling by the quad's own size makes its coordinates run to 6 / 6 = 1, so the texture
        // covers it exactly once.
        var quad = new MeshBuilder { TextureScale = shadowSize };
        float h = shadowSize * 0.5f;
        // At 0.025 the quad clears the table top by 0.005; at the same height the two would
        // flicker.
        quad.AddQuad(new Vector3(-h, 0.025f, h), new Vector3(h, 0.025f, h), new Vector3(h, 0.025f, -h), new Vector3(-h, 0.025f, -h), Vector3.UnitY);
        var shadow = Part(scene, room, "Car Shadow", quad, new Material("Car shadow")
        {
            Color = Color.White,
            MainTexture = ShadowTexture(),
            RenderMode = RenderMode.Transparent,
            Unlit = true,
        });
        shadow.CastShadows = false;
        shadow.ReceiveShadows = false;
        shadow.Transform.LocalRotation = Rotations.Euler(0f, GarageScene.CarYaw, 0f);

        // Light panels on the ceiling over the turntable.
        var panel = new Material("Ceiling light") { Color = Color.White, EmissionColor = new Color(1f, 0.97f, 0.9f) };
        for (int i = 0; i < 3; i++)
        {
            var strip = new MeshBuilder();
            // x comes out as -2.2, 0 and 2.2; the box tops at 7.95 stay below the ceiling's
            // underside at 7.975.
            strip.AddBox(new Vector3((i - 1) * 2.2f, RoomHeight - 0.1f, 0f), new Vector3(0.6f, 0.1f, 6f));
            Part(scene, room, "Ceiling Light " + i, strip, panel).CastShadows = false;
        }

        SceneBasics.AddSun(scene, 62f, 30f, new Color(1f, 0.97f, 0.92f), 0.55f);
        Lamp(scene, room, "Key Light", new Vector3(0f, 6.5f, -2f), new Color(1f, 0.96f, 0.9f), 1.3f, 14f);
        Lamp(scene, room, "Rim Light Blue", new Vector3(-7f, 3f, 5f), new Color(0.3f, 0.6f, 1f), 1.6f, 14f);
        Lamp(scene, room, "Rim Light Warm", new Vector3(7f, 3f, -5f), new Color(1f, 0.6f, 0.3f), 1.3f, 14f);
    }

    /// <summary>A dark oval fading out to clear at its rim, the car's length along the texture's v.</summary>
    private static Texture2D ShadowTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "Car shadow", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u / 0.42f + v * v / 0.85f);
                // Full strength holds up to r = 0.15 and nothing is left from r = 1.15, which
                // across the car is |u| = 0.745, about 2.2 from the quad's middle.
                float a = Math.Clamp(1.15f - r, 0f, 1f);
                // The smoothstep eases both ends of the fade: a = 0.5 gives 0.5, an alpha of 0.4.
                texture.SetPixel(x, y, new Color(0f, 0f, 0f, 0.8f * a * a * (3f - 2f * a)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Returns the renderer so that the caller can switch shadows off for that piece. The material
    /// is shared, not per object: the three ceiling lights use one instance.
    /// </summary>
    private static MeshRenderer Part(Scene scene, SceneObject room, string name, MeshBuilder mesh, Material material)
    {
        var obj = scene.CreateObject(name, room.Transform);
        obj.IsStatic = true;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(name);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static void Lamp(Scene scene, SceneObject room, string name, Vector3 position, Color color, float intensity, float range)
    {
        var lamp = scene.CreateObject(name, room.Transform);
        lamp.Transform.Position = position;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }
}
