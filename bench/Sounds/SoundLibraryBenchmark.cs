/*
 * Times sound building by making a new SoundLibrary inside each measured call, so no instance, nor
 * anything it holds, is carried over from an earlier call.
 */
using BenchmarkDotNet.Attributes;
using Streetline.Scenes.Audio;

namespace Streetline.Bench.Sounds;

/// <summary>What building the game's synthesised sounds costs at start: everything, and its parts.</summary>
[MemoryDiagnoser]
public class SoundLibraryBenchmark
{
    [Benchmark(Description = "every clip, in parallel (BuildAll)")]
    public SoundLibrary BuildAll()
    {
        var library = new SoundLibrary();
        library.BuildAll();
        return library;
    }

    [Benchmark(Description = "every effect and loop, in parallel, no music (a loader's share)")]
    public SoundLibrary EffectsAndLoopsInParallel()
    {
        var library = new SoundLibrary();
        // Uses the same set of names as EffectsAndLoops below, so the two results can be compared
        // directly; a change to one selection has to be made in the other.
        library.Build(SoundNames.All.Except(SoundNames.Music));
        return library;
    }

    [Benchmark(Description = "every effect and loop, one thread, no music")]
    public SoundLibrary EffectsAndLoops()
    {
        var library = new SoundLibrary();
        // Asks for the clips one after another on the calling thread.
        foreach (var name in SoundNames.All.Except(SoundNames.Music))
        {
            library.Get(name);
        }
        return library;
    }

    [Benchmark(Description = "one music track, one thread")]
    [Arguments(SoundNames.MusicCityA)]
    [Arguments(SoundNames.MusicCityB)]
    [Arguments(SoundNames.MusicGarage)]
    public object MusicTrack(string name) => new SoundLibrary().Get(name);
}
