namespace Streetline.Scenes.Audio;

/// <summary>Second-order filter (transposed direct form II) with the usual audio cookbook designs.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(double hz, double q, int sampleRate = Dsp.SampleRate) =>
        Make(FilterKind.LowPass, hz, q, sampleRate);

    public static Biquad HighPass(double hz, double q, int sampleRate = Dsp.SampleRate) =>
        Make(FilterKind.HighPass, hz, q, sampleRate);

    /// <summary>Band pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double hz, double q, int sampleRate = Dsp.SampleRate) =>
        Make(FilterKind.BandPass, hz, q, sampleRate);

    public static Biquad Make(FilterKind kind, double hz, double q, int sampleRate = Dsp.SampleRate)
    {
        var filter = default(Biquad);
        filter.Tune(kind, hz, q, sampleRate);
        return filter;
    }

    /// <summary>Changes the design and keeps the state, so a sweep glides without a click.</summary>
    public void Tune(FilterKind kind, double hz, double q, int sampleRate = Dsp.SampleRate)
    {
        // Keep the corner below Nyquist so a high setting cannot make the filter unstable.
        var w = 2 * Math.PI * Math.Clamp(hz, 5, sampleRate * 0.45) / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var (b0, b1, b2) = kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        var a0 = 1 + alpha;
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }

    /// <summary>
    /// Filters a loop as if it repeated forever: a first pass leaves the state the end of the loop would leave,
    /// so the second, kept pass starts exactly where the loop wraps round and the join stays seamless.
    /// </summary>
    public void ProcessLoop(float[] samples)
    {
        foreach (var x in samples)
        {
            Process(x);
        }
        Process(samples);
    }
}
