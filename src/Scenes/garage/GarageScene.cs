using System.Numerics;
using Streetline.Game.Garage;
using Streetline.Game.Ui;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Scenes.Audio;
using Streetline.Scenes.City;
using Streetline.Scenes.Common;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Garage;

/// <summary>
/// Scene 1, the garage: a round showroom with a lit turntable, the shown car in the middle on a soft shadow, the
/// chosen driver standing beside it, an orbiting camera with one view per panel, the garage music and the
/// interface of <see cref="GarageCanvas"/>, all run by the <see cref="MenuHandler"/>. Built in steps behind the
/// loader's bar; the music is synthesised on worker threads meanwhile.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Where the shown car stands, and its heading (degrees): its nose turned toward the camera's left.</summary>
    public static readonly Vector3 CarPosition = Vector3.Zero;

    public const float CarYaw = 215f;

    /// <summary>Where the driver stands, beside the car.</summary>
    public static readonly Vector3 DriverPosition = new(2.7f, 0f, -0.6f);

    public static ISceneBuilder Builder => new StepSceneBuilder(BuildSteps);

    public static void Build(Scene scene)
    {
        foreach (var _ in BuildSteps(scene))
        {
        }
    }

    public static IEnumerable<float> BuildSteps(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var library = ModelLibrary.Shared;
        // Only the effects are waited for. The music goes on being made on the workers: the garage's track starts
        // when it is ready (GarageMusic), and the city's load fills in any track still missing.
        var sounds = Task.Run(() => SoundLibrary.Shared.Build(SoundNames.Effects));
        _ = Task.Run(() => SoundLibrary.Shared.Build(SoundNames.Music));

        GarageRoom.Build(scene);
        var camera = SceneBasics.AddMainCamera(scene, farClip: 120f, fieldOfView: 50f);
        var target = scene.CreateObject("Camera Target");
        target.Transform.Position = CarFocus;
        var orbit = camera.SceneObject.AddComponent<CameraOrbit>();
        orbit.target = target.Transform;
        orbit.distance = 8.2f;
        orbit.distanceMin = 3.2f;
        orbit.distanceMax = 11f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 60f;
        camera.SceneObject.AddComponent<AudioListener>();
        yield return 0.2f;

        var menuObject = scene.CreateObject("Menu Handler");
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MenuHandler>();
        scene.CreateObject("Save File Notice").AddComponent<SaveFileNotice>();
        var cars = scene.CreateObject("Player Cars");
        foreach (var info in CarCatalog.Players)
        {
            var car = library.CreateCar(scene, info, cars.Transform).MakeTemplate();
            CityCars.Fit(car);
            PlayerCarFit.Fit(car);
            menu.PlayerPrefabs.Add(car);
            yield return 0.2f + 0.3f * menu.PlayerPrefabs.Count / CarCatalog.Players.Count;
        }
        library.AddWheelCatalog(scene.CreateObject("Wheel Catalog"));
        var drivers = scene.CreateObject("Drivers");
        menu.DriverPrefabs = library.CreateDriverTemplates(scene, drivers.Transform);
        menu.DriverNames = [.. ModelLibrary.DriverSkins.Select(s => s.Name)];
        yield return 0.6f;

        var spawn = scene.CreateObject("Spawn Point");
        spawn.Transform.SetPositionAndRotation(CarPosition, Rotations.Euler(0f, CarYaw, 0f));
        menu.SpawnPoint = spawn.Transform;
        var driverSpawn = scene.CreateObject("Driver Spawn Point");
        driverSpawn.Transform.SetPositionAndRotation(DriverPosition, Rotations.Euler(0f, 200f, 0f));
        menu.DriverSpawnPoint = driverSpawn.Transform;
        menu.MainCamera = camera.SceneObject;
        menu.Vcams = CameraRigs(scene, orbit);
        menu.SmokeExplosion = Smoke(scene);

        GarageCanvas.Build(scene, menu, Palette());
        yield return 0.8f;

        // A headless load waits without letting frames pass, so that it takes the same frames in every run.
        while (!sounds.Wait(scene.Engine.Headless ? Timeout.Infinite : 10))
        {
            yield return 0.8f;
        }
        MusicSetup.Add(scene, laterMusic: SoundNames.Music);
        scene.CreateObject("Garage Music").AddComponent<GarageMusic>();
        yield return 0.95f;
        // Last, so that it wakes after everything it shows and the music it plays.
        menuObject.SetActive(true);
        yield return 1f;
    }

    /// <summary>
    /// The paint and tint palette: hues across, from light at the top through the full colour to dark at the
    /// bottom, with a grey scale in the last columns. No channel is ever exactly 0, as a saved colour with a zero
    /// channel would count as no colour and the car would lose its paint.
    /// </summary>
    public static UiTexture Palette()
    {
        const int width = 256, height = 128, greys = 16;
        const float least = 2f / 255f;
        var texture = UiTexture.Generate(width, height, (x, y) =>
        {
            float v = y / (height - 1f);
            UiColor colour;
            if (x >= width - greys)
            {
                colour = new UiColor(v, v, v);
            }
            else
            {
                var hue = Hue(x / (float)(width - greys));
                colour = v >= 0.5f
                    ? UiColor.Lerp(hue, UiColor.White, (v - 0.5f) * 1.7f)
                    : UiColor.Lerp(UiColor.Black, hue, 0.12f + v * 1.76f);
            }
            return new UiColor(MathF.Max(colour.R, least), MathF.Max(colour.G, least), MathF.Max(colour.B, least));
        }, "Garage palette");
        texture.Smooth = false;
        return texture;
    }

    private static UiColor Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new UiColor(r, g, b);
    }

    /// <summary>The point the camera turns round by default: the car's middle, a little above the floor.</summary>
    public static readonly Vector3 CarFocus = CarPosition + new Vector3(0f, 0.75f, 0f);

    /// <summary>
    /// One view per panel: main, wheels, paint, tint, driver, plate (yaw and pitch in degrees, distance in metres,
    /// and how far right of the car the camera looks, metres, so that a panel on the right leaves the car in view).
    /// The plate view looks at the front plate, the one the typed name goes on.
    /// </summary>
    private static List<SceneObject> CameraRigs(Scene scene, CameraOrbit orbit)
    {
        (string Name, float Yaw, float Pitch, float Distance, float Aside)[] views =
        [
            ("Main View", 20f, 14f, 8.2f, 0f),
            ("Wheels View", 80f, 6f, 4.6f, 0.6f),
            ("Paint View", 70f, 20f, 7.4f, 1.9f),
            ("Tint View", 30f, 10f, 6.6f, 1.8f),
            ("Driver View", -20f, 10f, 6.4f, 1.2f),
            ("Plate View", CarYaw - 180f, 6f, 4.6f, 0f),
        ];
        var rigs = scene.CreateObject("Camera Rigs");
        var list = new List<SceneObject>(views.Length);
        foreach (var view in views)
        {
            var rig = scene.CreateObject(view.Name, rigs.Transform);
            var goal = rig.AddComponent<GarageCameraRig>();
            goal.Orbit = orbit;
            goal.Yaw = view.Yaw;
            goal.Pitch = view.Pitch;
            goal.Distance = view.Distance;
            var right = new Vector3(MathF.Cos(view.Yaw * MathF.PI / 180f), 0f, -MathF.Sin(view.Yaw * MathF.PI / 180f));
            goal.Focus = CarFocus + right * view.Aside;
            if (view.Name == "Plate View")
            {
                var ahead = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, CarYaw, 0f));
                goal.Focus = CarPosition + ahead * 1.6f + new Vector3(0f, 0.45f, 0f);
            }
            rig.SetActive(list.Count == 0);
            list.Add(rig);
        }
        return list;
    }

    private static SceneObject Smoke(Scene scene)
    {
        var smoke = scene.CreateObject("Smoke Explosion");
        smoke.Transform.Position = CarPosition + new Vector3(0f, 0.3f, 0f);
        var particles = smoke.AddComponent<ParticleSystem>();
        ParticlePresets.Smoke(particles);
        // One soft puff round the car each time a car is shown.
        particles.Looping = false;
        particles.PlayOnAwake = false;
        particles.Duration = 0.2f;
        particles.EmissionRate = 0f;
        particles.BurstCount = 18;
        particles.ShapeRadius = 1.8f;
        particles.StartSizeMin = 0.4f;
        particles.StartSizeMax = 0.7f;
        particles.EndSizeMultiplier = 2.2f;
        particles.StartLifetimeMin = 0.8f;
        particles.StartLifetimeMax = 1.4f;
        particles.StartColor = new Color(0.85f, 0.87f, 0.9f, 0.55f);
        particles.EndColor = new Color(0.9f, 0.92f, 0.95f, 0f);
        particles.Force = Vector3.Zero;
        return smoke;
    }
}
