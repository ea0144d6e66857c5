namespace Streetline.Platform.Vehicles;

/// <summary>
/// Speed-sensitive steering of a <see cref="VehicleController"/>: the lock falls from <see cref="MaxAngle"/> at walking
/// pace towards the preset's high-speed lock (<see cref="HandlingModeSettings.HighSpeedLock"/>).
/// </summary>
public sealed record SteeringSettings
{
    /// <summary>Steering lock at walking pace, degrees.</summary>
    public float MaxAngle { get; init; } = 34f;

    /// <summary>Speed, m/s, at which the lock has fallen to half its excess over the high-speed lock.</summary>
    public float FalloffSpeed { get; init; } = 22f;

    /// <summary>How fast the wheels follow the input, full lock per second.</summary>
    public float Rate { get; init; } = 3.5f;

    /// <summary>The steering's countersteer help acts above this speed, m/s.</summary>
    public float AssistMinSpeed { get; init; } = 3f;

    internal void Check(SettingsCheck check)
    {
        check.Positive("maximum steering angle", MaxAngle);
        check.Positive("steering falloff speed", FalloffSpeed);
        check.Positive("steering rate", Rate);
        check.NotNegative("steering assist speed", AssistMinSpeed);
    }
}
