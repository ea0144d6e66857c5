namespace Streetline.Platform.Vehicles;

public sealed partial class VehicleRegistry
{
    private readonly List<IDriverInput> _driverInputs = [];

    /// <summary>The player's control sources besides the keyboard, in the order they were added.</summary>
    public IReadOnlyList<IDriverInput> DriverInputs => _driverInputs;

    /// <summary>Adds a source of the player's controls (once; adding it again does nothing).</summary>
    public void AddDriverInput(IDriverInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!_driverInputs.Contains(input))
        {
            _driverInputs.Add(input);
        }
    }

    public void RemoveDriverInput(IDriverInput input) => _driverInputs.Remove(input);

    /// <summary>The keyboard's controls plus every added source's, each axis clamped to −1..1.</summary>
    public DriverInput CombineDriverInput(DriverInput keyboard)
    {
        float vertical = keyboard.Vertical, steer = keyboard.Steer;
        bool handbrake = keyboard.Handbrake;
        foreach (var input in _driverInputs)
        {
            var held = input.ReadDriverInput();
            vertical += float.IsFinite(held.Vertical) ? held.Vertical : 0f;
            steer += float.IsFinite(held.Steer) ? held.Steer : 0f;
            handbrake |= held.Handbrake;
        }
        return new DriverInput(Math.Clamp(vertical, -1f, 1f), Math.Clamp(steer, -1f, 1f), handbrake);
    }
}
