using Streetline.Scenes.Audio;

namespace Streetline.Scenes.Tests.Audio;

[Slow(3)]
[Collection(BuiltLibraryCollection.Name)]
public class ClipShapeTests(BuiltLibrary built)
{
    public static TheoryData<string> AllNames() => [.. SoundLibrary.Names];

    public static TheoryData<string> LoopNames() => [.. SoundNames.Loops, .. SoundNames.Music];

    public static TheoryData<string> OneShotNames() => [.. SoundNames.Effects, .. SoundNames.WorldEffects];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleFinitePcmThatNeverClips(string name)
    {
        var clip = built.Library.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(SoundNames.Music.Contains(name) ? 2 : 1, clip.Channels);
        Assert.Equal(0, clip.Samples.Length % clip.Channels);
        var bad = Array.FindIndex(clip.Samples, s => !float.IsFinite(s) || Math.Abs(s) > 1f);
        Assert.True(bad < 0, $"sample {bad} is {(bad < 0 ? 0 : clip.Samples[bad])}");
        // Audible by loudness, not by peak: a pure beep is loud at a low peak.
        Assert.InRange(clip.Samples.Max(Math.Abs), 0.15f, 0.95f);
        Assert.True(Loudness.Integrated(clip.Samples, clip.Channels, clip.SampleRate) > -30.0);
        Assert.InRange(ClipMeasure.Rms(clip.Samples), 0.02, 0.6);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotsAreShortAndStartAndEndInSilence(string name)
    {
        var clip = built.Library.Get(name);

        Assert.InRange(clip.Length, 0.03f, 3.5f);
        // A sound that starts or stops away from zero clicks when it is played or cut off.
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01f, $"starts at {clip.Samples[0]}");
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, $"ends at {clip.Samples[^1]}");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsJoinWithoutAJumpAndHaveNoDcOffset(string name)
    {
        var clip = built.Library.Get(name);

        Assert.True(SoundNames.IsLoop(name));
        Assert.InRange(clip.Length, 1.5f, 120f);
        for (var channel = 0; channel < clip.Channels; channel++)
        {
            var samples = ClipMeasure.Channel(clip, channel);
            var roughness = ClipMeasure.JoinRoughness(samples);
            Assert.True(roughness <= 1.0, $"channel {channel}: the join is {roughness:F2} times rougher than the sound around it");
            Assert.True(Math.Abs(samples.Average()) < 1e-3, $"channel {channel}: DC offset {samples.Average()}");
        }
    }

    [Fact]
    public void JoinCheckCatchesALoopCutMidCycle()
    {
        // The same tone, once with whole cycles in the loop and once cut three tenths into a cycle.
        float[] Tone(double cycles) => Enumerable.Range(0, 44100).Select(i => (float)Math.Sin(2 * Math.PI * cycles * i / 44100)).ToArray();

        Assert.True(ClipMeasure.JoinRoughness(Tone(441)) <= 1.0);
        Assert.True(ClipMeasure.JoinRoughness(Tone(441.3)) > 5.0);
    }

    [Theory]
    [InlineData(SoundNames.EngineLowAccel, 30)]
    [InlineData(SoundNames.EngineLowDecel, 30)]
    [InlineData(SoundNames.EngineHighAccel, 120)]
    [InlineData(SoundNames.EngineHighDecel, 120)]
    public void EngineLoopsHoldWholeFiringCyclesAtTheirEngineSpeed(string name, int firingHz)
    {
        var clip = built.Library.Get(name);
        var frames = clip.Samples.Length;

        // Whole cycles: the loop length is a whole number of firing periods.
        var cycles = clip.Length * firingHz;
        Assert.Equal(Math.Round(cycles), cycles, 6);
        // And the sound really repeats at the firing period (low recordings every four firings, one engine cycle).
        var lag = (int)Math.Round(44100.0 / firingHz * 4);
        double same = 0, energy = 0;
        for (var i = 0; i < frames; i++)
        {
            same += clip.Samples[i] * (double)clip.Samples[(i + lag) % frames];
            energy += clip.Samples[i] * (double)clip.Samples[i];
        }
        Assert.True(same / energy > 0.5, $"correlation over one engine cycle {same / energy:F2}");
    }
}
