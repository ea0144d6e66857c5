namespace Streetline.Scenes.Audio;

/// <summary>
/// How loud each sound of the library is made once it is built. Effects are matched by loudness, not by peak, so a
/// click and a countdown beep sit at one level and only the moments the design wants to stand out (the countdown
/// and the win) are a little louder; a spiky effect that cannot reach its level under the peak ceiling is brought
/// there by a look-ahead limiter. The music is kept well below the effects and the engines.
/// </summary>
public static class SoundLevels
{
    /// <summary>Loudness of an ordinary effect clip, LUFS.</summary>
    public const double EffectTarget = -18.0;

    /// <summary>How much louder the countdown and the win are, LU.</summary>
    public const double StandOut = 2.0;

    /// <summary>Largest sample of an effect after levelling.</summary>
    public const float PeakCeiling = 0.9f;

    /// <summary>Gain on the music clips, so they sit under the effects (about -5.5 dB).</summary>
    public const float MusicGain = 0.53f;

    private static readonly HashSet<string> StandingOut = new(StringComparer.Ordinal)
    {
        SoundNames.Three, SoundNames.Two, SoundNames.One, SoundNames.Go, SoundNames.Win,
    };

    /// <summary>The loudness an effect is levelled to, or null for a sound that keeps its own level (loops, music).</summary>
    public static double? TargetOf(string name)
    {
        if (!SoundNames.Effects.Contains(name) && !SoundNames.WorldEffects.Contains(name))
        {
            return null;
        }
        return StandingOut.Contains(name) ? EffectTarget + StandOut : EffectTarget;
    }

    /// <summary>Levels the freshly built <paramref name="samples"/> of the sound called <paramref name="name"/> in place.</summary>
    public static void Apply(string name, float[] samples, int channels, int sampleRate)
    {
        if (SoundNames.Music.Contains(name))
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= MusicGain;
            }
            return;
        }
        if (TargetOf(name) is not { } target)
        {
            return;
        }
        // Gain to the target, limit the peaks, and again: limiting takes a little loudness away each time.
        for (int pass = 0; pass < 3; pass++)
        {
            double level = Loudness.Integrated(samples, channels, sampleRate);
            if (double.IsNegativeInfinity(level) || Math.Abs(level - target) < 0.1)
            {
                return;
            }
            float gain = (float)Math.Pow(10.0, (target - level) / 20.0);
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
            Dsp.Limit(samples, channels, PeakCeiling, sampleRate);
        }
    }
}
