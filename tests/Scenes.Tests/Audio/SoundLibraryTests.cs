/*
 * Pins down how SoundLibrary builds, caches and names its clips. Tests about the moment of
 * building make their own library, since clips in the shared one may already be built. Tests that
 * only need finished clips read the shared library, which also serves as the reference when the
 * same seed is built again.
 */
using Streetline.Scenes.Audio;

namespace Streetline.Scenes.Tests.Audio;

[Slow(4)]
[Collection(BuiltLibraryCollection.Name)]
public class SoundLibraryTests(BuiltLibrary built)
{
    [Fact]
    public void ClipsAreBuiltOnFirstUseAndThenShared()
    {
        var library = new SoundLibrary();

        Assert.False(library.IsBuilt(SoundNames.Click));
        var first = library.Get(SoundNames.Click);
        Assert.True(library.IsBuilt(SoundNames.Click));
        Assert.Same(first, library.Get(SoundNames.Click));
        Assert.False(library.IsBuilt(SoundNames.MusicCityA));

        library.Build([SoundNames.Rain, SoundNames.Siren]);
        Assert.True(library.IsBuilt(SoundNames.Rain) && library.IsBuilt(SoundNames.Siren));
        Assert.False(library.IsBuilt(SoundNames.MusicGarage));
    }

    [Fact]
    public void ClipsAskedForFromManyThreadsAtOnceAreBuiltOnce()
    {
        var library = new SoundLibrary();

        // Sixteen requests for one unbuilt clip are spread over the thread pool. If two of them
        // each built it, the instances would differ and the reference check below would fail.
        var clips = Enumerable.Range(0, 16).AsParallel().Select(_ => library.Get(SoundNames.Rain)).ToArray();

        Assert.All(clips, c => Assert.Same(clips[0], c));
    }

    [Fact]
    public void UnknownNamesAreRefusedAndTheListIsComplete()
    {
        var library = new SoundLibrary();

        // Get throws on an unknown name, while TryGet reports it by returning false with a null
        // clip.
        Assert.Throws<KeyNotFoundException>(() => library.Get("click"));
        Assert.False(library.TryGet("NoSuchSound", out var missing));
        Assert.Null(missing);
        Assert.True(library.TryGet(SoundNames.Buy, out var buy));
        Assert.Equal(SoundNames.Buy, buy!.Name);
        Assert.Equal(SoundLibrary.Names.Count, SoundLibrary.Names.Distinct().Count());
        Assert.All(SoundLibrary.Names, n => Assert.True(SoundLibrary.Contains(n)));
    }

    [Fact]
    public void MusicIndicesFollowTheBackgroundMusicOrder()
    {
        Assert.Same(built.Library.Get(SoundNames.MusicCityA), built.Library.Music(0));
        Assert.Same(built.Library.Get(SoundNames.MusicCityB), built.Library.Music(1));
        Assert.Same(built.Library.Get(SoundNames.MusicGarage), built.Library.Music(2));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSamplesAndAnotherSeedOtherNoise()
    {
        var again = new SoundLibrary(built.Library.Seed);
        // Everything but two of the music tracks, which are the slowest to make; one track stands for them.
        foreach (var name in SoundLibrary.Names.Except([SoundNames.MusicCityA, SoundNames.MusicCityB]))
        {
            // The comparison is exact, sample by sample with no tolerance, so a generator that
            // drew on an unseeded source would fail here.
            Assert.True(built.Library.Get(name).Samples.AsSpan().SequenceEqual(again.Get(name).Samples), $"{name} differs");
        }

        var other = new SoundLibrary(built.Library.Seed + 1);
        Assert.False(built.Library.Get(SoundNames.Rain).Samples.AsSpan().SequenceEqual(other.Get(SoundNames.Rain).Samples));
    }
}
