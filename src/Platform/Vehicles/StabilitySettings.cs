namespace Streetline.Platform.Vehicles;

/// <summary>
/// Stability control of a <see cref="VehicleController"/>, the parts both presets share; the thresholds and gains
/// of each preset are in <see cref="HandlingModeSettings"/>.
/// </summary>
public sealed record StabilitySettings
{
    /// <summary>Acts above this speed, m/s.</summary>
    public float MinSpeed { get; init; } = 4f;

    /// <summary>Acts with at least this many wheels on the ground.</summary>
    public int MinGroundedWheels { get; init; } = 3;

    /// <summary>The yaw rate the steering may ask for is capped at the tyres' grip over the speed × this margin.</summary>
    public float IntentGripMargin { get; init; } = 1.15f;

    /// <summary>Throttle taken away per unit of correction (rad/s of yaw excess), 0 to 1 ...</summary>
    public float ThrottleCutGain { get; init; } = 0.5f;

    /// <summary>... up to this share, 0 to 1.</summary>
    public float MaxThrottleCut { get; init; } = 0.7f;

    /// <summary>Weight of a slide past the limit (radians) against a yaw excess (rad/s) in the correction measure.</summary>
    public float SlideActionWeight { get; init; } = 4f;

    /// <summary>Share of its correction (and of the steering's countersteer help) the stability control keeps while the handbrake is held, 0 to 1.</summary>
    public float HandbrakeShare { get; init; } = 0.2f;

    internal void Check(SettingsCheck check)
    {
        check.NotNegative("stability minimum speed", MinSpeed);
        check.Positive("stability intent margin", IntentGripMargin);
        check.NotNegative("stability throttle cut gain", ThrottleCutGain);
        check.Share("stability maximum throttle cut", MaxThrottleCut);
        check.NotNegative("stability slide weight", SlideActionWeight);
        check.Share("stability handbrake share", HandbrakeShare);
    }
}
