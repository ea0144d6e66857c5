namespace Streetline.Platform.Audio;

/// <summary>Process-wide audio settings of one engine.</summary>
public sealed class AudioSettings
{
    private float _volume = 1f;

    /// <summary>The global listener volume, 0 to 1; multiplies every source.</summary>
    public float ListenerVolume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>When true every source is silent (the listener is paused).</summary>
    public bool Paused { get; set; }
}
