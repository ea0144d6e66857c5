using System.Collections.Concurrent;
using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// Every sound of the game, synthesised by code and cached by its name (<see cref="SoundNames"/>). A clip is built
/// on first use, or all at once with <see cref="BuildAll"/>; the same seed always gives the same samples. Clips are
/// mono at 44,100 Hz, the music stereo. Safe to use from several threads.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly Dictionary<string, Func<string, uint, AudioClip>> Builders = CreateBuilders();

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    public SoundLibrary(int seed = 1)
    {
        Seed = seed;
    }

    /// <summary>The library the game shares across scenes, so clips are made once per run.</summary>
    public static SoundLibrary Shared { get; } = new();

    public int Seed { get; }

    /// <summary>Every name <see cref="Get"/> accepts.</summary>
    public static IReadOnlyList<string> Names => SoundNames.All;

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>The clip called <paramref name="name"/>, built now if it is not built yet.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public AudioClip Get(string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"No sound is called '{name}'.");
        }
        return _clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Levelled(n, build(n, Rng.SeedFor(n, Seed))))).Value;
    }

    public bool TryGet(string name, out AudioClip? clip)
    {
        clip = Contains(name) ? Get(name) : null;
        return clip is not null;
    }

    /// <summary>True once the clip has been built.</summary>
    public bool IsBuilt(string name) => _clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated;

    /// <summary>The background music of track <paramref name="index"/>: 0 and 1 city, 2 garage.</summary>
    public AudioClip Music(int index) => Get(SoundNames.Music[index]);

    /// <summary>Builds every clip not built yet, spread over the machine's cores.</summary>
    public void BuildAll() => Build(SoundNames.All);

    /// <summary>
    /// Builds the named clips not built yet, spread over the machine's cores, the music first as it takes longest.
    /// A loader can build the effects and loops up front and leave each music track to its first use.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A name is not a clip of the library.</exception>
    public void Build(IEnumerable<string> names)
    {
        var order = names.Distinct().OrderBy(n => SoundNames.Music.Contains(n) ? 0 : 1).ToArray();
        // One name at a time, so no core is handed all three music tracks at once.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), name => Get(name));
    }

    // Levelled, then kept as 16-bit samples: the library's sounds are most of the game's audio memory.
    private static AudioClip Levelled(string name, AudioClip clip)
    {
        var samples = clip.Samples;
        SoundLevels.Apply(name, samples, clip.Channels, clip.SampleRate);
        return AudioClip.Compact(clip.Name, samples, clip.Channels, clip.SampleRate);
    }

    private static Dictionary<string, Func<string, uint, AudioClip>> CreateBuilders()
    {
        var builders = new Dictionary<string, Func<string, uint, AudioClip>>(StringComparer.Ordinal)
        {
            [SoundNames.Click] = InterfaceSounds.Click,
            [SoundNames.Click2] = InterfaceSounds.Click2,
            [SoundNames.UIOpen] = InterfaceSounds.UIOpen,
            [SoundNames.UIClose] = InterfaceSounds.UIClose,
            [SoundNames.Lights] = InterfaceSounds.Lights,
            [SoundNames.PowerOn] = InterfaceSounds.PowerOn,
            [SoundNames.Three] = InterfaceSounds.Countdown,
            [SoundNames.Two] = InterfaceSounds.Countdown,
            [SoundNames.One] = InterfaceSounds.Countdown,
            [SoundNames.Go] = InterfaceSounds.Countdown,
            [SoundNames.Win] = JingleSounds.Win,
            [SoundNames.Lose] = JingleSounds.Lose,
            [SoundNames.Final] = JingleSounds.Final,
            [SoundNames.FinalRace] = JingleSounds.FinalRace,
            [SoundNames.Achievement] = JingleSounds.Achievement,
            [SoundNames.Applause] = JingleSounds.Applause,
            [SoundNames.Reward] = JingleSounds.Reward,
            [SoundNames.Buy] = JingleSounds.Buy,
            [SoundNames.BuyFail] = JingleSounds.BuyFail,
            [SoundNames.Paint] = GarageSounds.Paint,
            [SoundNames.Rims] = GarageSounds.Rims,
            [SoundNames.TireSfx] = GarageSounds.TireSfx,
            [SoundNames.Photo] = GarageSounds.Photo,
            [SoundNames.Repair] = GarageSounds.Repair,
            [SoundNames.SpawnCar] = GarageSounds.SpawnCar,
            [SoundNames.Crash] = AmbientSounds.Crash,
            [SoundNames.EngineStart] = EngineSounds.Start,
            [SoundNames.EngineLowAccel] = EngineSounds.Loop,
            [SoundNames.EngineLowDecel] = EngineSounds.Loop,
            [SoundNames.EngineHighAccel] = EngineSounds.Loop,
            [SoundNames.EngineHighDecel] = EngineSounds.Loop,
            [SoundNames.TyreSqueal] = AmbientSounds.TyreSqueal,
            [SoundNames.Rain] = AmbientSounds.Rain,
            [SoundNames.Fire] = AmbientSounds.Fire,
            [SoundNames.Siren] = AmbientSounds.Siren,
            [SoundNames.MusicCityA] = Songs.CityA,
            [SoundNames.MusicCityB] = Songs.CityB,
            [SoundNames.MusicGarage] = Songs.Garage,
        };
        return builders;
    }
}
