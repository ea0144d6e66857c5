namespace Streetline.Scenes.Audio;

/// <summary>Whole-buffer helpers shared by the sound builders.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;

    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Scales to an RMS level, but never so far that the loudest sample passes <paramref name="maxPeak"/>.</summary>
    public static void NormalizeRms(float[] samples, float rms, float maxPeak)
    {
        double sum = 0;
        var max = 0f;
        foreach (var s in samples)
        {
            sum += s * (double)s;
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        var gain = MathF.Min(rms / (float)Math.Sqrt(sum / samples.Length), maxPeak / max);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Removes the mean; for a loop this keeps the join intact.</summary>
    public static void RemoveDc(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s;
        }
        var mean = (float)(sum / samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>Short linear fades so a one-shot starts and ends at silence without a click.</summary>
    public static void FadeEdges(float[] samples, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, samples.Length);
        fadeOut = Math.Min(fadeOut, samples.Length);
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }
        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }
    }

    /// <summary>A gentle saturation that rounds peaks off; unity slope at zero.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / drive;

    /// <summary>White noise in [-1, 1).</summary>
    public static float[] Noise(int length, ref Rng rng)
    {
        var noise = new float[length];
        for (var i = 0; i < length; i++)
        {
            noise[i] = rng.Bipolar();
        }
        return noise;
    }

    /// <summary>
    /// Phases (in cycles) of a tone whose frequency follows <paramref name="hz"/>, with the frequency scaled by
    /// the few parts in a thousand needed for a whole number of cycles over the buffer, so it loops seamlessly.
    /// </summary>
    public static double[] LoopPhases(int length, Func<int, double> hz)
    {
        var phases = new double[length];
        double total = 0;
        for (var i = 0; i < length; i++)
        {
            total += hz(i) / SampleRate;
        }
        var scale = Math.Max(1, Math.Round(total)) / total;
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            phases[i] = phase;
            phase += hz(i) * scale / SampleRate;
        }
        return phases;
    }

    /// <summary>Band-limited square and saw by polynomial smoothing of the steps (t in cycles, dt cycles per sample).</summary>
    public static float PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            var x = t / dt;
            return (float)(x + x - x * x - 1);
        }
        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return (float)(x * x + x + x + 1);
        }
        return 0f;
    }

    public static float Saw(double phase, double dt)
    {
        var t = phase - Math.Floor(phase);
        return (float)(2 * t - 1) - PolyBlep(t, dt);
    }

    public static float Square(double phase, double dt, double width = 0.5)
    {
        var t = phase - Math.Floor(phase);
        var value = t < width ? 1f : -1f;
        value += PolyBlep(t, dt);
        var t2 = t - width;
        if (t2 < 0)
        {
            t2 += 1;
        }
        return value - PolyBlep(t2, dt);
    }

    public static float Triangle(double phase)
    {
        var t = phase - Math.Floor(phase);
        return (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t);
    }

    /// <summary>
    /// Look-ahead peak limiter: no sample passes <paramref name="ceiling"/>. The gain falls in a straight line over the
    /// 2 ms before a peak (so the peak is met, not clipped) and recovers over 60 ms after it; channels share one gain.
    /// </summary>
    public static void Limit(float[] samples, int channels, float ceiling, int sampleRate = SampleRate)
    {
        int frames = samples.Length / channels;
        if (frames == 0)
        {
            return;
        }
        var gain = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(samples[f * channels + c]));
            }
            gain[f] = peak > ceiling ? ceiling / peak : 1f;
        }
        float attack = 1f / Math.Max(1, (int)(0.002 * sampleRate));
        float release = 1f / Math.Max(1, (int)(0.06 * sampleRate));
        for (int f = frames - 2; f >= 0; f--)
        {
            gain[f] = MathF.Min(gain[f], gain[f + 1] + attack);
        }
        for (int f = 1; f < frames; f++)
        {
            gain[f] = MathF.Min(gain[f], gain[f - 1] + release);
        }
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                samples[f * channels + c] *= gain[f];
            }
        }
    }
}
