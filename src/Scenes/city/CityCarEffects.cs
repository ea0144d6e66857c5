using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Audio;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.City;

/// <summary>
/// Dresses the city's car templates (so every copy spawned from them has it too): body dents, health with smoke and
/// fire, brake lamps, tyre smoke and skid marks (one shared smoke system and one shared mark buffer for every car),
/// self-righting for the racers, and sparks where cars strike the crash barriers.
/// </summary>
public static class CityCarEffects
{
    /// <summary>Most skid-mark segments on the roads at once, for every car together.</summary>
    public const int SkidSegments = 800;

    /// <summary>Most tyre-smoke puffs in the air at once, for every car together.</summary>
    public const int SmokePuffs = 500;

    /// <summary>
    /// Fits the <paramref name="racers"/> (the player's cars and the opponents, which also right themselves) and the
    /// <paramref name="traffic"/> templates, and the barriers of the roads. Returns the spark burst the barriers
    /// share, for whatever else cars may strike.
    /// </summary>
    public static ParticleSystem Add(Scene scene, IEnumerable<SceneObject> racers, IEnumerable<SceneObject> traffic, SoundLibrary? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(racers);
        ArgumentNullException.ThrowIfNull(traffic);
        sounds ??= SoundLibrary.Shared;
        var fire = sounds.Get(SoundNames.Fire);
        var wheels = AddWheelEffects(scene);
        foreach (var car in racers)
        {
            FitCar(scene, car, fire, wheels);
            var righting = car.GetComponent<CarSelfRighting2>() ?? car.AddComponent<CarSelfRighting2>();
            // A car resting on its side (tipped up to about 65 degrees from upright) is overturned too.
            righting.UprightMinimum = 0.42f;
        }
        foreach (var car in traffic)
        {
            FitCar(scene, car, fire, wheels);
        }
        return AddSparks(scene);
    }

    /// <summary>Gives one car model (with <see cref="CarParts"/> and a <see cref="VehicleController"/>) its damage.</summary>
    public static void FitCar(Scene scene, SceneObject car, AudioClip? fireClip, (ParticleSystem Smoke, SkidMarks Marks) wheels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(car);
        if (car.GetComponent<CarParts>() is not { } parts || car.GetComponent<VehicleController>() is not { } controller)
        {
            return;
        }
        var damage = car.GetComponent<DamageToux>() ?? car.AddComponent<DamageToux>();
        damage.DentLayers = controller.DamageLayers;
        damage.deformableMeshFilters = [.. parts.BodyRenderers.Select(r => r.GetComponent<MeshFilter>()).OfType<MeshFilter>()];

        var handler = car.GetComponent<DamageHandler>() ?? car.AddComponent<DamageHandler>();
        var bounds = parts.BodyBounds;
        // Smoke and fire come out from under the bonnet.
        var bonnet = new Vector3(0f, bounds.Max.Y - 0.25f, bounds.Max.Z - 0.7f);
        handler.Smoke = Effect(scene, car, "Damage Smoke", bonnet, ParticlePresets.Smoke);
        handler.Fire = Effect(scene, car, "Damage Fire", bonnet, ParticlePresets.Fire);
        // Flames stay on the bonnet; left in the world they trail behind a moving car into the camera.
        handler.Fire.GetComponent<ParticleSystem>()!.SimulationSpace = ParticleSimulationSpace.Local;
        if (fireClip is not null)
        {
            var source = handler.Fire.AddComponent<AudioSource>();
            source.Clip = fireClip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.MinDistance = 4f;
            source.MaxDistance = 60f;
            source.PlayOnAwake = false;
            handler.FireSound = source;
        }

        if (parts.BrakeLights is { } lamps)
        {
            var brake = lamps.GetComponent<BrakeLight2>() ?? lamps.AddComponent<BrakeLight2>();
            brake.car = controller;
            brake.OnMaterial = parts.BrakeLightMaterial;
            brake.OffMaterial = parts.TailLightMaterial;
            brake.Lights = [.. parts.BrakeLightLights];
        }

        foreach (var point in parts.WheelPoints)
        {
            var effects = point.SceneObject.GetComponent<WheelEffects2>() ?? point.SceneObject.AddComponent<WheelEffects2>();
            effects.skidParticles = wheels.Smoke;
            var trail = point.SceneObject.GetComponent<SkidTrail2>() ?? point.SceneObject.AddComponent<SkidTrail2>();
            trail.Marks = wheels.Marks;
            trail.Width = parts.WheelWidth * 0.9f;
        }
        if (car.GetComponent<WheelEffectsCaller>() is null)
        {
            car.AddComponent<WheelEffectsCaller>();
        }
    }

    private static (ParticleSystem Smoke, SkidMarks Marks) AddWheelEffects(Scene scene)
    {
        var smoke = ParticlePresets.TyreSmoke(scene.CreateObject("Tyre Smoke").AddComponent<ParticleSystem>());
        smoke.MaxParticles = SmokePuffs;
        var holder = scene.CreateObject("Skid Marks");
        holder.AddComponent<MeshFilter>();
        holder.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skid marks")
        {
            RenderMode = RenderMode.Transparent,
            Color = Color.White,
            Smoothness = 0f,
        };
        var marks = holder.AddComponent<SkidMarks>();
        marks.Capacity = SkidSegments;
        return (smoke, marks);
    }

    private static SceneObject Effect(Scene scene, SceneObject car, string name, Vector3 position, Func<ParticleSystem, ParticleSystem> preset)
    {
        var obj = car.Transform.Find(name)?.SceneObject ?? scene.CreateObject(name, car.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Platform.Maths.Rotations.Euler(-90f, 0f, 0f);
        var ps = obj.GetComponent<ParticleSystem>() ?? preset(obj.AddComponent<ParticleSystem>());
        ps.PlayOnAwake = true;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>One spark burst shared by every crash barrier of the roads; hits move it to where they land.</summary>
    private static ParticleSystem AddSparks(Scene scene)
    {
        var sparks = ParticlePresets.Sparks(scene.CreateObject("Collision Sparks").AddComponent<ParticleSystem>());
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        foreach (var barrier in scene.AllObjects().Where(IsBarrier).ToList())
        {
            var strike = barrier.GetComponent<CollisionSparks>() ?? barrier.AddComponent<CollisionSparks>();
            strike.ps = sparks;
            strike.StrikeLayers = LayerMask.Everything;
        }
        return sparks;
    }

    private static bool IsBarrier(SceneObject obj) =>
        obj.Name.Contains("barrier", StringComparison.OrdinalIgnoreCase) && obj.GetComponent<Collider>() is not null;
}
