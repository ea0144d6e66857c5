namespace Streetline.Scenes.Audio;

/// <summary>
/// Programme loudness the way the broadcast meters measure it: K-weighting (a high shelf for the head's effect and a
/// high pass below the bass), mean square over 400 ms blocks stepped by 100 ms, an absolute gate at -70 and a gate
/// 10 LU below the ungated level. The result is in LUFS. A clip shorter than one block is measured as one block of
/// its own length, which is what the ear does with a click.
/// </summary>
public static class Loudness
{
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    /// <summary>Integrated loudness of interleaved <paramref name="samples"/>; negative infinity for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int channels = 1, int sampleRate = Dsp.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        int frames = samples.Length / channels;
        if (frames == 0)
        {
            return double.NegativeInfinity;
        }
        // Per frame, the K-weighted power summed over the channels.
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var shelf = Filter.Shelf(sampleRate);
            var highPass = Filter.HighPass(sampleRate);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Process(shelf.Process(samples[i * channels + c]));
                power[i] += y * y;
            }
        }
        int block = Math.Min(frames, (int)(0.4 * sampleRate));
        int step = Math.Max(1, block / 4);
        var blocks = new List<double>();
        for (int start = 0; start + block <= frames; start += step)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++)
            {
                sum += power[i];
            }
            blocks.Add(sum / block);
        }
        double gated = Gate(blocks, AbsoluteGate);
        return double.IsNegativeInfinity(gated) ? gated : Gate(blocks, gated + RelativeGate);
    }

    /// <summary>Scales <paramref name="samples"/> to <paramref name="target"/> LUFS, never past <paramref name="maxPeak"/>; returns the gain used.</summary>
    public static float Normalize(float[] samples, double target, float maxPeak, int channels = 1, int sampleRate = Dsp.SampleRate)
    {
        double level = Integrated(samples, channels, sampleRate);
        float peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (double.IsNegativeInfinity(level) || peak < 1e-9f)
        {
            return 1f;
        }
        float gain = MathF.Min((float)Math.Pow(10.0, (target - level) / 20.0), maxPeak / peak);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
        return gain;
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10.0 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double Gate(List<double> blocks, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (var b in blocks)
        {
            if (Lufs(b) > threshold)
            {
                sum += b;
                count++;
            }
        }
        return count == 0 ? double.NegativeInfinity : Lufs(sum / count);
    }

    /// <summary>The two stages of the K-weighting, designed for any sample rate, in double precision.</summary>
    private struct Filter
    {
        private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Filter Shelf(int sampleRate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10.0, gainDb / 20.0);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1.0 + k / q + k * k;
            return new Filter
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2.0 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2.0 * (k * k - 1.0) / a0,
                _a2 = (1.0 - k / q + k * k) / a0,
            };
        }

        public static Filter HighPass(int sampleRate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double a0 = 1.0 + k / q + k * k;
            return new Filter
            {
                _b0 = 1.0,
                _b1 = -2.0,
                _b2 = 1.0,
                _a1 = 2.0 * (k * k - 1.0) / a0,
                _a2 = (1.0 - k / q + k * k) / a0,
            };
        }

        public double Process(double x)
        {
            double y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }
}
