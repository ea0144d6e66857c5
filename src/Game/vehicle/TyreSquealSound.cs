using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// The squeal of a car's tyres: one looping recording, in 3D on the car, that swells as the most slipping grounded
/// wheel slides past its grip (<see cref="VehicleWheel.ForwardSlip"/> and <see cref="VehicleWheel.SidewaysSlip"/>,
/// where 1 is peak grip) and rises a little in pitch as it slides harder. Silent, with its source stopped, while the
/// tyres grip or the listener is beyond <see cref="AudibleDistance"/>.
/// </summary>
public sealed class TyreSquealSound : Component
{
    public AudioClip? Clip;

    /// <summary>Loudness at full slide, 0 to 1.</summary>
    public float Volume = 0.7f;

    /// <summary>Slip (1 = peak grip) at which the squeal starts.</summary>
    public float SlipStart = 1.1f;

    /// <summary>Slip at which the squeal is at full volume.</summary>
    public float SlipFull = 2.2f;

    /// <summary>Below this speed (m/s) over the ground the tyres do not squeal, however they spin.</summary>
    public float MinimumSpeed = 1.5f;

    /// <summary>How fast the volume follows the slip, full volume per second; it eases so a flickering contact does not stutter.</summary>
    public float Response = 6f;

    public float MinDistance = 5f;

    /// <summary>Metres from the listener beyond which the squeal is not heard.</summary>
    public float AudibleDistance = 150f;

    [NonSerialized] private VehicleController? _car;
    [NonSerialized] private AudioSource? _source;
    [NonSerialized] private float _level;

    /// <summary>The squeal's source; null until the tyres first squeal.</summary>
    public AudioSource? Source => _source;

    /// <summary>Squeal level this frame, 0 (gripping) to 1 (sliding hard), before <see cref="Volume"/>.</summary>
    public float Level => _level;

    /// <summary>The target level for a wheel slip (magnitude, 1 = peak grip).</summary>
    public float LevelForSlip(float slip) =>
        Math.Clamp((MathF.Abs(slip) - SlipStart) / Math.Max(1e-3f, SlipFull - SlipStart), 0f, 1f);

    protected override void Start() => _car = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (_car is null || Clip is null)
        {
            return;
        }
        float target = 0f;
        if (_car.Body.Velocity.Length() >= MinimumSpeed)
        {
            var wheels = _car.Wheels;
            // By index: the list is an interface here, and its enumerator would be boxed every frame.
            for (int i = 0; i < wheels.Count; i++)
            {
                var wheel = wheels[i];
                if (wheel.IsGrounded)
                {
                    target = Math.Max(target, LevelForSlip(Math.Max(MathF.Abs(wheel.ForwardSlip), MathF.Abs(wheel.SidewaysSlip))));
                }
            }
        }
        var listener = Engine.Audio.Listener;
        if (listener is not null && Vector3.Distance(listener.Transform.Position, Transform.Position) > AudibleDistance)
        {
            target = 0f;
        }
        float step = Response * Time.DeltaTime;
        _level = Math.Clamp(_level + Math.Clamp(target - _level, -step, step), 0f, 1f);

        float volume = _level * Math.Clamp(Volume, 0f, 1f);
        if (volume < EngineSound.SilentVolume)
        {
            if (_source is { IsPlaying: true })
            {
                _source.Stop();
            }
            return;
        }
        _source ??= CreateSource(Clip);
        _source.Volume = volume;
        _source.Pitch = 0.92f + 0.16f * _level;
        if (!_source.IsPlaying)
        {
            _source.Play();
        }
    }

    private AudioSource CreateSource(AudioClip clip)
    {
        var source = Engine.CreateObject("Tyre Squeal", Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = MinDistance;
        source.MaxDistance = AudibleDistance;
        return source;
    }
}
