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

    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];

    /// <summary>The listener 3D sources are heard from: the most recently enabled one still live.</summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Every enabled source on a live object, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
