namespace Streetline.Platform.Vehicles;

/// <summary>
/// A source of the player's driving controls besides the keyboard: on-screen buttons, a gamepad. Every source added
/// to <see cref="VehicleRegistry.AddDriverInput"/> is read each physics step by the active player vehicle and summed
/// with the keyboard (each axis clamped to −1..1, the handbrake pulled when any source pulls it).
/// </summary>
public interface IDriverInput
{
    /// <summary>The controls held now; <see cref="DriverInput.None"/> when nothing is held.</summary>
    DriverInput ReadDriverInput();
}
