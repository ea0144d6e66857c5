using Streetline.Game.Services;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.Audio;

/// <summary>
/// Puts the game's <see cref="MusicController"/> into a scene: one object per sound field and music track, each with
/// an audio source carrying the synthesised clip of the same name. The controller outlives scene loads, so only the
/// first scene that calls this keeps its copy; later copies remove themselves when they wake.
/// </summary>
public static class MusicSetup
{
    /// <summary>Name of the controller's object.</summary>
    public const string ObjectName = "Music Controller";

    /// <summary>Volume of the effect sources (the music fades to its own level).</summary>
    public const float EffectVolume = 0.8f;

    /// <summary>
    /// Adds a music controller to <paramref name="scene"/> with every effect and the three music tracks from
    /// <paramref name="library"/> (the shared library when null). Returns the live controller: the new one, or the
    /// one an earlier scene made when this copy removed itself. Tracks named in <paramref name="laterMusic"/> that
    /// are not synthesised yet start without a clip; a later call fills them in (the garage plays its own track
    /// while the city's are still being made).
    /// </summary>
    public static MusicController Add(Scene scene, SoundLibrary? library = null, IReadOnlyCollection<string>? laterMusic = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        library ??= SoundLibrary.Shared;
        var live = MusicController.Instance;
        if (live is { IsDestroyed: false } && ReferenceEquals(live.SceneObject.Engine, scene.Engine))
        {
            // The run's controller already plays; a copy would only remove itself again.
            FillMissingClips(live, library);
            return live;
        }
        laterMusic ??= [];
        bool Deferred(string name) => laterMusic.Contains(name) && !library.IsBuilt(name);
        // Every clip at once, spread over the cores, rather than one by one below.
        library.Build([.. SoundNames.Effects, .. SoundNames.Music.Where(n => !Deferred(n))]);

        var root = scene.CreateObject(ObjectName);
        var holder = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var name in SoundNames.Effects)
        {
            holder[name] = Sound(scene, root, name, library.Get(name), loop: false, EffectVolume);
        }
        var tracks = new List<SceneObject>(SoundNames.Music.Count);
        foreach (var name in SoundNames.Music)
        {
            tracks.Add(Sound(scene, root, name, Deferred(name) ? null : library.Get(name), loop: true, 0f));
        }

        var controller = root.AddComponent<MusicController>();
        controller._backGroundMusic = tracks;
        controller._Click = holder[SoundNames.Click];
        controller._Win = holder[SoundNames.Win];
        controller._Lose = holder[SoundNames.Lose];
        controller._Applause = holder[SoundNames.Applause];
        controller._three = holder[SoundNames.Three];
        controller._two = holder[SoundNames.Two];
        controller._one = holder[SoundNames.One];
        controller._go = holder[SoundNames.Go];
        controller._paint = holder[SoundNames.Paint];
        controller._rims = holder[SoundNames.Rims];
        controller._photo = holder[SoundNames.Photo];
        controller._final = holder[SoundNames.Final];
        controller._tireSfx = holder[SoundNames.TireSfx];
        controller._buy = holder[SoundNames.Buy];
        controller._buyFail = holder[SoundNames.BuyFail];
        controller._Achievement = holder[SoundNames.Achievement];
        controller._UIOpen = holder[SoundNames.UIOpen];
        controller._UIClose = holder[SoundNames.UIClose];
        controller._Reward = holder[SoundNames.Reward];
        controller._Click2 = holder[SoundNames.Click2];
        controller._repair = holder[SoundNames.Repair];
        controller._spawnCar = holder[SoundNames.SpawnCar];
        controller._powerOn = holder[SoundNames.PowerOn];
        controller._FinalRace = holder[SoundNames.FinalRace];
        controller._Lights = holder[SoundNames.Lights];
        return MusicController.Instance ?? controller;
    }

    /// <summary>Gives every music track that started without a clip its clip, synthesising it now if need be.</summary>
    public static void FillMissingClips(MusicController controller, SoundLibrary? library = null)
    {
        ArgumentNullException.ThrowIfNull(controller);
        library ??= SoundLibrary.Shared;
        for (int i = 0; i < controller._backGroundMusic.Count && i < SoundNames.Music.Count; i++)
        {
            if (controller._backGroundMusic[i].GetComponent<AudioSource>() is { Clip: null } source)
            {
                source.Clip = library.Get(SoundNames.Music[i]);
            }
        }
    }

    private static SceneObject Sound(Scene scene, SceneObject root, string name, AudioClip? clip, bool loop, float volume)
    {
        var obj = scene.CreateObject(name, root.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return obj;
    }
}
