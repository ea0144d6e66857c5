using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Traffic;
using Streetline.Platform.UI;
using Streetline.Scenes.Audio;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Content.Meshes;
using Streetline.Scenes.Tracks.Templates;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's atmosphere, added once the streets, blocks and traffic templates exist: the day/night switch over the
/// buildings' windows (key N and a "Day / Night" button), the night lights, random rain with a wet road, the
/// sun's clock, random paint and wheels on traffic, and a blimp drifting over the roofs.
/// </summary>
public static class CityAmbience
{
    public const string ButtonCaption = "Day / Night";

    /// <summary>Paints a traffic car may get: everyday colours, a few bright ones.</summary>
    public static readonly Color[] TrafficColors =
    [
        new(0.85f, 0.85f, 0.83f), new(0.08f, 0.08f, 0.09f), new(0.55f, 0.56f, 0.58f), new(0.32f, 0.33f, 0.35f),
        new(0.62f, 0.08f, 0.07f), new(0.1f, 0.2f, 0.45f), new(0.16f, 0.3f, 0.2f), new(0.75f, 0.68f, 0.52f),
        new(0.9f, 0.55f, 0.1f), new(0.35f, 0.6f, 0.8f),
    ];

    /// <summary>Ambient light of the city's night sky.</summary>
    public static readonly Color NightAmbient = new(0.2f, 0.22f, 0.34f);

    /// <summary>The time of day the city starts at, hours: the sun 37.5 degrees up.</summary>
    public const float AfternoonHours = 15.5f;

    /// <summary>Yaw of the plane the sun moves in, degrees.</summary>
    public const float SunOrbitYaw = 125f;

    /// <summary>
    /// Adds the ambience to <paramref name="scene"/>; the templates in <paramref name="paintedCars"/> (traffic and
    /// opponents) get random paint and wheels. Returns the day/night switch.
    /// </summary>
    public static CityManager Add(Scene scene, Light sun, TrackMaterials roads, IEnumerable<SceneObject> paintedCars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sun);
        ArgumentNullException.ThrowIfNull(roads);
        ArgumentNullException.ThrowIfNull(paintedCars);
        var library = ModelLibrary.Shared;
        var root = scene.CreateObject("Ambience");
        // A moonlit night: the plain streets have no lamps, and under the default night ambient the road and the
        // player's own car vanish into black.
        scene.Engine.Rendering.Environment.AmbientNightColor = NightAmbient;

        // The clock turns the sun in its parent's frame; the orbit's yaw puts the afternoon sun behind the spawn's
        // view, where the city's lighting was drawn for.
        var orbit = scene.CreateObject("Sun Orbit", root.Transform);
        orbit.Transform.Rotation = Rotations.Euler(0f, SunOrbitYaw, 0f);
        sun.Transform.SetParent(orbit.Transform);
        var clock = sun.SceneObject.AddComponent<SunAndDay>();
        clock.sun = sun.SceneObject;
        clock.sunLight = sun;
        // Mid-afternoon: the clock's noon sun stands straight overhead and leaves every wall in shade.
        clock.timeOfDay = AfternoonHours;

        var city = scene.CreateObject("City Manager", root.Transform).AddComponent<CityManager>();
        var windows = scene.AllObjects(includeInactive: false)
            .SelectMany(o => o.GetComponents<MeshRenderer>())
            .Where(r => r.MaterialCount > BuildingModels.WindowSlot && r.SharedMaterials[BuildingModels.WindowSlot] == library.Materials.WindowDay)
            .ToArray();
        city.Materials = windows;
        city.MatPos = [.. windows.Select(_ => BuildingModels.WindowSlot)];
        city.Day = library.Materials.WindowDay;
        city.Night = library.Materials.WindowNight;
        city.Sun = sun;

        var lights = scene.CreateObject("Night Lights", root.Transform).AddComponent<CityNightLights>();
        lights.LampMaterial = roads.LampLight;
        lights.LampLights = AddLampLights(scene, roads.LampLight);
        CityLooks.AddLampPools(lights.LampLights);
        CityLooks.AddBuildingShade(scene);

        var rain = AddRain(scene, root, roads.Asphalt);
        var look = scene.CreateObject("Rain Look", root.Transform).AddComponent<CityRainLook>();
        look.Rain = rain;
        look.Sun = sun;
        PaintCars(paintedCars);
        AddBlimp(scene, root);

        scene.CreateObject("Ambience Keys", root.Transform).AddComponent<CityAmbienceKeys>().City = city;
        AddButton(scene, city);

