using Streetline.Platform.Core;

namespace Streetline.Platform.Audio;

/// <summary>
/// Plays one clip at a time, 2D or positioned in 3D. The model keeps every state (playing, time, volume, pitch),
/// advancing <see cref="PlaybackTime"/> with game time, so it works and can be tested without a device; the audio backend
/// reads it each frame and makes it heard.
/// </summary>
public class AudioSource : Component
{
    [CopyOnInstantiate] private float _volume = 1f;
    [CopyOnInstantiate] private float _pitch = 1f;
    private double _delayUntil = -1;

    [field: CopyOnInstantiate]
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch factor; 1 is the recording.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    [field: CopyOnInstantiate]
    public bool Loop { get; set; }

    [field: CopyOnInstantiate]
    public bool Mute { get; set; }

    [field: CopyOnInstantiate]
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays in 2D (no position), 1 fully in 3D.</summary>
    [field: CopyOnInstantiate]
    public float SpatialBlend { get; set; }

    [field: CopyOnInstantiate]
    public float MinDistance { get; set; } = 1f;

    [field: CopyOnInstantiate]
    public float MaxDistance { get; set; } = 500f;

    [field: CopyOnInstantiate]
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    [field: CopyOnInstantiate]
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>True while playing or waiting for a delayed start.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while a delayed play has not started yet.</summary>
    public bool IsDelayed => IsPlaying && _delayUntil >= 0;

    /// <summary>Seconds into the clip where <see cref="Play"/> and <see cref="PlayDelayed"/> begin (clamped to the clip).</summary>
    [field: CopyOnInstantiate]
    public float StartTime { get; set; }

    /// <summary>Play position in seconds within the clip.</summary>
    [field: NonSerialized]
    public float PlaybackTime { get; set; }

    /// <summary>Grows by one with every play, so the backend can tell a restart from a running sound.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Opaque slot for the audio backend's voice; never copied to an instantiated source.</summary>
    [field: NonSerialized]
    public object? BackendHandle { get; set; }

    /// <summary>Starts the clip from <see cref="StartTime"/> (or restarts it).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        PlaybackTime = ClampedStart;
        _delayUntil = -1;
        IsPlaying = true;
        PlayCount++;
    }

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of game time.</summary>
    public void PlayDelayed(float delay)
    {
        if (Clip is null)
        {
            return;
        }
        PlaybackTime = 0f;
        IsPlaying = true;
        PlayCount++;
        // A delay that is not a number plays at once rather than leaving the source stuck with no time.
        _delayUntil = Engine.Time.GameTimeAsDouble + (float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at a volume scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        OneShots.Add(new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f)));

    public void Stop()
    {
        IsPlaying = false;
        _delayUntil = -1;
        PlaybackTime = 0f;
    }

    private float ClampedStart => Clip is null || !float.IsFinite(StartTime) ? 0f : Math.Clamp(StartTime, 0f, Clip.Length);

    /// <summary>One-shot sounds waiting for the backend, which takes them each frame.</summary>
    public List<OneShot> OneShots { get; } = [];

    /// <summary>The loudness heard at a listener this far away, before the listener volume.</summary>
    public float VolumeAtDistance(float distance)
    {
        if (Mute)
        {
            return 0f;
        }
        float attenuation = 1f;
        if (SpatialBlend > 0f)
        {
            float d = Math.Max(distance, MinDistance);
            float rolled = Rolloff == AudioRolloff.Linear
                ? 1f - Math.Clamp((d - MinDistance) / Math.Max(1e-3f, MaxDistance - MinDistance), 0f, 1f)
                : d >= MaxDistance ? 0f : MinDistance / d;
            attenuation = 1f - SpatialBlend + SpatialBlend * rolled;
        }
        return _volume * attenuation;
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        double now = Engine.Time.GameTimeAsDouble;
        if (_delayUntil >= 0)
        {
            if (now < _delayUntil)
            {
                return;
            }
            // Start exactly at the due moment: the part of this frame past it is already played.
            PlaybackTime = ClampedStart + (float)(now - _delayUntil) * Math.Abs(_pitch);
            _delayUntil = -1;
            return;
        }
        PlaybackTime += Engine.Time.DeltaTime * Math.Abs(_pitch);
        if (PlaybackTime >= Clip.Length)
        {
            if (Loop && Clip.Length > 0f)
            {
                PlaybackTime %= Clip.Length;
            }
            else
            {
                IsPlaying = false;
                PlaybackTime = 0f;
            }
        }
    }

    protected override void OnEnable() => Engine.Audio.Add(this);

    protected override void OnDisable()
    {
        IsPlaying = false;
        _delayUntil = -1;
        Engine.Audio.Remove(this);
    }

    /// <summary>A clip played once over the source's own sound.</summary>
    public readonly record struct OneShot(AudioClip Clip, float VolumeScale);
}
