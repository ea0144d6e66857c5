/*
 * Works the on-screen throttle and camera button of a loaded city through scripted mouse events,
 * and checks that they reach the car and the camera but not the world behind them. Events are
 * queued by frame number first and take effect as the host runs those frames.
 */
using System.Reflection;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Traffic;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

/// <summary>The on-screen controls of a loaded city; a class of its own, so that it runs beside the other city tests.</summary>
[Slow(13)]
public sealed class CityControlsTests
{
    [Fact]
    public void Holding_the_on_screen_throttle_drives_the_car_forward_without_clicking_the_world_and_releasing_lifts_it()
    {
        using var host = CitySoundAndControlsTests.LoadCity(e =>
        {
            // With traffic off, no other car can get in the way and shorten the distance measured
            // below.
            e.Prefs.SetInt("Traffic", 0);
            e.Prefs.SetInt("TouchControls", 1);
        });
        var engine = host.Engine;
        var player = engine.Vehicles.ActivePlayerVehicle!;
        var drive = engine.FindObjectOfType<DriveButtons>()!;
        var throttle = UiFactory.Rect(drive.Throttle!).ScreenRect.Center;
        var start = player.Transform.Position;

        long f = engine.Time.FrameCount;
        // The button goes down at frame f and up at f + 120. The loop runs 100 frames, so the
        // throttle is still held when it is checked; the 25 frames after that reach f + 125, past
        // the release.
        host.Script.Mouse(f, throttle).Button(f, MouseButton.Left, true).Button(f + 120, MouseButton.Left, false);
        bool worldClicked = false;
        for (int i = 0; i < 100; i++)
        {
            host.Run(1);
            // The flag gathers over the frames, so a press that leaks to the world in just one of
            // them still fails the test.
            worldClicked |= engine.Ui.WorldPointerDown || engine.Ui.WorldReceivesPointer;
        }
        Assert.False(worldClicked, "pressing a control reached the world");
        Assert.Equal(1f, player.AccelInput);
        // The projection on the car's heading counts forward travel only; rolling backwards gives
        // a negative number.
        float driven = System.Numerics.Vector3.Dot(player.Transform.Position - start, player.Transform.Forward);
        Assert.True(driven > 5f, $"the car moved {driven:F1} m forward");

        host.Run(25);
        Assert.Equal(0f, player.AccelInput);
        Assert.False(drive.Throttle!.IsHeld);

        var camera = engine.Vehicles.ActiveMainCamera!;
        var mode = camera.Mode;
        var click = MusicController.Instance!._Click!.GetComponent<AudioSource>()!;
        int clicks = click.PlayCount;
        var cameraButton = engine.Find("Camera")!.GetComponent<RectLayout>()!.ScreenRect.Center;
        host.Script.Click(engine.Time.FrameCount, cameraButton);
        host.Run(3);
        Assert.NotEqual(mode, camera.Mode);
        Assert.Equal(clicks + 1, click.PlayCount);
    }
}
