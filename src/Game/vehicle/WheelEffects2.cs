using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// One wheel's tyre smoke, skid mark and skid sound, on the <see cref="VehicleWheel"/>'s object. The smoke is one
/// particle per call into a particle system that may be shared by many cars; the mark goes through the wheel's
/// <see cref="SkidTrail2"/>. Beyond <see cref="EffectDistance"/> from the camera a wheel neither smokes nor marks
/// the road (nobody could see it).
/// </summary>
public sealed class WheelEffects2 : Component, IWheelEffects
{
    /// <summary>Metres from the main camera beyond which smoke and marks are skipped.</summary>
    public float EffectDistance = 80f;

    /// <summary>The tyre smoke; when null at start, the first particle system among the car's descendants.</summary>
    public ParticleSystem? skidParticles;

    [NonSerialized] private AudioSource? m_AudioSource;
    [NonSerialized] private SkidTrail2? m_SkidTrail;
    [NonSerialized] private VehicleWheel? m_WheelCollider;

    public bool skidding { get; private set; }

    public bool PlayingAudio { get; private set; }

    protected override void Start()
    {
        if (skidParticles is null)
        {
            var root = Transform.Root;
            skidParticles = root.SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (skidParticles is null)
            {
                Engine.Log.Warning(" no particle system found on car to generate smoke particles");
            }
            else
            {
                skidParticles.Stop();
            }
        }
        m_WheelCollider = GetComponent<VehicleWheel>();
        m_AudioSource = GetComponent<AudioSource>();
        m_SkidTrail = GetComponent<SkidTrail2>();
        PlayingAudio = false;
    }

    public void EmitTyreSmoke()
    {
        if (m_WheelCollider is not { } wheel || !InSight())
        {
            return;
        }
        var contact = wheel.IsGrounded ? wheel.ContactPoint : Transform.Position - Transform.Up * wheel.Radius;
        if (skidParticles is { } smoke)
        {
            smoke.Transform.Position = contact;
            smoke.Emit(1);
        }
        if (!skidding)
        {
            StartSkidTrail();
        }
        if (wheel.IsGrounded)
        {
            m_SkidTrail?.Lay(contact, wheel.ContactNormal);
        }
    }

    public void StartSkidTrail()
    {
        skidding = true;
        m_SkidTrail?.Begin();
    }

    public void EndSkidTrail()
    {
        if (!skidding)
        {
            return;
        }
        skidding = false;
        m_SkidTrail?.End();
    }

    public void PlayAudio()
    {
        m_AudioSource?.Play();
        PlayingAudio = true;
    }

    public void StopAudio()
    {
        m_AudioSource?.Stop();
        PlayingAudio = false;
    }

    private bool InSight()
    {
        if (Engine.Rendering.MainCamera is not { } camera)
        {
            return true;
        }
        return Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) <= EffectDistance * EffectDistance;
    }
}
