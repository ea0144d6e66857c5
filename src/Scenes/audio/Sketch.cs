using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// A mono buffer that short sounds are drawn into, voice by voice: tones with glides and envelopes, filtered
/// noise, bells. Times are seconds from the start of the sound.
/// </summary>
internal sealed class Sketch
{
    private Rng _rng;

    public Sketch(double seconds, uint seed)
    {
        Samples = new float[Dsp.Samples(seconds)];
        _rng = new Rng(seed);
    }

    public float[] Samples { get; }

    public double Seconds => Samples.Length / (double)Dsp.SampleRate;

    public ref Rng Random => ref _rng;

    /// <summary>
    /// A tone of <paramref name="duration"/> s gliding exponentially from <paramref name="hz"/> to
    /// <paramref name="toHz"/> over <paramref name="glide"/> s (the whole tone when 0). <paramref name="decay"/> is the
    /// time constant of an exponential fall after the attack (0 holds the level); the release fades to silence.
    /// </summary>
    public void Tone(double start, double duration, double hz, double toHz = 0, float amp = 0.5f, Wave wave = Wave.Sine,
        double attack = 0.004, double decay = 0, double release = 0.02, double glide = 0, double vibratoHz = 0,
        double vibratoDepth = 0)
    {
        toHz = toHz <= 0 ? hz : toHz;
        glide = glide <= 0 ? duration : glide;
        var first = Dsp.Samples(start);
        var count = Math.Min(Dsp.Samples(duration), Samples.Length - first);
        var glideSamples = Math.Max(1, Dsp.Samples(glide));
        // The exponential glide as a constant factor per sample, applied until the glide ends.
        var glideStep = Math.Exp(Math.Log(toHz / hz) / glideSamples);
        var f = hz;
        double phase = 0;
        var fall = decay > 0 ? (float)Math.Exp(-1.0 / (decay * Dsp.SampleRate)) : 1f;
        var level = 1f;
        var attackSamples = Math.Max(1, Dsp.Samples(attack));
        var releaseSamples = Math.Max(1, Dsp.Samples(release));
        var vibratoStep = (float)(Math.Tau * vibratoHz / Dsp.SampleRate);
        for (var i = 0; i < count; i++)
        {
            var fi = vibratoDepth > 0 ? f * (1 + vibratoDepth * MathF.Sin(vibratoStep * i)) : f;
            var dt = fi / Dsp.SampleRate;
            var value = wave switch
            {
                Wave.Sine => MathF.Sin((float)(phase * Math.Tau)),
                Wave.Triangle => Dsp.Triangle(phase),
                Wave.Square => Dsp.Square(phase, dt),
                _ => Dsp.Saw(phase, dt),
            };
            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
            }
            if (i < glideSamples)
            {
                f *= glideStep;
            }
            var env = level * Envelope(i, count, attackSamples, releaseSamples);
            if (i >= attackSamples)
            {
                level *= fall;
                if (level < 1e-4f)
                {
                    break;
                }
            }
            Samples[first + i] += amp * env * value;
        }
    }

    /// <summary>Noise through a filter whose frequency sweeps exponentially from <paramref name="hz"/> to <paramref name="toHz"/>.</summary>
    public void Noise(double start, double duration, float amp, FilterKind kind, double hz, double q = 0.8, double toHz = 0,
        double attack = 0.002, double decay = 0, double release = 0.02)
    {
        toHz = toHz <= 0 ? hz : toHz;
        var first = Dsp.Samples(start);
        var count = Math.Min(Dsp.Samples(duration), Samples.Length - first);
        var filter = Biquad.Make(kind, hz, q);
        var ratio = Math.Log(toHz / hz);
        var fall = decay > 0 ? (float)Math.Exp(-1.0 / (decay * Dsp.SampleRate)) : 1f;
        var level = 1f;
        var attackSamples = Math.Max(1, Dsp.Samples(attack));
        var releaseSamples = Math.Max(1, Dsp.Samples(release));
        for (var i = 0; i < count; i++)
        {
            if (ratio != 0 && i % 32 == 0)
            {
                filter.Tune(kind, hz * Math.Exp(ratio * i / count), q);
            }
            var env = level * Envelope(i, count, attackSamples, releaseSamples);
            if (i >= attackSamples)
            {
                level *= fall;
                if (level < 1e-4f)
                {
                    break;
                }
            }
            Samples[first + i] += amp * env * filter.Process(_rng.Bipolar());
        }
    }

    /// <summary>A struck bell or metal: inharmonic partials, the higher ones dying sooner.</summary>
    public void Bell(double start, double hz, float amp, double decay, params double[] ratios)
    {
        if (ratios.Length == 0)
        {
            ratios = [1, 2.0, 3.01, 4.17, 5.43];
        }
        for (var k = 0; k < ratios.Length; k++)
        {
            var partialDecay = decay / (1 + 0.6 * k);
            var length = Math.Min(partialDecay * 7, Seconds - start);
            if (length <= 0.005)
            {
                continue;
            }
            Tone(start, length, hz * ratios[k], amp: amp / (1 + k * 0.7f), attack: 0.001, decay: partialDecay, release: 0.01);
        }
    }

    /// <summary>A click: a very short band of noise and a tick of tone.</summary>
    public void Tick(double start, float amp, double hz)
    {
        Noise(start, 0.012, amp, FilterKind.BandPass, hz, 1.5, attack: 0.0003, decay: 0.002, release: 0.002);
        Tone(start, 0.02, hz * 0.5, amp: amp * 0.5f, attack: 0.0003, decay: 0.004, release: 0.003);
    }

    /// <summary>Normalises, fades the edges (the end over up to 60 ms, so a ringing tail dies rather than stops) and wraps the buffer as a clip.</summary>
    public AudioClip Finish(string name, float peak = 0.8f)
    {
        Dsp.Normalize(Samples, peak);
        Dsp.FadeEdges(Samples, 16, Math.Min(Dsp.Samples(0.06), Samples.Length / 5));
        return new AudioClip(name, Samples);
    }

    private static float Envelope(int i, int count, int attack, int release)
    {
        var env = i < attack ? i / (float)attack : 1f;
        var left = count - i;
        return left < release ? env * left / release : env;
    }
}
