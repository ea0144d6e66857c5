/*
 * Assembles a complete car in the scene from the meshes and materials ModelLibrary hands out, and
 * returns its root object. Create runs the sequence: it checks the handling, fetches the shape and
 * its CarMeshSet, then hangs body, lamps, plates, wheels and driver under the root. The pieces to
 * be found again later are recorded in the root's CarParts, which later steps also read. CarLooks
 * adds ground decals once the lights exist, and Police or RoofSign dresses the special cars last.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content.Drivers;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Cars;

/// <summary>Puts a car's scene objects together from its shared meshes and materials.</summary>
internal static class CarFactory
{
    /// <exception cref="InvalidDataException">The model's handling has a missing or non-physical value; the message names the car.</exception>
    public static SceneObject Create(ModelLibrary library, Scene scene, CarModelInfo info, Transform? parent)
    {
        // Comes before the first CreateObject, so a refused car throws without leaving a
        // half-built object in the scene.
        info.HandlingData.Validate(info.DisplayName);
        var shape = CarDesigns.Get(info.Shape);
        var meshes = library.CarMeshes(shape);
        var m = library.Materials;
        var paint = library.PaintOf(info);
        var glass = info.Role == CarRole.Player ? m.Tint : m.TrafficGlass;

        var root = scene.CreateObject(info.DisplayName, parent);
        var parts = root.AddComponent<CarParts>();
        parts.Info = info;
        parts.Paint = paint;
        parts.TintMaterial = glass;
        parts.WheelRadius = shape.WheelRadius;
        parts.WheelWidth = shape.WheelWidth;
        parts.BodyBounds = meshes.ShellBounds;

        // Materials go by sub-mesh index, so their order has to match the body mesh: paint, trim,
        // glass.
        var body = Part(scene, root, "Body", meshes.Body, paint, m.PaletteGloss, glass);
        parts.BodyRenderers = [body];
        parts.PaintSlots = [CarBodyMesh.PaintSub];
        parts.MultiPos = CarBodyMesh.PaintSub;

        var head = Part(scene, root, "Headlights", meshes.Headlamps, m.Headlight).SceneObject;
        parts.Headlights = head;
        // Left comes first, which makes HeadlightLights[0] the left lamp; the road beam added near
        // the end is tied to that entry.
        foreach (float side in new[] { -1f, 1f })
        {
            var beam = scene.CreateObject(side < 0 ? "HeadlightL" : "HeadlightR", head.Transform);
            beam.Transform.LocalPosition = new Vector3(side * shape.Headlamp.X, shape.Headlamp.Y, shape.FrontZ + 0.05f);
            beam.Transform.LocalRotation = Rotations.Euler(6f, 0f, 0f);
            var light = beam.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.SpotAngle = 55f;
            light.Range = 24f;
            light.Intensity = 1.4f;
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Enabled = false;
            parts.HeadlightLights.Add(light);
        }

        var tail = Part(scene, root, "BrakeLights", meshes.Taillamps, m.TailLight).SceneObject;
        parts.BrakeLights = tail;
        parts.TailLightMaterial = m.TailLight;
        parts.BrakeLightMaterial = m.BrakeLightOn;
        foreach (float side in new[] { -1f, 1f })
        {
            var glow = scene.CreateObject(side < 0 ? "BrakeLightL" : "BrakeLightR", tail.Transform);
            glow.Transform.LocalPosition = new Vector3(side * shape.Taillamp.X, shape.Taillamp.Y, shape.RearZ - 0.15f);
            var light = glow.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 3.5f;
            light.Intensity = 1f;
            light.Color = new Color(1f, 0.1f, 0.06f);
            light.Enabled = false;
            parts.BrakeLightLights.Add(light);
        }

        // CarID counts from zero and the plate from one: CarID 0 reads STL 001, 41 reads STL 042.
        string plate = info.Role == CarRole.Player ? $"STL {info.CarID + 1:000}" : PlateFor(info);
        parts.PlateTexts.Add(Plate(scene, root, meshes.Plate, m.Palette, "PlateFront", new Vector3(0f, shape.FrontPlateY, shape.FrontZ + 0.03f), front: true, plate));
        parts.PlateTexts.Add(Plate(scene, root, meshes.Plate, m.Palette, "PlateRear", new Vector3(0f, shape.RearPlateY, shape.RearZ - 0.03f), front: false, plate));

        // Sets the wheel's centre so that its outer face stands WheelOutboard beyond the body
        // side: half width 0.9, wheel width 0.2 and outboard 0.02 give 0.82, with the outer face
        // at 0.92.
        float wheelX = shape.HalfWidth - shape.WheelWidth * 0.5f + shape.WheelOutboard;
        // Front left, front right, rear left, rear right: the index also picks the name in
        // CarParts.WheelNames and the slot in WheelPoints, so these orders must stay in step. A
        // height of one radius sets the tyre's foot on the root's ground plane, y = 0.
        var spots = new[]
        {
            new Vector3(-wheelX, shape.WheelRadius, shape.FrontAxle),
            new Vector3(wheelX, shape.WheelRadius, shape.FrontAxle),
            new Vector3(-wheelX, shape.WheelRadius, shape.RearAxle),
            new Vector3(wheelX, shape.WheelRadius, shape.RearAxle),
        };
        for (int i = 0; i < 4; i++)
        {
            var mount = scene.CreateObject(CarParts.WheelNames[i], root.Transform);
            mount.Transform.LocalPosition = spots[i];
            parts.WheelPoints.Add(mount.Transform);
            var wheel = library.CreateWheel(scene, info.DefaultTire, mount.Transform, spots[i].X < 0f, shape.WheelRadius);
            wheel.Name = "Wheel";
        }

        var seat = scene.CreateObject("Seat", root.Transform);
        seat.Transform.LocalPosition = shape.Seat;
        parts.Seat = seat.Transform;
        var driver = library.CreateDriver(scene, 0, DriverPose.Seated, seat.Transform);
        // Sized before the rig starts, so its limbs measure their bones at this scale.
        driver.Transform.LocalScale = new Vector3(DriverFit.Scale(shape));
        var driverParts = driver.GetComponent<DriverParts>()!;
        parts.DriverGo = driver;
        parts.DriverBodyRenderers = [.. driverParts.BodyRenderers];
        parts.DriverHelmetRenderers = [.. driverParts.HelmetRenderers];
        if (info.Role == CarRole.Player)
        {
            CarCockpit.Fit(library, scene, root, parts, driver);
        }
        // A closed car gets its driver too, but inactive; CarParts still holds the references to
        // it.
        driver.SetActive(info.IsCabrio);

        CarLooks.AddShadow(root, shape.HalfWidth, shape.RearZ, shape.FrontZ);
        // Needs both light lists filled and the lamps already in place under the root, because
        // each streak's drop to the ground is measured from its light's height over the car.
        CarLooks.AddLights(root, shape.FrontZ, parts.HeadlightLights[0], [.. parts.HeadlightLights, .. parts.BrakeLightLights]);

        // Police is tested first, so a police car named TAXI would get the light bar and no sign.
        // The name must match exactly, capitals included.
        if (info.IsPolice)
        {
            Police(library, scene, root, parts, shape);
        }
        else if (info.DisplayName == "TAXI")
        {
            RoofSign(library, scene, root, shape, "TAXI");
        }
        return root;
    }

    private static MeshRenderer Part(Scene scene, SceneObject root, string name, Mesh mesh, params Material[] materials)
    {
        var obj = scene.CreateObject(name, root.Transform);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    private static TextMesh Plate(Scene scene, SceneObject root, Mesh mesh, Material material, string name, Vector3 position, bool front, string text)
    {
        var plate = scene.CreateObject(name, root.Transform);
        plate.Transform.LocalPosition = position;
        // A text reads from the side its forward axis points away from: the rear plate is read from behind the car
        // (looking along +z), the front plate from ahead (turned round).
        plate.Transform.LocalRotation = front ? Rotations.Euler(0f, 180f, 0f) : Quaternion.Identity;
        plate.AddComponent<MeshFilter>().SharedMesh = mesh;
        plate.AddComponent<MeshRenderer>().SharedMaterial = material;
        var label = scene.CreateObject("Text", plate.Transform);
        // The plate's white face lies at z = -0.006, so the text at -0.008 stands 2 mm in front of
        // it and is not buried in the plate.
        label.Transform.LocalPosition = new Vector3(0f, -0.003f, -0.008f);
        var textMesh = label.AddComponent<TextMesh>();
        textMesh.Text = text;
        textMesh.CharacterSize = 0.085f;
        textMesh.FontSize = 48;
        textMesh.Color = Palette.ColorOf(Swatch.SignBlue);
        return textMesh;
    }

    /// <summary>
    /// Hashes the display name and shape with the 32-bit FNV-1a scheme, char by char, so a model
    /// keeps its plate from run to run; .NET seeds string.GetHashCode anew for each process. Cars
    /// with the same name and shape share a plate.
    /// </summary>
    private static string PlateFor(CarModelInfo info)
    {
        uint hash = 2166136261u;
        foreach (char c in info.DisplayName + info.Shape)
        {
            hash = (hash ^ c) * 16777619u;
        }
        // Takes the hash apart as mixed-base digits: two letters in base 26, then three figures
        // from what is left after dividing by 26 * 26 = 676. A hash of 1000000 gives 14 (O), 7 (H)
        // and 479, so the plate reads OH 479.
        return $"{(char)('A' + hash % 26)}{(char)('A' + hash / 26 % 26)} {hash / 676 % 1000:000}";
    }

    private static void Police(ModelLibrary library, Scene scene, SceneObject root, CarParts parts, CarShape shape)
    {
        var m = library.Materials;
        // The roof is the highest cabin key, and the bar sits at the mean z of the keys within 2
        // cm of it: tops 1.20, 1.42 and 1.41 at z -1.0, -0.5 and 0.3 give z = -0.1. Max throws on
        // an empty sequence, so the shape needs at least one cabin key.
        float roof = shape.Cabin.Max(k => k.Top);
        float z = shape.Cabin.Where(k => k.Top >= roof - 0.02f).Average(k => k.Z);
        var bar = scene.CreateObject("LightBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, roof, z);
        var baseMesh = new ModelMesh();
        baseMesh.Use(0, Swatch.Charcoal);
        baseMesh.Box(new Vector3(0f, 0.04f, 0f), new Vector3(1.1f, 0.06f, 0.28f));
        // The bar has fixed sizes, so its key names no shape; the livery band is cut to the shape
        // and carries shape.Key in its key.
        bar.AddComponent<MeshFilter>().SharedMesh = library.CachedMesh("light bar", () => baseMesh.ToMesh("Light bar"));
        bar.AddComponent<MeshRenderer>().SharedMaterial = m.PaletteGloss;
        var lampMesh = library.CachedMesh("siren lamp", () =>
        {
            var lamp = new ModelMesh();
            lamp.Box(Vector3.Zero, new Vector3(0.44f, 0.1f, 0.24f));
            return lamp.ToMesh("Siren lamp");
        });
        foreach (var (name, x, material, color) in new[]
        {
            ("SirenRed", -0.28f, m.SirenRed, new Color(1f, 0.1f, 0.1f)),
            ("SirenBlue", 0.28f, m.SirenBlue, new Color(0.15f, 0.3f, 1f)),
        })
        {
            var lamp = scene.CreateObject(name, bar.Transform);
            // The bar's top is at 0.07 and a lamp is 0.1 tall, so a centre at 0.12 rests the lamp
            // on the bar.
            lamp.Transform.LocalPosition = new Vector3(x, 0.12f, 0f);
            lamp.AddComponent<MeshFilter>().SharedMesh = lampMesh;
            lamp.AddComponent<MeshRenderer>().SharedMaterial = material;
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = color;
            light.Range = 8f;
            light.Intensity = 1.5f;
            light.Enabled = false;
            // Lamp and light are added together, so one index means the same siren in both lists:
            // 0 red, 1 blue.
            parts.SirenLamps.Add(lamp);
            parts.SirenLights.Add(light);
        }

        // Livery: a dark band along each side and the word on the doors.
        var band = library.CachedMesh("police band " + shape.Key, () =>
        {
            var mesh = new ModelMesh();
            mesh.Use(0, Swatch.PoliceBlue);
            // Halfway between 0.45 and the body's top at z = 0, plus 5 cm: a top of 0.95 gives
            // 0.75. The formula for textY repeats this to centre the word on the band, so the two
            // must change together.
            float y = (CarBodyMesh.TopAt(shape, 0f) + 0.45f) * 0.5f + 0.05f;
            float hw = shape.HalfWidth;
            mesh.Box(new Vector3(-hw - 0.004f, y, -0.1f), new Vector3(0.01f, 0.16f, 2.2f));
            mesh.Box(new Vector3(hw + 0.004f, y, -0.1f), new Vector3(0.01f, 0.16f, 2.2f));
            return mesh.ToMesh("Police band");
        });
        var livery = scene.CreateObject("Livery", root.Transform);
        livery.AddComponent<MeshFilter>().SharedMesh = band;
        livery.AddComponent<MeshRenderer>().SharedMaterial = m.Palette;
        float textY = (CarBodyMesh.TopAt(shape, 0f) + 0.45f) * 0.5f + 0.05f;
        foreach (float side in new[] { -1f, 1f })
        {
            var word = scene.CreateObject(side < 0 ? "PoliceTextL" : "PoliceTextR", livery.Transform);
            word.Transform.LocalPosition = new Vector3(side * (shape.HalfWidth + 0.012f), textY, -0.1f);
            // Readable from outside: the text's forward axis points into the car.
            word.Transform.LocalRotation = Rotations.Euler(0f, side < 0 ? 90f : -90f, 0f);
            var text = word.AddComponent<TextMesh>();
            text.Text = "POLICE";
            text.CharacterSize = 0.13f;
            text.FontSize = 64;
            text.Color = Color.White;
        }
    }

    private static void RoofSign(ModelLibrary library, Scene scene, SceneObject root, CarShape shape, string caption)
    {
        // Height and middle of the roof are found as in Police, so this shape needs a cabin key
        // too.
        float roof = shape.Cabin.Max(k => k.Top);
        float z = shape.Cabin.Where(k => k.Top >= roof - 0.02f).Average(k => k.Z);
        var sign = scene.CreateObject("RoofSign", root.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, roof, z);
        sign.AddComponent<MeshFilter>().SharedMesh = library.CachedMesh("roof sign", () =>
        {
            var mesh = new ModelMesh();
            mesh.Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.62f, 0.18f, 0.22f));
            return mesh.ToMesh("Roof sign");
        });
        sign.AddComponent<MeshRenderer>().SharedMaterial = library.Materials.RoofSign;
        foreach (bool front in new[] { true, false })
        {
            var word = scene.CreateObject(front ? "SignTextFront" : "SignTextRear", sign.Transform);
            // The sign is 0.22 deep with faces at 0.11 either way, so the words stand 5 mm clear
            // of them.
            word.Transform.LocalPosition = new Vector3(0f, 0.1f, front ? 0.115f : -0.115f);
            word.Transform.LocalRotation = front ? Rotations.Euler(0f, 180f, 0f) : Quaternion.Identity;
            var text = word.AddComponent<TextMesh>();
            text.Text = caption;
            text.CharacterSize = 0.12f;
            text.FontSize = 64;
            text.Color = Palette.ColorOf(Swatch.Black);
        }
    }
}
