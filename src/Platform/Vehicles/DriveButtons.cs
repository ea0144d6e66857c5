using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// On-screen driving controls for the player's car: while enabled its held buttons add to the player's controls
/// (<see cref="VehicleRegistry.AddDriverInput"/>) like the keys do: throttle forward, brake backward (and reverse once
/// stopped), steer left and right, handbrake. Any button may be left unset.
/// </summary>
public sealed class DriveButtons : Component, IDriverInput
{
    public HoldButton? SteerLeft;
    public HoldButton? SteerRight;
    public HoldButton? Throttle;
    public HoldButton? Brake;
    public HoldButton? Handbrake;

    public DriverInput ReadDriverInput()
    {
        float vertical = (Held(Throttle) ? 1f : 0f) - (Held(Brake) ? 1f : 0f);
        float steer = (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);
        return new DriverInput(vertical, steer, Held(Handbrake));
    }

    protected override void OnEnable() => Engine.Vehicles.AddDriverInput(this);

    protected override void OnDisable()
    {
        if (SceneObject.Engine is { } engine)
        {
            engine.Vehicles.RemoveDriverInput(this);
        }
    }

    private static bool Held(HoldButton? button) => button is { IsDestroyed: false, IsHeld: true };
}
