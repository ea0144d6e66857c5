using Streetline.Platform.Core;

namespace Streetline.Game.Services;

/// <summary>
/// The sounds of the vehicle package's own controls: the click when the camera-change control moves the camera on,
/// and the power-on sound after the dashboard engine button switched the engine. One per scene, beside the cars.
/// </summary>
public sealed class VehicleButtonSounds : Component
{
    protected override void OnEnable()
    {
        Engine.Vehicles.CameraChangePressed += OnCameraChange;
        Engine.Vehicles.EngineButtonPressed += OnEngineButton;
    }

    protected override void OnDisable()
    {
        if (SceneObject.Engine is { } engine)
        {
            engine.Vehicles.CameraChangePressed -= OnCameraChange;
            engine.Vehicles.EngineButtonPressed -= OnEngineButton;
        }
    }

    private static void OnCameraChange() => MusicController.Instance?.ClickSound();

    private static void OnEngineButton() => MusicController.Instance?.PowerOn();
}
