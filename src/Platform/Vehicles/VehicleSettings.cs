namespace Streetline.Platform.Vehicles;

/// <summary>
/// All the tuning of a <see cref="VehicleController"/> in one immutable record, grouped by part; units are SI
/// (metres, kilograms, newtons, newton metres, seconds) unless a member says degrees or rpm. The defaults are a
/// stock 1.25 t rear-driven saloon. Copy with <c>with</c> to tune; <see cref="Problems"/> lists what is not physical.
/// </summary>
public sealed record VehicleSettings
{
    /// <summary>The stock saloon.</summary>
    public static VehicleSettings Default { get; } = new();

    public EngineSettings Engine { get; init; } = new();

    public GearboxSettings Gearbox { get; init; } = new();

    public BrakeSettings Brakes { get; init; } = new();

    public TyreSettings Tyres { get; init; } = new();

    public SuspensionSettings Suspension { get; init; } = new();

    public SteeringSettings Steering { get; init; } = new();

    public StabilitySettings Stability { get; init; } = new();

    public AeroSettings Aero { get; init; } = new();

    /// <summary>The numbers of the grip preset (<see cref="HandlingPreset.Grip"/>).</summary>
    public HandlingModeSettings Grip { get; init; } = HandlingModeSettings.Grip;

    /// <summary>The numbers of the drift preset (<see cref="HandlingPreset.Drift"/>).</summary>
    public HandlingModeSettings Drift { get; init; } = HandlingModeSettings.Drift;

    /// <summary>The numbers of a preset.</summary>
    public HandlingModeSettings For(HandlingPreset preset) => preset == HandlingPreset.Drift ? Drift : Grip;

    /// <summary>What is missing or not physical (a negative, zero where it must not be, NaN or infinite), one line each; empty when the record is sound.</summary>
    public IReadOnlyList<string> Problems()
    {
        var check = new SettingsCheck();
        if (check.Present("engine", Engine))
        {
            Engine.Check(check);
        }
        if (check.Present("gearbox", Gearbox))
        {
            Gearbox.Check(check);
            if (Engine is not null && check.Ok)
            {
                check.Above("engine max rpm (the shift-up rpm is below it)", Engine.MaxRpm, Gearbox.ShiftUpRpm);
            }
        }
        if (check.Present("brakes", Brakes))
        {
            Brakes.Check(check);
        }
        if (check.Present("tyres", Tyres))
        {
            Tyres.Check(check);
        }
        if (check.Present("suspension", Suspension))
        {
            Suspension.Check(check);
        }
        if (check.Present("steering", Steering))
        {
            Steering.Check(check);
        }
        if (check.Present("stability", Stability))
        {
            Stability.Check(check);
        }
        if (check.Present("aero", Aero))
        {
            Aero.Check(check);
        }
        if (check.Present("grip preset", Grip))
        {
            Grip.Check(check, "grip");
        }
        if (check.Present("drift preset", Drift))
        {
            Drift.Check(check, "drift");
        }
        return check.Found;
    }
}