        var starter = scene.CreateObject("Ambience Start", root.Transform).AddComponent<CityAmbienceStarter>();
        starter.City = city;
        starter.Rain = rain;
        return city;
    }

    /// <summary>Makes a city built by <see cref="Add"/> start at night or in the rain.</summary>
    public static void StartAs(Scene scene, CityWeather weather)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var starter in scene.AllObjects().SelectMany(o => o.GetComponents<CityAmbienceStarter>()))
        {
            starter.Weather = weather;
        }
    }

    /// <summary>A point light under every lamp head that glows in <paramref name="lamp"/>, off until night.</summary>
    private static List<Light> AddLampLights(Scene scene, Material lamp)
    {
        var heads = scene.AllObjects(includeInactive: false)
            .SelectMany(o => o.GetComponents<MeshRenderer>())
            .Where(r => r.SharedMaterials.Contains(lamp))
            .ToList();
        var lights = new List<Light>(heads.Count);
        foreach (var head in heads)
        {
            var obj = scene.CreateObject("Lamp light", head.Transform);
            obj.Transform.LocalPosition = new Vector3(RoadProfile.LampArm + 0.25f, RoadProfile.LampHeight - 0.5f, 0f);
            var light = obj.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.82f, 0.55f);
            light.Intensity = 2.4f;
            light.Range = 20f;
            light.Enabled = false;
            lights.Add(light);
        }
        return lights;
    }

    private static RainManager AddRain(Scene scene, SceneObject root, Material road)
    {
        var effect = scene.CreateObject("Rain", root.Transform);
        var drops = ParticlePresets.Rain(effect.AddComponent<ParticleSystem>());
        // Brighter streaks than the preset's: against the city's walls the faint ones are lost.
        drops.StartColor = new Color(0.8f, 0.85f, 0.95f, 0.7f);
        drops.EndColor = new Color(0.8f, 0.85f, 0.95f, 0.45f);
        drops.Play();
        effect.AddComponent<CameraFollower>();
        effect.SetActive(false);

        var sound = scene.CreateObject("Rain Sound", root.Transform).AddComponent<AudioSource>();
        sound.Clip = SoundLibrary.Shared.Get(SoundNames.Rain);
        sound.Loop = true;
        sound.Volume = 0.55f;
        sound.SpatialBlend = 0f;

        var rain = scene.CreateObject("Rain Manager", root.Transform).AddComponent<RainManager>();
        rain.RainPs = effect;
        rain.Road = road;
        rain.RainSound = sound;
        return rain;
    }

    /// <summary>Random paint (not on police cars or liveried ones) and random catalogue wheels on every car template.</summary>
    private static void PaintCars(IEnumerable<SceneObject> templates)
    {
        foreach (var template in templates)
        {
            if (template.GetComponent<CarParts>() is not { } parts || parts.Info is { IsPolice: true })
            {
                continue;
            }
            var paint = template.AddComponent<RandomizeColor>();
            paint.randomizeWheels = true;
            if (parts.Info is not { HasLivery: true })
            {
                paint.AvailableColors = TrafficColors;
                paint.Body = [.. parts.BodyRenderers];
                paint.BodyOrder = [.. parts.PaintSlots];
            }
        }
    }

    /// <summary>A blimp crossing the city slowly, high above the roofs.</summary>
    private static void AddBlimp(Scene scene, SceneObject root)
    {
        var library = ModelLibrary.Shared;
        var mesh = library.CachedMesh("blimp", () =>
        {
            var m = new ModelMesh();
            m.Use(0, Swatch.OffWhite);
            m.Ball(Vector3.Zero, new Vector3(5f, 5f, 18f), detail: 3);
            m.Use(0, Swatch.AwningRed);
            m.Box(new Vector3(0f, 0f, -15f), new Vector3(0.4f, 9f, 4f));
            m.Box(new Vector3(0f, 0f, -15f), new Vector3(9f, 0.4f, 4f));
            m.Use(0, Swatch.Charcoal);
            m.Box(new Vector3(0f, -5.2f, 1f), new Vector3(1.8f, 1.4f, 5f));
            return m.ToMesh("Blimp");
        });
        var blimp = scene.CreateObject("Blimp", root.Transform);
        blimp.Transform.SetPositionAndRotation(new Vector3(-250f, 130f, 60f), Rotations.Euler(0f, 90f, 0f));
        blimp.AddComponent<MeshFilter>().SharedMesh = mesh;
        blimp.AddComponent<MeshRenderer>().SharedMaterial = library.Materials.PaletteGloss;
        // Drifts east across the middle of the city, about four minutes from here to its far side.
        blimp.AddComponent<Movement>().movementVector = new Vector3(3f, 0f, 0f);
    }

    private static void AddButton(Scene scene, CityManager city)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Ambience Canvas", sortOrder: 20);
        var button = UiFactory.CreateButton(canvas.Transform, "Day Night Button", ButtonCaption, new Vector2(230f, 64f));
        UiFactory.Rect(button).Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(230f, 64f));
        button.OnClick.AddListener(city.SwitchNow);
    }
}
