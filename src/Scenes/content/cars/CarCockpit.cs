using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// What the driver works in a car: a steering wheel in front of the seat with a grip at each side for the hands, two
/// pedals in the footwell, a point ahead to look at, and the <see cref="IKRacer"/> on the seated figure that puts it
/// all together.
/// </summary>
internal static class CarCockpit
{
    /// <summary>The wheel's rim radius, metres: the seated figure's hands rest at its sides.</summary>
    public const float WheelRadius = 0.19f;

    /// <summary>How far the column leans: the rim's top is nearer the driver than its bottom, degrees.</summary>
    public const float ColumnTilt = 25f;

    // From the seated figure's hips: the wheel's centre between its hands, the pedals under its feet.
    private static readonly Vector3 WheelFromHips = new(0f, 0.46f, 0.33f);
    private static readonly Vector3 PedalFromHips = new(0f, -0.27f, 0.74f);

    public static void Fit(ModelLibrary library, Scene scene, SceneObject root, CarParts parts, SceneObject driver)
    {
        var seat = parts.Seat!;
        // The wheel and pedals are sized and placed with the figure, so a smaller driver in a low car still reaches them.
        float scale = driver.Transform.LocalScale.X;
        var wheel = scene.CreateObject("Steering Wheel", root.Transform);
        wheel.Transform.LocalPosition = seat.LocalPosition + WheelFromHips * scale;
        wheel.Transform.LocalRotation = Rotations.Euler(ColumnTilt, 0f, 0f);
        wheel.Transform.LocalScale = new Vector3(scale);
        wheel.AddComponent<MeshFilter>().SharedMesh = library.CachedMesh("Steering wheel", WheelMesh);
        wheel.AddComponent<MeshRenderer>().SharedMaterial = library.Materials.Palette;
        var steering = wheel.AddComponent<SteeringWheel>();
        parts.SteeringWheel = wheel.Transform;

        var pedals = scene.CreateObject("Pedals", root.Transform);
        pedals.Transform.LocalPosition = seat.LocalPosition + PedalFromHips * scale;
        pedals.Transform.LocalScale = new Vector3(scale);
        pedals.AddComponent<MeshFilter>().SharedMesh = library.CachedMesh("Pedals", PedalMesh);
        pedals.AddComponent<MeshRenderer>().SharedMaterial = library.Materials.Palette;

        var look = scene.CreateObject("Look Target", root.Transform);
        look.Transform.LocalPosition = new Vector3(seat.LocalPosition.X, seat.LocalPosition.Y + 0.8f, steering.LookDistance);
        steering.LookTarget = look.Transform;

        var pose = driver.AddComponent<IKRacer>();
        pose.lookTarget = look.Transform;
        // The grips sit just in front of the rim, where the gloves close round it; a hand's palm faces the hub.
        pose.leftHandTarget = Target(scene, wheel.Transform, "Grip L", new Vector3(-WheelRadius, 0f, -0.02f), Rotations.Euler(-ColumnTilt, 0f, 0f));
        pose.rightHandTarget = Target(scene, wheel.Transform, "Grip R", new Vector3(WheelRadius, 0f, -0.02f), Rotations.Euler(-ColumnTilt, 0f, 0f));
        pose.leftFootTarget = Target(scene, pedals.Transform, "Pedal L", new Vector3(-0.12f, 0.03f, -0.06f), Quaternion.Identity);
        pose.rightFootTarget = Target(scene, pedals.Transform, "Pedal R", new Vector3(0.12f, 0.03f, -0.06f), Quaternion.Identity);
    }

    private static Transform Target(Scene scene, Transform parent, string name, Vector3 local, Quaternion rotation)
    {
        var target = scene.CreateObject(name, parent).Transform;
        target.LocalPosition = local;
        target.LocalRotation = rotation;
        return target;
    }

    // The rim as a ring of short bars, three spokes and a hub, in the wheel's plane (local xy), facing -z.
    private static Mesh WheelMesh()
    {
        var mesh = new ModelMesh();
        mesh.Use(0, Swatch.Charcoal);
        const int bars = 16;
        float bar = 2f * MathF.PI * WheelRadius / bars * 1.1f;
        for (int i = 0; i < bars; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / bars;
            var at = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * WheelRadius;
            mesh.Box(at, new Vector3(0.028f, bar, 0.028f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }
        mesh.Use(0, Swatch.DarkGrey);
        foreach (float a in new[] { 0f, MathF.PI, MathF.PI * 1.5f })
        {
            var mid = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (WheelRadius * 0.5f);
            mesh.Box(mid, new Vector3(WheelRadius, 0.03f, 0.015f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }
        mesh.Box(new Vector3(0f, 0f, 0.01f), new Vector3(0.08f, 0.08f, 0.05f));
        // The column, down into the dashboard.
        mesh.Box(new Vector3(0f, 0f, 0.12f), new Vector3(0.045f, 0.045f, 0.22f));
        return mesh.ToMesh("Steering wheel");
    }

    private static Mesh PedalMesh()
    {
        var mesh = new ModelMesh();
        mesh.Use(0, Swatch.Chrome);
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            mesh.Box(new Vector3(x, 0f, 0f), new Vector3(0.08f, 0.02f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
        }
        return mesh.ToMesh("Pedals");
    }
}
