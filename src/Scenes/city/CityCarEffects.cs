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
/// fire, and sparks where cars strike the crash barriers.
/// </summary>
public static class CityCarEffects
{
    /// <summary>Fits every car template of the city and the barriers of its roads.</summary>
    public static void Add(Scene scene, IEnumerable<SceneObject> cars, SoundLibrary? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(cars);
        sounds ??= SoundLibrary.Shared;
        var fire = sounds.Get(SoundNames.Fire);
        foreach (var car in cars)
        {
            FitCar(scene, car, fire);
        }
        AddSparks(scene);
    }

    /// <summary>Gives one car model (with <see cref="CarParts"/> and a <see cref="VehicleController"/>) its damage.</summary>
    public static void FitCar(Scene scene, SceneObject car, AudioClip? fireClip)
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
    private static void AddSparks(Scene scene)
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
    }

    private static bool IsBarrier(SceneObject obj) =>
        obj.Name.Contains("barrier", StringComparison.OrdinalIgnoreCase) && obj.GetComponent<Collider>() is not null;
}
