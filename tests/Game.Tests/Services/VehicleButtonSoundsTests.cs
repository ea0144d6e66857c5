/*
 * Checks that VehicleButtonSounds links the vehicle controls to MusicController's effects only
 * when a press has something to act on. The same two presses are made first in an empty scene,
 * then with a chase camera and a registered player car.
 */
using System.Numerics;
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class VehicleButtonSoundsTests
{
    [Fact]
    public void The_camera_control_clicks_and_the_engine_button_powers_on_only_when_they_act()
    {
        using var rig = new MusicRig();
        var engine = rig.Host.Engine;
        engine.CreateObject("Button Sounds").AddComponent<VehicleButtonSounds>();
        rig.Host.Run(1);

        // Without a camera or a player car the controls do nothing, and make no sound.
        engine.Vehicles.PressCameraChange();
        engine.Vehicles.PressEngineButton();
        Assert.Empty(rig.Sounding);

        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<ChaseCamera>();
        var car = VehicleBuilder.CreateCar(engine, "Car", Vector3.Zero, Quaternion.Identity);
        engine.Vehicles.RegisterPlayerVehicle(car);
        // Gives the new camera and car a frame to start up before the presses.
        rig.Host.Run(1);

        engine.Vehicles.PressCameraChange();
        Assert.Equal(["_Click"], rig.Sounding);
        engine.Vehicles.PressEngineButton();
        // The click may still be sounding, so the power-on source is checked directly.
        Assert.True(rig.Source("_powerOn").IsDelayed);
        // This press leaves the engine off, yet it uses the power-on sound all the same.
        Assert.False(car.EngineRunning);
    }
}
