namespace Streetline.Platform.Vehicles;

/// <summary>The automatic gearbox of a <see cref="VehicleController"/>: ratios, shift points and timing.</summary>
public sealed record GearboxSettings
{
    /// <summary>Forward gear ratios, first gear first, each above 0 and below the one before.</summary>
    public IReadOnlyList<float> Ratios { get; init; } = [3.3f, 2.15f, 1.55f, 1.2f, 0.97f, 0.8f];

    /// <summary>Reverse gear ratio (above 0; the sign is the gearbox's business).</summary>
    public float ReverseRatio { get; init; } = 3.4f;

    /// <summary>Final drive ratio (above 0).</summary>
    public float FinalDrive { get; init; } = 3.9f;

    /// <summary>Share of the engine torque that reaches the wheels, 0 to 1.</summary>
    public float Efficiency { get; init; } = 0.85f;

    /// <summary>Changes up at this engine speed, rpm.</summary>
    public float ShiftUpRpm { get; init; } = 6500f;

    /// <summary>Changes down below this engine speed, rpm.</summary>
    public float ShiftDownRpm { get; init; } = 3000f;

    /// <summary>A change down waits until the lower gear would run this far below <see cref="ShiftUpRpm"/>, rpm.</summary>
    public float DownshiftMarginRpm { get; init; } = 500f;

    /// <summary>Seconds without drive while the gearbox changes up (a change down takes half).</summary>
    public float ShiftTime { get; init; } = 0.18f;

    /// <summary>Seconds the brake is held at a standstill before reverse is selected.</summary>
    public float ReverseDelay { get; init; } = 0.15f;

    /// <summary>Below this speed along the heading, m/s, the stick changes between forward and reverse instead of braking.</summary>
    public float DirectionChangeSpeed { get; init; } = 1f;

    /// <summary>Overall ratio (gear × final drive) of a forward gear, 1 first.</summary>
    public float Overall(int gear) => Ratios[gear - 1] * FinalDrive;

    internal void Check(SettingsCheck check)
    {
        if (Ratios is null || Ratios.Count == 0)
        {
            check.Missing("gear ratios");
        }
        else
        {
            for (int i = 0; i < Ratios.Count; i++)
            {
                check.Positive($"gear {i + 1} ratio", Ratios[i]);
                if (i > 0 && float.IsFinite(Ratios[i]) && Ratios[i] >= Ratios[i - 1])
                {
                    check.Fail($"gear {i + 1} ratio {Ratios[i]} is not below gear {i}'s {Ratios[i - 1]}");
                }
            }
        }
        check.Positive("reverse ratio", ReverseRatio);
        check.Positive("final drive", FinalDrive);
        check.Share("drivetrain efficiency", Efficiency);
        check.Positive("shift-down rpm", ShiftDownRpm);
        check.Above("shift-up rpm", ShiftUpRpm, ShiftDownRpm);
        check.NotNegative("downshift margin", DownshiftMarginRpm);
        check.NotNegative("shift time", ShiftTime);
        check.NotNegative("reverse delay", ReverseDelay);
        check.NotNegative("direction change speed", DirectionChangeSpeed);
    }
}
