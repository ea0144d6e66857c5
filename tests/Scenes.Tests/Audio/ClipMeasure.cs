using System.Numerics;
using Streetline.Platform.Audio;

namespace Streetline.Scenes.Tests.Audio;

/// <summary>Measurements of clips, the way one would judge them by ear: levels, joins, spectra and envelopes.</summary>
internal static class ClipMeasure
{
    /// <summary>One channel of a clip as its own array.</summary>
    public static float[] Channel(AudioClip clip, int channel)
    {
        var frames = clip.Samples.Length / clip.Channels;
        var result = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            result[i] = clip.Samples[i * clip.Channels + channel];
        }
        return result;
    }

    /// <summary>Downmix to mono.</summary>
    public static float[] Mono(AudioClip clip)
    {
        if (clip.Channels == 1)
        {
            return clip.Samples;
        }
        var left = Channel(clip, 0);
        var right = Channel(clip, 1);
        return left.Select((l, i) => 0.5f * (l + right[i])).ToArray();
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>
    /// How much the step from the last sample back to the first, and the change of slope there, exceed the
    /// largest such step and change within <paramref name="window"/> samples on either side of the join (a ratio;
    /// at most 1 means the join is as smooth as the sound around it).
    /// </summary>
    public static double JoinRoughness(float[] x, int window = 2048)
    {
        var n = x.Length;
        double maxStep = 1e-6, maxCurve = 1e-6;
        foreach (var i in Enumerable.Range(1, window - 2).Concat(Enumerable.Range(n - window, window - 2)))
        {
            maxStep = Math.Max(maxStep, Math.Abs(x[i + 1] - x[i]));
            maxCurve = Math.Max(maxCurve, Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1]));
        }
        var step = Math.Abs(x[0] - x[n - 1]);
        var curveBefore = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        var curveAfter = Math.Abs(x[1] - 2 * x[0] + x[n - 1]);
        return Math.Max(step / maxStep, Math.Max(curveBefore, curveAfter) / maxCurve);
    }

    /// <summary>Mean energy in third-octave bands from 50 Hz up (Hann-windowed FFT frames), in dB, loudest band at 0.</summary>
    public static double[] BandProfile(float[] samples, int sampleRate)
    {
        const int size = 2048;
        var edges = Enumerable.Range(0, 26).Select(k => 50 * Math.Pow(2, k / 3.0)).ToArray();
        var bands = new double[edges.Length - 1];
        var padded = samples.Length < size ? [.. samples, .. new float[size - samples.Length]] : samples;
        var bandOfBin = Enumerable.Range(0, size / 2).Select(k => Array.FindIndex(edges, e => e > k * (double)sampleRate / size) - 1).ToArray();
        var frame = new Complex[size];
        // Long clips are sampled with at most about 300 frames spread over their length.
        var hop = Math.Max(size / 2, (padded.Length - size) / 300);
        for (var start = 0; start + size <= padded.Length; start += hop)
        {
            for (var i = 0; i < size; i++)
            {
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                frame[i] = new Complex(padded[start + i] * w, 0);
            }
            Fft(frame);
            for (var k = 1; k < size / 2; k++)
            {
                var band = bandOfBin[k];
                if (band >= 0 && band < bands.Length)
                {
                    bands[band] += frame[k].Magnitude * frame[k].Magnitude;
                }
            }
        }
        var db = bands.Select(e => 10 * Math.Log10(e + 1e-12)).ToArray();
        var max = db.Max();
        return db.Select(d => Math.Max(d - max, -60)).ToArray();
    }

    /// <summary>Spectral centroid in Hz: the energy-weighted mean frequency (Hann-windowed FFT frames), how bright a sound is.</summary>
    public static double Centroid(float[] samples, int sampleRate)
    {
        const int size = 4096;
        var frame = new Complex[size];
        double weighted = 0, total = 0;
        for (var start = 0; start + size <= samples.Length; start += size)
        {
            for (var i = 0; i < size; i++)
            {
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                frame[i] = new Complex(samples[start + i] * w, 0);
            }
            Fft(frame);
            for (var k = 1; k < size / 2; k++)
            {
                var energy = frame[k].Magnitude * frame[k].Magnitude;
                weighted += energy * k * (double)sampleRate / size;
                total += energy;
            }
        }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>The loudness over time (RMS in 10 ms frames), stretched to <paramref name="points"/> points, loudest at 1.</summary>
    public static double[] Envelope(float[] samples, int sampleRate, int points = 32)
    {
        var frame = sampleRate / 100;
        var frames = Math.Max(1, samples.Length / frame);
        var rms = Enumerable.Range(0, frames).Select(f => Rms(samples.AsSpan(f * frame, Math.Min(frame, samples.Length - f * frame)))).ToArray();
        var max = rms.Max() + 1e-12;
        return Enumerable.Range(0, points).Select(p => rms[p * frames / points] / max).ToArray();
    }

    /// <summary>
    /// The onset strength of the low band (kick and bass) in frames of <paramref name="frame"/> samples: how much
    /// the level rises from one frame to the next.
    /// </summary>
    public static double[] LowOnsets(float[] samples, int sampleRate, int frame)
    {
        var low = new float[samples.Length];
        // Two one-pole low-passes at about 150 Hz.
        var a = (float)(1 - Math.Exp(-2 * Math.PI * 150 / sampleRate));
        float y1 = 0, y2 = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            y1 += a * (samples[i] - y1);
            y2 += a * (y1 - y2);
            low[i] = y2;
        }
        var levels = Enumerable.Range(0, samples.Length / frame).Select(f => Rms(low.AsSpan(f * frame, frame))).ToArray();
        return levels.Select((l, i) => i == 0 ? 0 : Math.Max(0, l - levels[i - 1])).ToArray();
    }

    /// <summary>Normalised circular autocorrelation of a sequence at a lag.</summary>
    public static double Autocorrelation(double[] x, int lag)
    {
        var mean = x.Average();
        double num = 0, den = 0;
        for (var i = 0; i < x.Length; i++)
        {
            num += (x[i] - mean) * (x[(i + lag) % x.Length] - mean);
            den += (x[i] - mean) * (x[i] - mean);
        }
        return num / den;
    }

    private static void Fft(Complex[] data)
    {
        var n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            var wlen = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = data[i + k];
                    var v = data[i + k + len / 2] * w;
                    data[i + k] = u + v;
                    data[i + k + len / 2] = u - v;
                    w *= wlen;
                }
            }
        }
    }
}
