using Streetline.Platform.Audio;

namespace Streetline.Scenes.Audio;

/// <summary>
/// Places parts on a bar grid of sixteenths into a <see cref="LoopMix"/>, rendering each distinct hit or note once.
/// The track is a whole number of bars, so it loops on the downbeat.
/// </summary>
internal sealed class Arrangement
{
    private readonly Dictionary<string, float[]> _segments = new(StringComparer.Ordinal);
    private Rng _rng;

    public Arrangement(double bpm, int bars, uint seed)
    {
        StepSeconds = 60.0 / bpm / 4;
        Bars = bars;
        Mix = new LoopMix(Dsp.Samples(bars * 16 * StepSeconds));
        _rng = new Rng(seed);
    }

    public double StepSeconds { get; }

    public int Bars { get; }

    public LoopMix Mix { get; }

    public ref Rng Random => ref _rng;

    /// <summary>Sample position of a sixteenth (fractions allowed, for swing).</summary>
    public int At(int bar, double step) => Dsp.Samples((bar * 16 + step) * StepSeconds);

    public double Seconds(int steps) => steps * StepSeconds;

    /// <summary>The segment under <paramref name="key"/>, made on first use.</summary>
    public float[] Segment(string key, Func<float[]> make)
    {
        if (!_segments.TryGetValue(key, out var segment))
        {
            segment = make();
            _segments[key] = segment;
        }
        return segment;
    }

    /// <summary>
    /// Plays a drum hit on a sixteen-step pattern: 'X' accent, 'x' normal, 'o' ghost, anything else rests.
    /// <paramref name="variants"/> takes one of a few renderings of the hit so repeats are not identical.
    /// Off-beat eighths are delayed by <paramref name="swing"/> of a sixteenth.
    /// </summary>
    public void Hits(int bar, string pattern, Func<int, float[]> variants, float gain, float pan = 0f, float send = 0f,
        double swing = 0)
    {
        for (var s = 0; s < 16 && s < pattern.Length; s++)
        {
            var level = pattern[s] switch { 'X' => 1f, 'x' => 0.72f, 'o' => 0.38f, _ => 0f };
            if (level == 0f)
            {
                continue;
            }
            var step = s % 4 == 2 ? s + swing : s;
            var humanise = _rng.Range(0.92f, 1f);
            Mix.Place(variants(_rng.Next(3)), At(bar, step), gain * level * humanise, pan, send);
        }
    }

    public void Note(int bar, double step, float[] segment, float gain, float pan = 0f, float send = 0f) =>
        Mix.Place(segment, At(bar, step), gain, pan, send);

    /// <summary>Mixes down with an echo of <paramref name="echoSteps"/> sixteenths on the left, a little more on the right.</summary>
    public AudioClip Finish(string name, double echoSteps, float feedback)
    {
        var left = Dsp.Samples(echoSteps * StepSeconds);
        var right = Dsp.Samples((echoSteps + 1) * StepSeconds);
        return Mix.Finish(name, left, right, feedback);
    }
}
