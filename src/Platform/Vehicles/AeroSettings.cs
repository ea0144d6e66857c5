namespace Streetline.Platform.Vehicles;

/// <summary>Air on a <see cref="VehicleController"/>: drag against the motion and downforce while on the ground.</summary>
public sealed record AeroSettings
{
    /// <summary>Aerodynamic drag, N per (m/s)² (half the air density × drag area).</summary>
    public float Drag { get; init; } = 0.42f;

    /// <summary>Downforce, N per (m/s)² of speed along the heading.</summary>
    public float Downforce { get; init; } = 0.5f;

    internal void Check(SettingsCheck check)
    {
        check.NotNegative("drag", Drag);
        check.NotNegative("downforce", Downforce);
    }
}
