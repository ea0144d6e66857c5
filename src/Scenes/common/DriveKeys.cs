using Streetline.Platform.Core;
using Streetline.Platform.Input;

namespace Streetline.Scenes.Common;

/// <summary>The driving scenes' extra keys (the city and the drive demo): C changes the camera, E is the engine button, R resets the car onto its wheels.</summary>
public sealed class DriveKeys : Component
{
    protected override void Update()
    {
        var input = Engine.Input;
        var vehicles = Engine.Vehicles;
        if (input.GetKeyDown(Key.C))
        {
            vehicles.PressCameraChange();
        }
        if (input.GetKeyDown(Key.E))
        {
            vehicles.PressEngineButton();
        }
        if (input.GetKeyDown(Key.R))
        {
            vehicles.ActivePlayerVehicle?.ManualReset();
        }
    }
}
