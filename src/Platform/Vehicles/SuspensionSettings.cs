namespace Streetline.Platform.Vehicles;

/// <summary>Springs, dampers and anti-roll bars of a <see cref="VehicleController"/> (travel and wheel radius are the wheels').</summary>
public sealed record SuspensionSettings
{
    /// <summary>Spring rate per wheel, N/m; 0 sets it so that the car rests with its wheels half way up their travel.</summary>
    public float SpringStiffness { get; init; }

    /// <summary>Damping ratio (0.2 floaty, 1 critically damped).</summary>
    public float DampingRatio { get; init; } = 0.45f;

    /// <summary>Anti-roll bar stiffness per axle, N per metre of compression difference.</summary>
    public float AntiRollStiffness { get; init; } = 16000f;

    internal void Check(SettingsCheck check)
    {
        check.NotNegative("spring stiffness", SpringStiffness);
        check.Positive("damping ratio", DampingRatio);
        check.NotNegative("anti-roll stiffness", AntiRollStiffness);
    }
}
