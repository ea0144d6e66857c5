using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// Engine recordings made from a train of firing pulses rung through exhaust resonances. The loops hold a whole
/// number of firings and are filtered as loops, so they repeat without a seam.
/// </summary>
internal static class EngineSounds
{
    /// <summary>Loop length in seconds; every firing rate used is a whole number of hertz.</summary>
    public const double LoopSeconds = 2.0;

    // Low recordings stand for idle (about 900 rpm on four cylinders: 30 firings a second); the high ones for
    // four times that, which the engine audio plays at a quarter of the low pitch factor. So that low and high sound
    // alike where they crossfade, a high recording is voiced as its low one sped up four times: its resonances and
    // its firing pulses sit four times higher (the high ones a little brighter still, as an engine under load is).
    public static readonly EngineVoice LowAccel = new(30, [1f, 0.82f, 0.94f, 0.78f], 0.12f, 0.35f, 2.2f,
        [(92, 3, 1f), (210, 4, 0.7f), (520, 5, 0.35f), (1250, 3, 0.15f)], 2500);

    public static readonly EngineVoice LowDecel = new(30, [1f, 0.9f, 0.95f, 0.88f], 0.25f, 0.15f, 1.2f,
        [(80, 3, 1f), (180, 4, 0.5f), (430, 4, 0.15f)], 1100, PopChance: 0.03f);

    public static readonly EngineVoice HighAccel = new(120, [1f, 0.9f, 0.96f, 0.88f], 0.1f, 0.5f, 2.6f,
        [(368, 3, 1f), (840, 4, 0.75f), (2080, 5, 0.4f), (5000, 3, 0.18f)], 10000);

    public static readonly EngineVoice HighDecel = new(120, [1f, 0.94f, 0.97f, 0.92f], 0.15f, 0.15f, 1.3f,
        [(320, 3, 1f), (720, 4, 0.5f), (1720, 4, 0.15f)], 4400, PopChance: 0.01f, WhineGain: 0.05f);

    public static AudioClip Loop(string name, uint seed)
    {
        // Off throttle an engine is quieter; the levels are RMS so the crossfade by engine speed stays even.
        var (voice, level) = name switch
        {
            SoundNames.EngineLowAccel => (LowAccel, 0.28f),
            SoundNames.EngineLowDecel => (LowDecel, 0.17f),
            SoundNames.EngineHighAccel => (HighAccel, 0.3f),
            _ => (HighDecel, 0.17f),
        };
        var rng = new Rng(seed);
        var length = Dsp.Samples(LoopSeconds);
        var firings = (int)Math.Round(voice.FiringHz * LoopSeconds);
        var times = new double[firings];
        var amps = new float[firings];
        var period = Dsp.SampleRate / voice.FiringHz;
        for (var k = 0; k < firings; k++)
        {
            // Timing jitter of a fraction of a millisecond and uneven strength make it sound mechanical, not electronic.
            times[k] = k * period + rng.Bipolar() * voice.Jitter * 0.04 * period;
            var wobble = 1f + 0.08f * MathF.Sin(Dsp.TwoPi * 3 * k / firings);
            amps[k] = voice.CylinderGains[k % voice.CylinderGains.Length] * wobble * (1f + voice.Jitter * rng.Bipolar());
            if (rng.Next() < voice.PopChance)
            {
                amps[k] *= 1.6f;
            }
        }
        var samples = Render(voice, times, amps, length, loop: true, ref rng);
        if (voice.WhineGain > 0)
        {
            // Gear whine: a whole number of cycles over the loop.
            var whineHz = voice.FiringHz * 7;
            for (var i = 0; i < length; i++)
            {
                samples[i] += voice.WhineGain * MathF.Sin((float)(Math.Tau * whineHz * i / Dsp.SampleRate));
            }
        }
        Dsp.RemoveDc(samples);
        Dsp.NormalizeRms(samples, level, 0.9f);
        return new AudioClip(name, samples);
    }

