namespace Streetline.Platform.Vehicles;

/// <summary>
/// Tyres of a <see cref="VehicleController"/>: a friction coefficient, the slip of peak grip and how much grip is
/// left when sliding. The rear tyres' shares differ between the handling presets (<see cref="HandlingModeSettings"/>).
/// </summary>
public sealed record TyreSettings
{
    /// <summary>Friction coefficient on a surface of friction 1 (about the cornering grip in g).</summary>
    public float Grip { get; init; } = 1.05f;

    /// <summary>Slip ratio of peak longitudinal grip (above 0).</summary>
    public float PeakSlipRatio { get; init; } = 0.12f;

    /// <summary>Slip angle of peak lateral grip, degrees (above 0).</summary>
    public float PeakSlipAngle { get; init; } = 8f;

    /// <summary>Share of the peak force a sliding front tyre keeps, 0 to 1.</summary>
    public float FrontSlideShare { get; init; } = 0.85f;

    /// <summary>Rotational inertia of one wheel, kg·m² (above 0).</summary>
    public float WheelInertia { get; init; } = 1.2f;

    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; init; } = 0.012f;

    /// <summary>Below this speed, m/s, slip is measured against it, so a standing car does not divide by zero.</summary>
    public float SlipReferenceSpeed { get; init; } = 3f;

    internal void Check(SettingsCheck check)
    {
        check.Positive("tyre grip", Grip);
        check.Positive("peak slip ratio", PeakSlipRatio);
        check.Positive("peak slip angle", PeakSlipAngle);
        check.Share("front slide share", FrontSlideShare);
        check.Positive("wheel inertia", WheelInertia);
        check.NotNegative("rolling resistance", RollingResistance);
        check.Positive("slip reference speed", SlipReferenceSpeed);
    }
}
