namespace Streetline.Platform.Vehicles;

/// <summary>
/// Brakes of a <see cref="VehicleController"/>, scaled to the car's mass: the brake torque of a wheel is the car's
/// mass × the deceleration × the tyre radius × the wheel's <see cref="VehicleWheel.BrakeShare"/>, so a heavy car
/// brakes as hard as a light one until the tyres give up.
/// </summary>
public sealed record BrakeSettings
{
    /// <summary>Deceleration the brakes alone could give at full pedal, m/s² (the tyres' grip limits it further).</summary>
    public float Deceleration { get; init; } = 16.5f;

    /// <summary>Brake force of each handbrake wheel per kilogram of the car, N/kg.</summary>
    public float HandbrakeDeceleration { get; init; } = 4f;

    /// <summary>Anti-lock brakes hold a braked wheel at this share of the slip of peak grip, 0 to 1.</summary>
    public float AntiLockSlipShare { get; init; } = 0.85f;

    /// <summary>Anti-lock brakes act above this wheel speed over the ground, m/s.</summary>
    public float AntiLockMinSpeed { get; init; } = 2f;

    internal void Check(SettingsCheck check)
    {
        check.Positive("brake deceleration", Deceleration);
        check.NotNegative("handbrake deceleration", HandbrakeDeceleration);
        check.Share("anti-lock slip share", AntiLockSlipShare);
        check.NotNegative("anti-lock minimum speed", AntiLockMinSpeed);
    }
}