    /// <summary>The starter cranks, the engine catches, revs once and settles to idle.</summary>
    public static AudioClip Start(string name, uint seed)
    {
        var rng = new Rng(seed);
        var length = Dsp.Samples(2.4);
        var times = new List<double>();
        var amps = new List<float>();
        // Cranking: weak firings at the starter's rhythm, then the engine catches and accelerates.
        var t = 0.05;
        while (t < 0.8)
        {
            times.Add(t * Dsp.SampleRate);
            amps.Add(0.25f * rng.Range(0.7f, 1f));
            t += 1 / 11.0;
        }
        while (t < 2.35)
        {
            var u = t - 0.8;
            var hz = u < 0.35 ? 20 + 90 * u / 0.35 : 30 + 21.5 * Math.Exp(-(u - 0.35) / 0.25);
            times.Add(t * Dsp.SampleRate);
            amps.Add(LowAccel.CylinderGains[times.Count % 4] * (u < 0.5 ? 1.2f : 0.9f) * rng.Range(0.85f, 1.1f));
            t += 1 / hz;
        }
        var samples = Render(LowAccel, [.. times], [.. amps], length, loop: false, ref rng);
        // The starter motor's whine under the cranking.
        double phase = 0;
        for (var i = 0; i < Dsp.Samples(0.85); i++)
        {
            var u = i / (float)Dsp.SampleRate;
            var env = MathF.Min(1f, u / 0.05f) * MathF.Min(1f, (0.85f - u) / 0.1f);
            phase += 260.0 / Dsp.SampleRate;
            samples[i] += 0.12f * env * Dsp.Saw(phase, 260.0 / Dsp.SampleRate) * (0.7f + 0.3f * MathF.Sin(Dsp.TwoPi * 11 * u));
        }
        Dsp.Normalize(samples, 0.85f);
        Dsp.FadeEdges(samples, 64, Dsp.Samples(0.3));
        return new AudioClip(name, samples);
    }

    private static float[] Render(EngineVoice voice, double[] times, float[] amps, int length, bool loop, ref Rng rng)
    {
        var excitation = new float[length];
        // Pulses shrink with the firing rate, as they would in a recording of the engine made faster.
        var speed = 30.0 / voice.FiringHz;
        var pulseWidth = Math.Max(2, Dsp.Samples(0.0012 * speed));
        var burst = Math.Max(4, Dsp.Samples(0.004 * speed));
        for (var k = 0; k < times.Length; k++)
        {
            var start = (int)Math.Round(times[k]);
            for (var j = 0; j < pulseWidth; j++)
            {
                Add(excitation, start + j, amps[k] * MathF.Sin(MathF.PI * j / pulseWidth), loop);
            }
            // The combustion's noise burst, brighter when the voice has more noise.
            var level = amps[k] * voice.Noise;
            for (var j = 0; j < burst; j++)
            {
                Add(excitation, start + j, level * MathF.Exp(-4f * j / burst) * rng.Bipolar(), loop);
            }
        }
        var output = new float[length];
        var band = new float[length];
        foreach (var (hz, q, gain) in voice.Resonances)
        {
            Array.Copy(excitation, band, length);
            var filter = Biquad.BandPass(hz, q);
            Filter(ref filter, band, loop);
            for (var i = 0; i < length; i++)
            {
                output[i] += gain * band[i];
            }
        }
        Dsp.Normalize(output, 1f);
        for (var i = 0; i < length; i++)
        {
            output[i] = Dsp.Saturate(output[i], voice.Drive);
        }
        var lowPass = Biquad.LowPass(voice.LowPassHz, 0.7);
        Filter(ref lowPass, output, loop);
        return output;
    }

    private static void Filter(ref Biquad filter, float[] samples, bool loop)
    {
        if (loop)
        {
            filter.ProcessLoop(samples);
        }
        else
        {
            filter.Process(samples);
        }
    }

    private static void Add(float[] buffer, int index, float value, bool loop)
    {
        if (loop)
        {
            buffer[((index % buffer.Length) + buffer.Length) % buffer.Length] += value;
        }
        else if (index >= 0 && index < buffer.Length)
        {
            buffer[index] += value;
        }
    }
}
