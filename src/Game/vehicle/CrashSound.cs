using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// The crunch of a hard hit, in 3D on the car: the vehicle controller reports each damaging collision, and the
/// crash clip plays louder the harder the hit. Hits closer together than <see cref="MinimumInterval"/> (a car
/// scraping along a wall reports many) play once.
/// </summary>
public sealed class CrashSound : Component, IVehicleDamageReceiver
{
    public AudioClip? Clip;

    /// <summary>Loudness of the hardest hit, 0 to 1.</summary>
    public float Volume = 0.9f;

    /// <summary>Damage (a tenth of the impact speed in m/s) at which the crash is at full volume.</summary>
    public float FullDamage = 2f;

    /// <summary>Seconds of game time between two crash sounds.</summary>
    public float MinimumInterval = 0.35f;

    public float MinDistance = 5f;

    /// <summary>Metres from the listener beyond which hits are not heard.</summary>
    public float AudibleDistance = 150f;

    [NonSerialized] private AudioSource? _source;
    [NonSerialized] private double _lastPlayed = double.NegativeInfinity;

    /// <summary>Crash sounds played so far.</summary>
    public int Played { get; private set; }

    public void RestHealth(float damage)
    {
        if (Clip is null || !float.IsFinite(damage) || damage <= 0f)
        {
            return;
        }
        double now = Engine.Time.GameTimeAsDouble;
        if (now - _lastPlayed < MinimumInterval)
        {
            return;
        }
        if (Engine.Audio.Listener is { } listener && Vector3.Distance(listener.Transform.Position, Transform.Position) > AudibleDistance)
        {
            return;
        }
        _lastPlayed = now;
        _source ??= CreateSource();
        _source.PlayOneShot(Clip, Math.Clamp(Volume * damage / Math.Max(1e-3f, FullDamage), 0.2f * Volume, Volume));
        Played++;
    }

    private AudioSource CreateSource()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = MinDistance;
        source.MaxDistance = AudibleDistance;
        source.Rolloff = AudioRolloff.Logarithmic;
        return source;
    }
}
