using Streetline.Game.Services;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Audio;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's sound: the run's music controller with every effect and music track, the listener on the main camera,
/// the vehicle controls' button sounds, and engine and tyre sounds on the car templates (so every copy spawned
/// from them is heard). Traffic is quieter and heard less far than the player's car and the opponents.
/// </summary>
public static class CitySounds
{
    /// <summary>Metres within which a traffic car's engine is heard.</summary>
    public const float TrafficAudibleDistance = 70f;

    /// <summary>Metres within which the player's and the opponents' cars are heard.</summary>
    public const float RacerAudibleDistance = 250f;

    /// <summary>
    /// Starts synthesising, on worker threads, every clip <see cref="Add"/> will need, so that a stepped build can
    /// go on with the streets meanwhile. Clips already made return at once.
    /// </summary>
    public static Task Prepare(SoundLibrary? library = null)
    {
        library ??= SoundLibrary.Shared;
        return Task.Run(() => library.Build([.. SoundNames.Loops, .. SoundNames.WorldEffects, .. SoundNames.Effects, .. SoundNames.Music]));
    }

    /// <summary>
    /// Adds the music controller, the listener and the button sounds to <paramref name="scene"/>, and engine and tyre
    /// sounds to the car templates: <paramref name="players"/> loud and with the starter, <paramref name="opponents"/>
    /// as loud but without it, <paramref name="traffic"/> quieter and only near the listener.
    /// </summary>
    public static MusicController Add(Scene scene, IEnumerable<SceneObject> players, IEnumerable<SceneObject> opponents,
        IEnumerable<SceneObject> traffic, SoundLibrary? library = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        library ??= SoundLibrary.Shared;
        library.Build([.. SoundNames.Loops, .. SoundNames.WorldEffects]);
        var music = MusicSetup.Add(scene, library);
        // The scene is still being built, so its objects are looked for in it rather than in the engine's live scenes.
        if (scene.RootObjects.FirstOrDefault(o => o.CompareTag(Camera.MainCameraTag)) is { } camera && camera.GetComponent<AudioListener>() is null)
        {
            camera.AddComponent<AudioListener>();
        }
        scene.CreateObject("Vehicle Button Sounds").AddComponent<VehicleButtonSounds>();
        foreach (var car in players)
        {
            var engine = FitCar(car, library, volume: 0.75f, RacerAudibleDistance);
            engine.StartClip = library.Get(SoundNames.EngineStart);
            if (car.GetComponent<VehicleController>() is { } controller)
            {
                controller.EngineStartClip = engine.StartClip;
            }
        }
        foreach (var car in opponents)
        {
            FitCar(car, library, volume: 0.7f, RacerAudibleDistance);
        }
        foreach (var car in traffic)
        {
            FitCar(car, library, volume: 0.45f, TrafficAudibleDistance);
        }
        return music;
    }

    /// <summary>Gives a car (with a <see cref="VehicleController"/>) its engine, tyre and crash sounds.</summary>
    public static EngineSound FitCar(SceneObject car, SoundLibrary library, float volume, float audibleDistance)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(library);
        var engine = car.GetComponent<EngineSound>() ?? car.AddComponent<EngineSound>();
        engine.LowAccelClip = library.Get(SoundNames.EngineLowAccel);
        engine.LowDecelClip = library.Get(SoundNames.EngineLowDecel);
        engine.HighAccelClip = library.Get(SoundNames.EngineHighAccel);
        engine.HighDecelClip = library.Get(SoundNames.EngineHighDecel);
        engine.Volume = volume;
        engine.AudibleDistance = audibleDistance;
        var squeal = car.GetComponent<TyreSquealSound>() ?? car.AddComponent<TyreSquealSound>();
        squeal.Clip = library.Get(SoundNames.TyreSqueal);
        squeal.Volume = 0.7f * volume;
        squeal.AudibleDistance = audibleDistance;
        var crash = car.GetComponent<CrashSound>() ?? car.AddComponent<CrashSound>();
        crash.Clip = library.Get(SoundNames.Crash);
        crash.Volume = Math.Min(1f, 1.2f * volume);
        crash.AudibleDistance = audibleDistance;
        return engine;
    }
}
