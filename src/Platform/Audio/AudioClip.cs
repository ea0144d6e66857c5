namespace Streetline.Platform.Audio;

/// <summary>
/// A sound as 32-bit float PCM samples, interleaved when it has two channels. Immutable once made; shared by
/// every source that plays it.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * SampleRate);

    /// <summary>Bytes the samples take in main memory.</summary>
    public long SizeInBytes => (long)Samples.Length * sizeof(float);

    /// <summary>Opaque slot for the audio backend's uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
