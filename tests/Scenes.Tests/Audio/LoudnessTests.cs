/*
 * Checks the loudness meter on signals whose answer is known, then uses it to hold the clips of a
 * shared, already built library to their levels. Effects are compared one by one with the targets
 * in SoundLevels and then with one another, and music is judged against the quietest effect at
 * playing volume. The engine test measures spectral brightness instead of loudness. The library
 * arrives through the xUnit collection, and the tests only read clips from it.
 */
using Streetline.Scenes.Audio;

namespace Streetline.Scenes.Tests.Audio;

[Slow(2)]
[Collection(BuiltLibraryCollection.Name)]
public class LoudnessTests(BuiltLibrary built)
{
    public static TheoryData<string> EffectNames() => [.. SoundNames.Effects, .. SoundNames.WorldEffects];

    [Fact]
    public void A_full_scale_sine_at_1_khz_measures_minus_3_lufs_and_silence_measures_nothing()
    {
        // A sine of amplitude 1 has a mean square of 0.5, and 10 * log10(0.5) is -3.01, which is
        // the level expected below. Two seconds are generated at 44.1 kHz.
        var sine = Enumerable.Range(0, 44100 * 2).Select(i => MathF.Sin(2f * MathF.PI * 997f * i / 44100f)).ToArray();
        Assert.Equal(-3.01, Loudness.Integrated(sine), 1);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[44100]));
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_sits_at_its_loudness_under_the_peak_ceiling(string name)
    {
        var clip = built.Library.Get(name);
        double level = Loudness.Integrated(clip.Samples, clip.Channels, clip.SampleRate);
        Assert.InRange(level, SoundLevels.TargetOf(name)!.Value - 0.5, SoundLevels.TargetOf(name)!.Value + 0.5);
        Assert.True(clip.Samples.Max(MathF.Abs) <= SoundLevels.PeakCeiling + 1e-4f, $"{name} peaks at {clip.Samples.Max(MathF.Abs):F3}");
    }

    [Fact]
    public void Effects_span_at_most_the_deliberate_stand_out_and_the_music_plays_well_under_them()
    {
        string[] names = [.. SoundNames.Effects, .. SoundNames.WorldEffects];
        var levels = names.Select(n => built.Library.Get(n)).Select(c => Loudness.Integrated(c.Samples, c.Channels, c.SampleRate)).ToArray();
        Assert.True(levels.Max() - levels.Min() <= SoundLevels.StandOut + 1.0, $"effects span {levels.Max() - levels.Min():F1} LU");

        // At the volumes the game plays them: effects at the effect volume, music faded in to half.
        double quietestEffect = levels.Min() + 20 * Math.Log10(MusicSetup.EffectVolume);
        foreach (var name in SoundNames.Music)
        {
            var clip = built.Library.Get(name);
            // Halving the amplitude adds 20 * log10(0.5), about -6 dB, so a track measured at -20
            // LUFS counts here as -26.
            double music = Loudness.Integrated(clip.Samples, clip.Channels, clip.SampleRate) + 20 * Math.Log10(0.5);
            Assert.True(music <= quietestEffect - 4.0, $"{name} plays at {music:F1} LUFS against effects from {quietestEffect:F1}");
        }
    }

    // The high recordings play at a quarter of their speed when they take over from the low ones at the same engine
    // speed; their tone must line up there or the engine darkens while it revs.
    [Theory]
    [InlineData(SoundNames.EngineLowAccel, SoundNames.EngineHighAccel)]
    [InlineData(SoundNames.EngineLowDecel, SoundNames.EngineHighDecel)]
    public void A_high_engine_recording_played_at_a_quarter_speed_is_as_bright_as_the_low_one(string low, string high)
    {
        double lowCentroid = ClipMeasure.Centroid(built.Library.Get(low).Samples, 44100);
        // Playing at a quarter of the speed divides all frequencies by four, so a centroid of 4000
        // Hz is heard at 1000 Hz.
        double highCentroid = ClipMeasure.Centroid(built.Library.Get(high).Samples, 44100) / 4.0;
        Assert.InRange(highCentroid / lowCentroid, 0.85, 1.3);
    }
}
