using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// The engine of a car heard from the listener: four looping recordings (low and high engine speed, on and off
/// throttle) crossfaded by the <see cref="VehicleController"/>'s engine speed and throttle, each played faster as the
/// engine revs. The low recordings are made at idle and the high ones at <see cref="HighRecordingRatio"/> times idle,
/// so both play at the same engine speed while they crossfade. Sources sit in 3D on the car. While the car is in
/// hearing all four loops keep running, faded out or not, so a throttle change only moves their volumes and never
/// restarts a loop mid-drive; beyond <see cref="AudibleDistance"/> from the listener, or with the engine off, they
/// stop and take no voice of the mixer. Each speed's on- and off-throttle loops start at one shared point, so the
/// mix at part throttle does not depend on how their phases happen to fall. Plays the starter clip when the engine
/// starts.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>Below this volume a sound is taken as silent (the tyre squeal stops its source there).</summary>
    public const float SilentVolume = 0.003f;

    public AudioClip? LowAccelClip;
    public AudioClip? LowDecelClip;
    public AudioClip? HighAccelClip;
    public AudioClip? HighDecelClip;

    /// <summary>Played once when the engine starts (also when it runs on the car's first frame); null for none.</summary>
    public AudioClip? StartClip;

    /// <summary>Loudness of the whole engine, 0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Overall pitch factor.</summary>
    public float PitchMultiplier = 1f;

    /// <summary>Engine speed of the high recordings as a multiple of the low ones' (idle).</summary>
    public float HighRecordingRatio = 4f;

    /// <summary>Engine speed, as a multiple of idle, where the high recordings start to take over from the low ones.</summary>
    public float CrossfadeStart = 1.3f;

    /// <summary>Engine speed, as a multiple of idle, where only the high recordings are left.</summary>
    public float CrossfadeEnd = 3f;

    /// <summary>Sources are full volume within this distance of the listener (metres) and roll off beyond.</summary>
    public float MinDistance = 5f;

    /// <summary>Metres from the listener beyond which the engine is not heard and its sources stop.</summary>
    public float AudibleDistance = 150f;

    public float DopplerLevel = 1f;

    [NonSerialized] private readonly AudioSource?[] _sources = new AudioSource?[4];
    [NonSerialized] private VehicleController? _car;
    [NonSerialized] private SceneObject? _holder;
    [NonSerialized] private AudioSource? _oneShots;
    [NonSerialized] private Random? _random;
    [NonSerialized] private bool _wasRunning;
    [NonSerialized] private float _lowStart;
    [NonSerialized] private float _highStart;

    /// <summary>The four recordings' sources, in the order low-accel, low-decel, high-accel, high-decel (null until heard).</summary>
    public IReadOnlyList<AudioSource?> Sources => _sources;

    /// <summary>True while the listener is near enough to hear the engine.</summary>
    public bool InRange { get; private set; }

    /// <summary>
    /// The mix at an engine speed and throttle: volumes and pitches of low-accel, low-decel, high-accel and
    /// high-decel. <paramref name="idleMultiple"/> is the engine speed over idle (0 for a stopped engine, which is
    /// silent); <paramref name="throttle"/> 0 to 1 (its magnitude is used).
    /// </summary>
    public (Vector4 Volume, Vector4 Pitch) Mix(float idleMultiple, float throttle)
    {
        if (!(idleMultiple > 0f))
        {
            return (Vector4.Zero, Vector4.One);
        }
        float a = Math.Clamp(MathF.Abs(throttle), 0f, 1f);
        float h = Math.Clamp((idleMultiple - CrossfadeStart) / Math.Max(1e-3f, CrossfadeEnd - CrossfadeStart), 0f, 1f);
        // Equal-power style curves: the two halves of each crossfade never dip together.
        float accel = 1f - (1f - a) * (1f - a);
        float decel = 1f - a * a;
        float high = 1f - (1f - h) * (1f - h);
        float low = 1f - h * h;
        var volume = new Vector4(low * accel, low * decel, high * accel, high * decel) * Math.Clamp(Volume, 0f, 1f);
        float lowPitch = idleMultiple * PitchMultiplier;
        float highPitch = idleMultiple / Math.Max(1e-3f, HighRecordingRatio) * PitchMultiplier;
        return (volume, new Vector4(lowPitch, lowPitch, highPitch, highPitch));
    }

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        _random = Engine.Randomness.Create("engine sound", InstanceId);
        // A car whose engine is already running on its first frame was started with it: the starter plays.
        _wasRunning = false;
    }

    protected override void Update()
    {
        if (_car is null)
        {
            return;
        }
        float distance = DistanceToListener();
        // A little slack, so a car at the edge does not flip in and out of hearing.
        InRange = distance < AudibleDistance * (InRange ? 1.05f : 1f);
        bool running = _car.EngineRunning;
        if (running && !_wasRunning && InRange && StartClip is not null)
        {
            Holder();
            _oneShots!.PlayOneShot(StartClip, Math.Clamp(Volume, 0f, 1f));
        }
        _wasRunning = running;

        float idle = _car.IdleRpm > 0f ? _car.IdleRpm : 900f;
        bool heard = running && InRange;
        var (volume, pitch) = Mix(heard ? _car.Rpm / idle : 0f, _car.AccelInput);
        if (heard && !AnyPlaying())
        {
            // Each car starts its loops at its own point, so a street of cars does not drone in unison; the on- and
            // off-throttle loops of one speed share theirs.
            _lowStart = (float)_random!.NextDouble();
            _highStart = (float)_random.NextDouble();
        }
        Apply(0, LowAccelClip, heard, _lowStart, volume.X, pitch.X);
        Apply(1, LowDecelClip, heard, _lowStart, volume.Y, pitch.Y);
        Apply(2, HighAccelClip, heard, _highStart, volume.Z, pitch.Z);
        Apply(3, HighDecelClip, heard, _highStart, volume.W, pitch.W);
    }

    private bool AnyPlaying()
    {
        foreach (var source in _sources)
        {
            if (source is { IsPlaying: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <param name="start">Where a loop that starts now begins, as a fraction of its length.</param>
    private void Apply(int index, AudioClip? clip, bool heard, float start, float volume, float pitch)
    {
        var source = _sources[index];
        if (clip is null || !heard)
        {
            if (source is { IsPlaying: true })
            {
                source.Stop();
            }
            return;
        }
        source ??= _sources[index] = CreateSource(clip);
        source.Volume = volume;
        source.Pitch = pitch;
        if (!source.IsPlaying)
        {
            source.StartTime = start * clip.Length;
            source.Play();
        }
    }

    private AudioSource CreateSource(AudioClip clip)
    {
        var source = Holder().AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = MinDistance;
        source.MaxDistance = AudibleDistance;
        source.Rolloff = AudioRolloff.Logarithmic;
        source.DopplerLevel = DopplerLevel;
        return source;
    }

    // The sources live on a child of their own, so the car's other sources (horn, crashes) stay apart.
    private SceneObject Holder()
    {
        if (_holder is { IsDestroyed: false })
        {
            return _holder;
        }
        _holder = Engine.CreateObject("Engine Sound", Transform);
        _oneShots = _holder.AddComponent<AudioSource>();
        _oneShots.SpatialBlend = 1f;
        _oneShots.MinDistance = MinDistance;
        _oneShots.MaxDistance = AudibleDistance;
        return _holder;
    }

    private float DistanceToListener() =>
        Engine.Audio.Listener is { } listener ? Vector3.Distance(listener.Transform.Position, Transform.Position) : 0f;
}
