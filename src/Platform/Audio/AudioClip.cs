namespace Streetline.Platform.Audio;

/// <summary>
/// A sound as PCM samples, interleaved when it has two channels: 32-bit float as given, or 16-bit when made with
/// <see cref="Compact"/> (half the memory, quantisation far below hearing). Immutable once made; shared by every
/// source that plays it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale of a 16-bit sample.</summary>
    private const float PcmScale = 32767f;

    private readonly float[]? _samples;
    private readonly short[]? _pcm;
    private WeakReference<float[]>? _decoded;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
        : this(name, channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }

    private AudioClip(string name, short[] pcm, int channels, int sampleRate)
        : this(name, channels, sampleRate)
    {
        _pcm = pcm;
    }

    private AudioClip(string name, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip that keeps <paramref name="samples"/> (float, clamped to -1..1) as 16-bit PCM; the array is not kept.
    /// </summary>
    public static AudioClip Compact(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = 44100)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * PcmScale);
        }
        return new AudioClip(name, pcm, channels, sampleRate);
    }

    public string Name { get; }

    /// <summary>
    /// The samples as floats. For a compact clip this is a decoded copy (kept while someone holds it), so
    /// writing into it changes nothing.
    /// </summary>
    public float[] Samples => _samples ?? Decoded();

    /// <summary>Samples in all channels together.</summary>
    public int SampleCount => _samples?.Length ?? _pcm!.Length;

    /// <summary>True when the clip keeps 16-bit samples.</summary>
    public bool IsCompact => _pcm is not null;

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)(Channels * SampleRate);

    /// <summary>Bytes the samples take in main memory.</summary>
    public long SizeInBytes => _samples is not null ? (long)_samples.Length * sizeof(float) : (long)_pcm!.Length * sizeof(short);

    /// <summary>Opaque slot for the audio backend's uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The float samples, or null for a compact clip (read <see cref="Pcm"/>).</summary>
    internal float[]? FloatSamples => _samples;

    /// <summary>The 16-bit samples, or null for a float clip.</summary>
    internal short[]? Pcm => _pcm;

    /// <summary>One 16-bit sample as a float.</summary>
    internal static float FromPcm(short sample) => sample * (1f / PcmScale);

    public override string ToString() => $"{Name} ({Length:F2} s)";

    private float[] Decoded()
    {
        if (_decoded is not null && _decoded.TryGetTarget(out var kept))
        {
            return kept;
        }
        var pcm = _pcm!;
        var samples = new float[pcm.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = FromPcm(pcm[i]);
        }
        _decoded = new WeakReference<float[]>(samples);
        return samples;
    }
}
