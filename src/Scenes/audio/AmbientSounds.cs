using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// The world's loops: tyre squeal, rain, fire and the police siren. Each is built as a loop from the start:
/// events that run past the end wrap round to the start, filters run as loops and every tone and modulation
/// makes a whole number of cycles, so nothing jumps at the join.
/// </summary>
internal static class AmbientSounds
{
    public static AudioClip TyreSqueal(string name, uint seed)
    {
        var rng = new Rng(seed);
        var length = Dsp.Samples(3.0);
        var seconds = 3.0;
        // The rubber's stick-slip makes the squeal waver in pitch and flutter in loudness: slow noise, filtered
        // as a loop so it joins up like everything else.
        var waver = Dsp.Noise(length, ref rng);
        var waverFilter = Biquad.LowPass(12, 0.7);
        waverFilter.ProcessLoop(waver);
        Dsp.Normalize(waver, 1f);
        var phases = Dsp.LoopPhases(length, i =>
        {
            var t = i / (double)Dsp.SampleRate;
            return 1080 + 45 * Math.Sin(Math.Tau * 2 * t / seconds) + 70 * waver[i];
        });
        var flutter = Dsp.Noise(length, ref rng);
        var flutterFilter = Biquad.LowPass(25, 0.7);
        flutterFilter.ProcessLoop(flutter);
        Dsp.Normalize(flutter, 1f);
        var hiss = Dsp.Noise(length, ref rng);
        var hissBand = Biquad.BandPass(2200, 4);
        hissBand.ProcessLoop(hiss);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var (s1, s2, s3, _, _) = Harmonics(phases[i]);
            var tone = s1 + 0.35f * s2 + 0.2f * s3;
            samples[i] = (0.6f + 0.4f * flutter[i]) * tone * 0.6f + 0.5f * hiss[i];
        }
        return FinishLoop(name, samples, 0.7f);
    }

    public static AudioClip Rain(string name, uint seed)
    {
        var rng = new Rng(seed);
        var length = Dsp.Samples(4.0);
        var samples = Dsp.Noise(length, ref rng);
        var low = Biquad.LowPass(5000, 0.7);
        low.ProcessLoop(samples);
        var high = Biquad.HighPass(500, 0.7);
        high.ProcessLoop(samples);
        for (var i = 0; i < length; i++)
        {
            samples[i] *= 0.35f;
        }
        // Drops on roofs, cars and puddles: thousands of tiny rung pings, a few of them loud.
        var drops = new float[length];
        for (var d = 0; d < 2600; d++)
        {
            var start = rng.Next(length);
            var amp = 0.05f + 0.5f * MathF.Pow(rng.Next(), 6f);
            var hz = rng.Range(1800, 6500);
            var decay = rng.Range(0.0015f, 0.006f) * Dsp.SampleRate;
            var count = (int)(decay * 5);
            // A decaying sine by rotating a phasor: two multiplications a sample instead of a sine and an exponential.
            var fall = MathF.Exp(-1f / decay);
            var (sin, cos) = MathF.SinCos(Dsp.TwoPi * hz / Dsp.SampleRate);
            var re = amp;
            var im = 0f;
            for (var j = 0; j < count; j++)
            {
                drops[(start + j) % length] += im;
                var next = (re * cos - im * sin) * fall;
                im = (re * sin + im * cos) * fall;
                re = next;
            }
        }
        for (var i = 0; i < length; i++)
        {
            samples[i] += drops[i];
        }
        return FinishLoop(name, samples, 0.6f);
    }

    public static AudioClip Fire(string name, uint seed)
    {
        var rng = new Rng(seed);
        var length = Dsp.Samples(4.0);
        var seconds = 4.0;
        // The roar: low noise that swells and breathes on a few slow, whole-loop cycles.
        var roar = Dsp.Noise(length, ref rng);
        var roarFilter = Biquad.LowPass(220, 0.8);
        roarFilter.ProcessLoop(roar);
        var roarFilter2 = Biquad.LowPass(400, 0.7);
        roarFilter2.ProcessLoop(roar);
        Dsp.Normalize(roar, 1f);
        var hiss = Dsp.Noise(length, ref rng);
        var hissFilter = Biquad.HighPass(3000, 0.7);
        hissFilter.ProcessLoop(hiss);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            var breath = 0.75 + 0.15 * Math.Sin(Math.Tau * t / seconds) + 0.1 * Math.Sin(Math.Tau * 5 * t / seconds + 1);
            samples[i] = (float)breath * 0.7f * roar[i] + 0.06f * hiss[i];
        }
        // Crackles and snaps of burning material: short bright bursts at random times.
        var crackles = new float[length];
        for (var c = 0; c < 260; c++)
        {
            var start = rng.Next(length);
            var snap = rng.Next() < 0.08f;
            var amp = snap ? rng.Range(0.6f, 1f) : rng.Range(0.1f, 0.45f);
            var decay = (snap ? rng.Range(0.002f, 0.005f) : rng.Range(0.0004f, 0.0015f)) * Dsp.SampleRate;
            var count = (int)(decay * 5);
            var fall = MathF.Exp(-1f / decay);
            for (var j = 0; j < count; j++)
            {
                crackles[(start + j) % length] += amp * rng.Bipolar();
                amp *= fall;
            }
        }
        var crackleFilter = Biquad.HighPass(900, 0.7);
        crackleFilter.ProcessLoop(crackles);
        for (var i = 0; i < length; i++)
        {
            samples[i] += 0.8f * crackles[i];
        }
        return FinishLoop(name, samples, 0.7f);
    }

    /// <summary>A wailing siren: the tone sweeps up and down twice in the loop through a horn speaker.</summary>
    public static AudioClip Siren(string name, uint seed)
    {
        var length = Dsp.Samples(5.0);
        const double sweep = 2.5;
        var phases = Dsp.LoopPhases(length, i =>
        {
            var u = i / (double)Dsp.SampleRate / sweep;
            return 700 + 650 * (0.5 - 0.5 * Math.Cos(Math.Tau * u));
        });
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var (s1, s2, s3, s4, s5) = Harmonics(phases[i]);
            samples[i] = s1 + 0.3f * s2 + 0.35f * s3 + 0.12f * s4 + 0.15f * s5;
        }
        var horn = Biquad.BandPass(1600, 0.6);
        horn.ProcessLoop(samples);
        _ = seed;
        return FinishLoop(name, samples, 0.65f);
    }

    /// <summary>A collision: a heavy thud, crumpling metal, a ringing panel and falling glass.</summary>
    public static AudioClip Crash(string name, uint seed)
    {
        var s = new Sketch(1.8, seed);
        s.Tone(0, 0.5, 90, 32, 1f, attack: 0.001, decay: 0.12, release: 0.1, glide: 0.25);
        s.Noise(0, 0.6, 0.9f, FilterKind.LowPass, 3500, 0.7, 600, attack: 0.001, decay: 0.12, release: 0.1);
        for (var i = 0; i < 14; i++)
        {
            var t = s.Random.Range(0, 0.35f);
            s.Noise(t, 0.05, s.Random.Range(0.2f, 0.5f), FilterKind.BandPass, s.Random.Range(400, 2500), 3,
                attack: 0.001, decay: 0.012, release: 0.01);
        }
        s.Bell(0.01, 330, 0.35f, 0.35, 1, 2.41, 3.93, 5.6);
        s.Bell(0.03, 515, 0.25f, 0.3, 1, 2.13, 3.37);
        for (var i = 0; i < 24; i++)
        {
            var t = 0.1 + 0.9 * Math.Pow(s.Random.Next(), 1.5);
            s.Bell(t, s.Random.Range(3000, 8000), s.Random.Range(0.05f, 0.15f), 0.05, 1, 1.7, 2.9);
        }
        return s.Finish(name, 0.9f);
    }

    /// <summary>The first five harmonics of a phase in cycles, from one sine and cosine by the Chebyshev recurrence.</summary>
    private static (float, float, float, float, float) Harmonics(double phase)
    {
        var (sin, cos) = MathF.SinCos((float)((phase - Math.Floor(phase)) * Math.Tau));
        var twoCos = 2f * cos;
        var s2 = twoCos * sin;
        var s3 = twoCos * s2 - sin;
        var s4 = twoCos * s3 - s2;
        var s5 = twoCos * s4 - s3;
        return (sin, s2, s3, s4, s5);
    }

    private static AudioClip FinishLoop(string name, float[] samples, float peak)
    {
        Dsp.RemoveDc(samples);
        Dsp.Normalize(samples, peak);
        return new AudioClip(name, samples);
    }
}
