/*
 * Configures a ParticleSystem for one effect by overwriting its properties and handing the same
 * instance back, so calls can be chained. No preset starts playback or emits anything itself; the
 * system reads the values later, in Start, Simulate and Emit. Properties a preset leaves out keep
 * their current values, so a system that was set up as Sparks and then as Smoke would still have
 * Looping off. Apply a preset before the component's Start, which reads PlayOnAwake.
 */
using System.Numerics;

namespace Streetline.Platform.Rendering;

/// <summary>Ready settings for the effects the game uses; each returns the system it was given.</summary>
public static class ParticlePresets
{
    /// <summary>Dark smoke rising slowly from a damaged engine.</summary>
    public static ParticleSystem Smoke(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.25f;
        ps.ShapeAngle = 15f;
        ps.EmissionRate = 14f;
        ps.StartLifetimeMin = 2.5f;
        ps.StartLifetimeMax = 4f;
        ps.StartSpeedMin = 0.8f;
        ps.StartSpeedMax = 1.6f;
        ps.StartSizeMin = 0.6f;
        ps.StartSizeMax = 1f;
        ps.EndSizeMultiplier = 3.5f;
        ps.StartColor = new Color(0.22f, 0.22f, 0.24f, 0.75f);
        ps.EndColor = new Color(0.45f, 0.45f, 0.48f, 0f);
        // Negative gravity gives a lift of 0.03 x 9.81, about 0.29 m/s²; against a drag of 0.3 the
        // rise settles near 1 m/s.
        ps.GravityModifier = -0.03f;
        ps.Drag = 0.3f;
        ps.Force = new Vector3(0.4f, 0f, 0.2f);
        ps.Blend = RenderMode.Transparent;
        ps.RenderMode = ParticleRenderMode.Billboard;
        // At full density 14 per second x 4 s leaves at most about 56 alive, so the cap does not
        // hold back emission.
        ps.MaxParticles = 120;
        return ps;
    }

    /// <summary>Flames licking upward; additive.</summary>
    public static ParticleSystem Fire(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.3f;
        ps.ShapeAngle = 10f;
        ps.EmissionRate = 40f;
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 0.9f;
        ps.StartSpeedMin = 1.2f;
        ps.StartSpeedMax = 2.2f;
        ps.StartSizeMin = 0.4f;
        ps.StartSizeMax = 0.7f;
        // Flames shrink as they fade: a 0.7 m sprite ends at 0.21 m.
        ps.EndSizeMultiplier = 0.3f;
        ps.StartColor = new Color(1f, 0.75f, 0.25f, 0.9f);
        ps.EndColor = new Color(0.9f, 0.15f, 0.02f, 0f);
        ps.Blend = RenderMode.Additive;
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.MaxParticles = 80;
        return ps;
    }

    /// <summary>A one-off shower of hot sparks that fall and streak; played at an impact point.</summary>
    public static ParticleSystem Sparks(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.2f;
        // With no continuous rate, the sparks come from the burst that Play emits; without
        // looping, emission then ends after Duration.
        ps.EmissionRate = 0f;
        ps.BurstCount = 40;
        ps.StartLifetimeMin = 0.3f;
        ps.StartLifetimeMax = 0.7f;
        ps.StartSpeedMin = 3f;
        ps.StartSpeedMax = 8f;
        ps.StartSizeMin = 0.03f;
        ps.StartSizeMax = 0.06f;
        ps.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        ps.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        ps.GravityModifier = 1f;
        ps.Blend = RenderMode.Additive;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 0.03f;
        // Room for five overlapping bursts of 40; beyond that EmitOne refuses and the rest of a
        // burst is dropped.
        ps.MaxParticles = 200;
        return ps;
    }

    /// <summary>Rain streaks falling through a box above and around the object (keep the object near the camera).</summary>
    public static ParticleSystem Rain(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(50f, 1f, 50f);
        ps.EmissionRate = 2500f;
        ps.StartLifetimeMin = 1.1f;
        ps.StartLifetimeMax = 1.3f;
        // Zero speed cancels the shape's direction, leaving StartVelocity alone, which is added
        // after the object's rotation, so rain falls the same way however the object is turned.
        ps.StartSpeedMin = 0f;
        ps.StartSpeedMax = 0f;
        ps.StartVelocity = new Vector3(0.6f, -16f, 0.3f);
        ps.StartSizeMin = 0.02f;
        ps.StartSizeMax = 0.03f;
        ps.StartColor = new Color(0.75f, 0.8f, 0.9f, 0.45f);
        ps.EndColor = new Color(0.75f, 0.8f, 0.9f, 0.3f);
        ps.Blend = RenderMode.Transparent;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 0.035f;
        // Must stay above rate x lifetime: 2500 x 1.3 s is 3250 drops at full density.
        ps.MaxParticles = 4000;
        return ps;
    }

    /// <summary>Pale smoke puffs left by a slipping tyre; emitted one at a time with <see cref="ParticleSystem.Emit"/>.</summary>
    public static ParticleSystem TyreSmoke(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.PlayOnAwake = false;
        // BurstCount is not set here; at its default of 0, Play emits nothing and puffs come only
        // from Emit.
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = 1.5f;
        ps.StartLifetimeMax = 2.5f;
        ps.StartSpeedMin = 0.2f;
        ps.StartSpeedMax = 0.6f;
        ps.StartSizeMin = 0.5f;
        ps.StartSizeMax = 0.8f;
        ps.EndSizeMultiplier = 4f;
        ps.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.5f);
        ps.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        ps.GravityModifier = -0.02f;
        ps.Drag = 0.8f;
        ps.Blend = RenderMode.Transparent;
        ps.MaxParticles = 300;
        return ps;
    }
}
