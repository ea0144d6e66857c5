namespace Streetline.Platform.Vehicles;

/// <summary>
/// The engine of a <see cref="VehicleController"/>: its torque curve and how its speed follows the wheels. The curve
/// rises from <see cref="IdleTorqueShare"/> of <see cref="MaxTorque"/> at idle to the peak at
/// <see cref="PeakTorqueRpm"/>, then falls to <see cref="LimiterTorqueShare"/> at the rev limiter.
/// </summary>
public sealed record EngineSettings
{
    /// <summary>Peak torque at the crank, N·m (above 0).</summary>
    public float MaxTorque { get; init; } = 330f;

    /// <summary>Idle speed, rpm (above 0).</summary>
    public float IdleRpm { get; init; } = 900f;

    /// <summary>Engine speed of peak torque, rpm, between idle and the limiter.</summary>
    public float PeakTorqueRpm { get; init; } = 4400f;

    /// <summary>The rev limiter cuts the throttle here, rpm.</summary>
    public float MaxRpm { get; init; } = 7000f;

    /// <summary>Share of peak torque at idle, 0 to 1.</summary>
    public float IdleTorqueShare { get; init; } = 0.6f;

    /// <summary>Share of peak torque left at the rev limiter, 0 to 1.</summary>
    public float LimiterTorqueShare { get; init; } = 0.7f;

    /// <summary>Rotational inertia of the engine's moving parts, kg·m² (above 0).</summary>
    public float Inertia { get; init; } = 0.2f;

    /// <summary>Drag of a closed throttle at the rev limit, N·m at the crank.</summary>
    public float EngineBraking { get; init; } = 60f;

    /// <summary>How fast the engine speed can change, rpm per second.</summary>
    public float RevRate { get; init; } = 12000f;

    /// <summary>
    /// At full throttle a slipping clutch holds the engine at this share of <see cref="PeakTorqueRpm"/> until the
    /// wheels catch up (a launch), 0 to 1.
    /// </summary>
    public float ClutchBiteShare { get; init; } = 0.75f;

    /// <summary>Power at the crank at full throttle, watts, at an engine speed in rpm.</summary>
    public float PowerAt(float rpm) => MaxTorque * TorqueShare(rpm) * rpm * MathF.PI / 30f;

    /// <summary>Share of peak torque (0 to 1) at an engine speed in rpm.</summary>
    public float TorqueShare(float rpm)
    {
        if (rpm <= PeakTorqueRpm)
        {
            float t = Math.Clamp((rpm - IdleRpm) / MathF.Max(PeakTorqueRpm - IdleRpm, 1f), 0f, 1f);
            return IdleTorqueShare + (1f - IdleTorqueShare) * t * (2f - t);
        }
        float u = Math.Clamp((rpm - PeakTorqueRpm) / MathF.Max(MaxRpm - PeakTorqueRpm, 1f), 0f, 1f);
        return 1f - (1f - LimiterTorqueShare) * u * u;
    }

    internal void Check(SettingsCheck check)
    {
        check.Positive("engine max torque", MaxTorque);
        check.Positive("engine idle rpm", IdleRpm);
        check.Above("engine peak torque rpm", PeakTorqueRpm, IdleRpm);
        check.Above("engine max rpm", MaxRpm, PeakTorqueRpm);
        check.Share("engine idle torque share", IdleTorqueShare);
        check.Share("engine limiter torque share", LimiterTorqueShare);
        check.Positive("engine inertia", Inertia);
        check.NotNegative("engine braking", EngineBraking);
        check.Positive("engine rev rate", RevRate);
        check.Share("engine clutch bite share", ClutchBiteShare);
    }
}
