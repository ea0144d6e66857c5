using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.City;

/// <summary>
/// The free-roam props of the city: the speed camera (a pole, a head with its lens and flash, a sign with the
/// target and the reward), the money pickup (a spinning gold coin under a beam of light seen from afar) and the
/// garage entry's marker (a glowing ring on the ground and a caption). Low-poly; one set of meshes and materials is
/// shared by every copy of a prop.
/// </summary>
public sealed class CityFreeRoamProps
{
    /// <summary>Height of the camera head above the ground, metres.</summary>
    public const float CameraHeight = 5.2f;

    /// <summary>Radius of the pickup's trigger, metres.</summary>
    public const float PickupRadius = 3.5f;

    /// <summary>Radius within which a prop wakes its per-frame work (turning, spinning), metres.</summary>
    public const float NearRadius = 90f;

    private readonly Mesh _pole, _head, _lens, _board, _coin, _beam, _ring;
    private readonly Material _metal, _dark, _signFace, _signRim, _flash, _gold, _goldInner, _beamGlow, _ringGlow;

    public CityFreeRoamProps()
    {
        var pole = new MeshBuilder();
        pole.AddCylinder(new Vector3(0f, CameraHeight * 0.5f, 0f), Vector3.UnitY, 0.11f, CameraHeight, segments: 8, caps: false);
        _pole = pole.ToMesh("Camera pole");

        var head = new MeshBuilder();
        head.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.5f, 0.42f, 0.8f));
        head.AddBox(new Vector3(0f, 0.26f, 0.1f), new Vector3(0.62f, 0.06f, 0.95f));
        _head = head.ToMesh("Camera head");
        var lens = new MeshBuilder();
        lens.AddBox(new Vector3(0f, 0f, 0.47f), new Vector3(0.3f, 0.22f, 0.04f));
        _lens = lens.ToMesh("Camera lens");

        var board = new MeshBuilder();
        board.SubMesh = 0;
        board.AddBox(Vector3.Zero, new Vector3(1.9f, 1.5f, 0.06f));
        _board = board.ToMesh("Camera sign");

        var coin = new MeshBuilder();
        coin.AddCylinder(Vector3.Zero, Vector3.UnitZ, 1f, 0.2f, segments: 18);
        coin.SubMesh = 1;
        coin.AddCylinder(Vector3.Zero, Vector3.UnitZ, 0.72f, 0.26f, segments: 18);
        _coin = coin.ToMesh("Coin");
        var beam = new MeshBuilder();
        beam.AddBox(new Vector3(0f, 16f, 0f), new Vector3(0.9f, 32f, 0.9f), topSubMesh: -1, bottomSubMesh: -1);
        _beam = beam.ToMesh("Coin beam");

        var ring = new MeshBuilder();
        const int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0.03f, MathF.Cos(a) * r);
            ring.AddQuad(P(a0, 3.2f), P(a1, 3.2f), P(a1, 3.8f), P(a0, 3.8f), Vector3.UnitY);
        }
        _ring = ring.ToMesh("Garage ring");

        _metal = new Material("Camera pole") { Color = new Color(0.55f, 0.57f, 0.6f), Smoothness = 0.5f };
        _dark = new Material("Camera body") { Color = new Color(0.12f, 0.13f, 0.15f), Smoothness = 0.6f };
        _signFace = new Material("Camera sign") { Color = new Color(0.96f, 0.96f, 0.94f), Smoothness = 0.2f, EmissionColor = new Color(0.18f, 0.18f, 0.17f) };
        _signRim = new Material("Camera sign rim") { Color = new Color(0.85f, 0.08f, 0.06f), Smoothness = 0.3f, EmissionColor = new Color(0.25f, 0.02f, 0.02f) };
        _flash = new Material("Camera flash") { Color = new Color(1f, 1f, 1f), EmissionColor = new Color(3f, 3f, 3f), Unlit = true };
        _gold = new Material("Coin") { Color = new Color(1f, 0.78f, 0.15f), Smoothness = 0.85f, EmissionColor = new Color(0.45f, 0.3f, 0.03f) };
        _goldInner = new Material("Coin face") { Color = new Color(0.85f, 0.55f, 0.05f), Smoothness = 0.7f, EmissionColor = new Color(0.25f, 0.14f, 0.01f) };
        _beamGlow = new Material("Coin beam") { Color = new Color(1f, 0.82f, 0.2f, 0.22f), RenderMode = RenderMode.Additive, Unlit = true, DoubleSided = true };
        _ringGlow = new Material("Garage ring") { Color = new Color(0.23f, 0.73f, 0.95f), EmissionColor = new Color(0.2f, 0.65f, 0.95f), Unlit = true };
    }

    /// <summary>
    /// A speed camera at the roadside: its object stands at <paramref name="pole"/> (at the scene root, since the
    /// first camera of the run outlives the scene), with a trigger of <paramref name="reach"/> metres round the pole
    /// that covers the lanes, and its near zone. Returns the camera.
    /// </summary>
    public SpeedCamera SpeedCamera(Scene scene, string name, Vector3 pole, Vector3 facing, float reach, int[] targets, int reward)
    {
        var root = scene.CreateObject(name);
        root.Transform.SetPositionAndRotation(pole, Rotations.LookRotation(facing));
        Part(scene, root.Transform, "Pole", _pole, _metal, Vector3.Zero);
        var turning = scene.CreateObject("Head", root.Transform);
        turning.Transform.LocalPosition = new Vector3(0f, CameraHeight, 0f);
        Part(scene, turning.Transform, "Housing", _head, _dark, Vector3.Zero);
        Part(scene, turning.Transform, "Lens", _lens, _signRim, Vector3.Zero);
        var flash = Part(scene, turning.Transform, "Flash", _lens, _flash, new Vector3(0f, 0f, 0.02f));
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Color.White;
        light.Range = 28f;
        light.Intensity = 4f;

        // The sign hangs under the head, facing the car with the head.
        var sign = Part(scene, turning.Transform, "Sign", _board, _signRim, new Vector3(0f, -1.9f, 0.1f));
        sign.Transform.LocalScale = new Vector3(1.5f);
        Part(scene, sign.Transform, "Face", _board, _signFace, new Vector3(0f, 0f, 0.035f)).Transform.LocalScale = new Vector3(0.9f, 0.86f, 1f);
        Text(scene, sign.Transform, "Caption", "SPEED CAMERA", new Vector3(0f, 0.52f, 0.08f), 0.12f, new Color(0.1f, 0.1f, 0.12f));
        var target = Text(scene, sign.Transform, "Target", "", new Vector3(-0.1f, 0.08f, 0.08f), 0.4f, new Color(0.85f, 0.08f, 0.06f));
        Text(scene, sign.Transform, "Unit", "km/h", new Vector3(0.68f, -0.04f, 0.08f), 0.1f, new Color(0.1f, 0.1f, 0.12f));
        var rewards = Text(scene, sign.Transform, "Reward", "", new Vector3(0.1f, -0.48f, 0.08f), 0.17f, new Color(0.7f, 0.45f, 0f));
        Text(scene, sign.Transform, "Coins", "$", new Vector3(-0.66f, -0.48f, 0.08f), 0.17f, new Color(0.7f, 0.45f, 0f));

        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Radius = reach;
        var camera = root.AddComponent<SpeedCamera>();
        camera.Target = target;
        camera.Rewards = rewards;
        camera.Flash = flash;
        camera.Reward = reward;
        var handler = root.AddComponent<SpeedCameraHandler>();
        handler.SpeedTarget = targets;
        handler.Turning = turning.Transform;
        Near(scene, root.Transform, handler);
        return camera;
    }

    /// <summary>The money pickup template (inactive): a trigger with a <see cref="MoneyPointCollision"/>, the coin and its beam.</summary>
    public SceneObject MoneyPickup(Scene scene, Transform parent)
    {
        var root = scene.CreateObject("Money Pickup", parent).MakeTemplate();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.2f, 0f);
        trigger.Radius = PickupRadius;
        root.AddComponent<MoneyPointCollision>();
        // What turns to the car is the coin and its beam; the trigger stays put, as the physics likes a static collider.
        var visual = scene.CreateObject("Visual", root.Transform);
        var face = visual.AddComponent<FacePlayer>();
        var coin = Part(scene, visual.Transform, "Coin", _coin, _gold, new Vector3(0f, 1.6f, 0f));
        coin.GetComponent<MeshRenderer>()!.SharedMaterials = [_gold, _goldInner];
        var spin = coin.AddComponent<Spinner>();
        Text(scene, coin.Transform, "Mark Front", "$", new Vector3(0f, 0f, -0.14f), 0.24f, new Color(1f, 0.95f, 0.6f), back: false);
        Text(scene, coin.Transform, "Mark Back", "$", new Vector3(0f, 0f, 0.14f), 0.24f, new Color(1f, 0.95f, 0.6f));
        var light = coin.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.8f, 0.3f);
        light.Range = 9f;
        light.Intensity = 1.6f;
        Part(scene, visual.Transform, "Beam", _beam, _beamGlow, Vector3.Zero);
        Near(scene, root.Transform, face, spin);
        return root;
    }

    /// <summary>
    /// The garage entry's marker under <paramref name="point"/>: a glowing ring on the ground and a caption over it
    /// that faces the car (the garage itself carries its name over the door).
    /// </summary>
    public void GarageMarker(Scene scene, Transform point)
    {
        Part(scene, point, "Ring", _ring, _ringGlow, Vector3.Zero);
        var sign = scene.CreateObject("Sign", point);
        sign.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var face = sign.AddComponent<FacePlayer>();
        Text(scene, sign.Transform, "Caption", "DRIVE IN", Vector3.Zero, 0.5f, new Color(0.35f, 0.85f, 1f));
        Near(scene, point, face);
    }

    private static SceneObject Part(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    /// <summary>A world text on the +z face of its parent, read from in front of it (a text reads along its own forward axis).</summary>
    private static TextMesh Text(Scene scene, Transform parent, string name, string text, Vector3 at, float size, Color color, bool back = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = back ? Rotations.Euler(0f, 180f, 0f) : Quaternion.Identity;
        var mesh = obj.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.FontSize = 64;
        mesh.Color = color;
        return mesh;
    }

    private static void Near(Scene scene, Transform parent, params Component[] targets)
    {
        var zone = scene.CreateObject("Near Zone", parent);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = NearRadius;
        zone.AddComponent<NearZone>().Targets.AddRange(targets);
    }
}
