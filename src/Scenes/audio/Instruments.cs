/*
 * Synthesizes drum hits and pitched notes sample by sample into new mono arrays at Dsp.SampleRate.
 * The drums shape noise or sine tones with exponential decays and end with Dsp.FadeEdges, drawing
 * their noise from the caller's Rng, so the order and number of draws affects whatever is rendered
 * next with it. The pitched voices use no randomness: they advance oscillator phases, counted in
 * cycles, and take their start and end from Gate. Their arrays last for the requested seconds plus
 * a release, so a note rings past its nominal end. No peak normalization happens here, so the gain
 * constants set the balance.
 */
namespace Streetline.Scenes.Audio;

/// <summary>
/// The music's instruments. Each renders one hit or note as a mono segment, tail included; the arrangement
/// caches segments so a note repeated a hundred times is made once.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Sums a falling sine and a short noise click, then saturates both together; punch scales only
    /// the click, leaving the body's pitch and decay alone.
    /// </summary>
    public static float[] Kick(ref Rng rng, float punch = 1f)
    {
        var length = Dsp.Samples(0.45);
        var samples = new float[length];
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            // The pitch drops from 160 Hz at the start to about 87 Hz after 28 ms and settles
            // towards 45 Hz. Because it changes each sample, phase is accumulated; computing hz *
            // t would bend the sweep.
            var hz = 45 + 115 * Math.Exp(-t / 0.028);
            phase += hz / Dsp.SampleRate;
            var body = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp((float)(-t / 0.22));
            // Noise is drawn for the first 90 samples only, fading linearly, so changing that
            // count also shifts the random sequence for later sounds.
            var click = i < 90 ? rng.Bipolar() * (1 - i / 90f) * 0.3f * punch : 0f;
            samples[i] = Dsp.Saturate(body * 1.4f + click, 1.5f);
        }
        // The body is still near 13% of its starting level at 0.45 s, so the end has to be faded
        // or the cut would click.
        Dsp.FadeEdges(samples, 8, Dsp.Samples(0.03));
        return samples;
    }

    /// <summary>A snare: drum tone and wire noise; <paramref name="bright"/> 1 is crisp, lower is duller and softer on top.</summary>
    public static float[] Snare(ref Rng rng, float bright = 1f)
    {
        var length = Dsp.Samples(0.3);
        var samples = new float[length];
        // The band's centre follows bright: 2200 Hz at 1, 1700 Hz at 0.5.
        var band = Biquad.BandPass(1200 + 1000 * bright, 0.8);
        var high = Biquad.HighPass(5000, 0.7);
        for (var i = 0; i < length; i++)
        {
            var t = (float)(i / (double)Dsp.SampleRate);
            var tone = (MathF.Sin(Dsp.TwoPi * 185 * t) + 0.5f * MathF.Sin(Dsp.TwoPi * 330 * t)) * MathF.Exp(-t / 0.045f);
            // One draw feeds both filters, so band and top are coloured from the same noise and
            // each sample costs a single draw.
            var n = rng.Bipolar();
            var noise = (band.Process(n) * 1.3f + high.Process(n) * 0.35f * bright) * MathF.Exp(-t / 0.085f);
            samples[i] = 0.55f * tone + noise;
        }
        Dsp.FadeEdges(samples, 8, Dsp.Samples(0.03));
        return samples;
    }

    /// <summary>
    /// Noise through one band-pass, shaped by a restarting envelope: t % 0.01 jumps back to zero at
    /// 10 and 20 ms, giving three bursts, and from 30 ms a slower 70 ms decay starts again from
    /// full level.
    /// </summary>
    public static float[] Clap(ref Rng rng)
    {
        var length = Dsp.Samples(0.3);
        var samples = new float[length];
        var band = Biquad.BandPass(1300, 1.1);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            // Three hands not quite together, then the room's tail.
            var env = t < 0.03f ? MathF.Exp(-(t % 0.01f) / 0.0025f) : MathF.Exp(-(t - 0.03f) / 0.07f);
            samples[i] = band.Process(rng.Bipolar()) * env * 2f;
        }
        Dsp.FadeEdges(samples, 8, Dsp.Samples(0.03));
        return samples;
    }

    public static float[] Hat(ref Rng rng, bool open)
    {
        // Decay and length change together: either hat has fallen to a few percent when its array
        // ends, leaving little for the fade to hide.
        var decay = open ? 0.11f : 0.018f;
        var length = Dsp.Samples(open ? 0.35 : 0.07);
        var samples = new float[length];
        var high = Biquad.HighPass(7500, 0.8);
        var band = Biquad.BandPass(10000, 1.5);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var n = rng.Bipolar();
            samples[i] = (high.Process(n) * 0.6f + band.Process(n) * 0.6f) * MathF.Exp(-t / decay);
        }
        Dsp.FadeEdges(samples, 8, Dsp.Samples(0.01));
        return samples;
    }

    /// <summary>A plucked synth bass: saw and sub sine, the filter closing after the attack.</summary>
    public static float[] Bass(double hz, double seconds, float bright = 1f)
    {
        var release = 0.02;
        var length = Dsp.Samples(seconds + release);
        var samples = new float[length];
        var filter = Biquad.LowPass(1500, 1.2);
        double phase = 0;
        var dt = hz / Dsp.SampleRate;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            if (i % 16 == 0)
            {
                // Retuning every 16 samples spares recomputing coefficients each sample. The first
                // pass replaces the initial 1500 Hz; at 55 Hz and bright 1 the cutoff starts at
                // 2282.5 Hz and sinks towards 82.5 Hz.
                filter.Tune(FilterKind.LowPass, hz * 1.5 + 2200 * bright * Math.Exp(-t / 0.09), 1.2);
            }
            var saw = Dsp.Saw(phase, dt);
            var sub = MathF.Sin((float)(phase * Math.Tau));
            phase += dt;
            // The level settles at 75% rather than dying away, so a long note holds until Gate
            // releases it.
            var env = (0.75f + 0.25f * MathF.Exp((float)(-t / 0.1))) * Gate(t, seconds, 0.003, release);
            samples[i] = env * (0.55f * filter.Process(saw) + 0.6f * sub);
        }
        return samples;
    }

    /// <summary>A soft pad chord: two detuned saws a voice, darkened, slow in and out.</summary>
    public static float[] Pad(double[] hz, double seconds, double cutoff = 1400)
    {
        var release = 0.5;
        var length = Dsp.Samples(seconds + release);
        var samples = new float[length];
        foreach (var f in hz)
        {
            foreach (var detune in new[] { 0.994, 1.006 })
            {
                var dt = f * detune / Dsp.SampleRate;
                // The sharper saw starts 0.37 of a cycle in, so the pair does not begin in step.
                // At 220 Hz the two differ by 2.64 Hz, which gives the slow beating.
                double phase = detune > 1 ? 0.37 : 0;
                for (var i = 0; i < length; i++)
                {
                    samples[i] += Dsp.Saw(phase, dt);
                    phase += dt;
                }
            }
        }
        // Filtering the summed voices once costs less than filtering each. The second stage sits
        // 1.6 times higher, steepening the roll-off.
        var low = Biquad.LowPass(cutoff, 0.7);
        low.Process(samples);
        var low2 = Biquad.LowPass(cutoff * 1.6, 0.7);
        low2.Process(samples);
        // Dividing by the number of saws keeps level independent of chord size; hz must hold at
        // least one frequency.
        var scale = 1f / (hz.Length * 2);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            samples[i] *= scale * Gate(t, seconds, 0.25, release);
        }
        return samples;
    }

    /// <summary>An electric piano: a sine carrier with a decaying modulator (bell-like attack) and a tine.</summary>
    public static float[] Keys(double[] hz, double seconds)
    {
        var release = 0.3;
        var length = Dsp.Samples(seconds + release);
        var samples = new float[length];
        foreach (var f in hz)
        {
            // The modulator and the tine run as rotating phasors and the decays as factors, which keeps the
            // cost to one sine a sample.
            var (ds, dc) = Math.SinCos(Math.Tau * f / Dsp.SampleRate);
            var (ts, tc) = Math.SinCos(Math.Tau * 7 * f / Dsp.SampleRate);
            // Sine and cosine pairs starting at angle zero. Each tuple assignment below reads both
            // old values before writing, which the rotation needs; splitting it into two
            // statements would distort it.
            double ms = 0, mc = 1, tsin = 0, tcos = 1;
            double phase = 0;
            double index = 1.6, level = 1, tine = 0.15;
            // Multiplied in once per sample, this takes the modulation index from 1.6 to about
            // 0.59 after 0.25 s, so the tone mellows faster than its level falls.
            var indexFall = Math.Exp(-1.0 / (0.25 * Dsp.SampleRate));
            var levelFall = Math.Exp(-1.0 / (1.4 * Dsp.SampleRate));
            var tineFall = Math.Exp(-1.0 / (0.04 * Dsp.SampleRate));
            for (var i = 0; i < length; i++)
            {
                var t = i / (double)Dsp.SampleRate;
                var carrier = MathF.Sin((float)(phase * Math.Tau + index * ms));
                samples[i] += (float)((carrier + tine * tsin) * level) * Gate(t, seconds, 0.002, release);
                phase += f / Dsp.SampleRate;
                // One subtraction is enough while f stays below the sample rate, and it keeps the
                // phase small before the cast to float.
                if (phase >= 1)
                {
                    phase -= 1;
                }
                (ms, mc) = (ms * dc + mc * ds, mc * dc - ms * ds);
                (tsin, tcos) = (tsin * tc + tcos * ts, tcos * tc - tsin * ts);
                index *= indexFall;
                level *= levelFall;
                tine *= tineFall;
            }
        }
        // Averages the notes, so hz must not be empty.
        var scale = 1f / hz.Length;
        for (var i = 0; i < length; i++)
        {
            samples[i] *= scale;
        }
        return samples;
    }

    /// <summary>A short plucked square for arpeggios.</summary>
    public static float[] Pluck(double hz, double seconds)
    {
        var release = 0.05;
        var length = Dsp.Samples(seconds + release);
        var samples = new float[length];
        var filter = Biquad.LowPass(3000, 1);
        double phase = 0;
        var dt = hz / Dsp.SampleRate;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            if (i % 16 == 0)
            {
                // At 440 Hz the cutoff falls from 4880 Hz towards 880 Hz, so the filter tracks the
                // note and closes well before the 0.16 s level decay ends.
                filter.Tune(FilterKind.LowPass, hz * 2 + 4000 * Math.Exp(-t / 0.05), 1);
            }
            var env = MathF.Exp((float)(-t / 0.16)) * Gate(t, seconds, 0.002, release);
            samples[i] = env * filter.Process(Dsp.Square(phase, dt, 0.3));
            phase += dt;
        }
        return samples;
    }

    /// <summary>The lead voice. Bright: saw and square with vibrato; soft: triangle with a sine an octave up.</summary>
    public static float[] Lead(double hz, double seconds, bool soft)
    {
        var release = soft ? 0.15 : 0.08;
        var length = Dsp.Samples(seconds + release);
        var samples = new float[length];
        var filter = Biquad.LowPass(soft ? 2200 : 3800, 0.9);
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            // Vibrato fades in after the note has settled, as a player would add it.
            var depth = 0.005 * Math.Clamp((t - 0.18) / 0.2, 0, 1);
            // Vibrato starts at 0.18 s and is full by 0.38 s, when 440 Hz swings by 2.2 Hz either
            // way. Varying the step, not the phase, keeps the waveform continuous.
            var dt = hz * (1 + depth * MathF.Sin((float)(Math.Tau * 5.5 * t))) / Dsp.SampleRate;
            float value;
            if (soft)
            {
                value = Dsp.Triangle(phase) * 0.8f + 0.3f * MathF.Sin((float)(phase * 2 * Math.Tau));
            }
            else
            {
                // The square runs 0.3% sharp of the saw, so the two drift slowly against each
                // other.
                value = 0.55f * Dsp.Saw(phase, dt) + 0.45f * Dsp.Square(phase * 1.003, dt);
            }
            phase += dt;
            var env = (0.7f + 0.3f * MathF.Exp((float)(-t / 0.15))) * Gate(t, seconds, soft ? 0.02 : 0.008, release);
            samples[i] = env * filter.Process(value);
        }
        return samples;
    }

    /// <summary>Attack ramp, hold for the note, then a linear release after it.</summary>
    private static float Gate(double t, double seconds, double attack, double release)
    {
        // The attack is tested first, so the ramp meets the hold smoothly only when seconds is at
        // least attack.
        if (t < attack)
        {
            return (float)(t / attack);
        }
        if (t < seconds)
        {
            return 1f;
        }
        // With seconds 0.5 and release 0.02, t = 0.51 gives 0.5; past the release the result stays
        // at zero.
        return (float)Math.Max(0, 1 - (t - seconds) / release);
    }
}
