/*
 * Drives the city's interface on a headless host and checks pausing, settings, steering and ads by
 * their effect on the time scale, the car and the stored preferences. A test builds a HudRig,
 * scripts input against frame numbers and runs the host over those frames; state must be read
 * after that run, or it is still the old one. Two rigs opened in turn on one folder stand for
 * quitting and starting the game again. The allocation test steps the engine directly through
 * BytesPerTick.
 */
using System.Numerics;
using Streetline.Game.Ui;
using Streetline.Platform.Ads;
using Streetline.Platform.Input;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Tests.City;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because the rig finds
/// its handler through the static CanvasHandler.Instance, which two live rigs would share.
/// </summary>
[Collection(CityCollection.Name)]
public sealed class CityHudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test starts with an empty
    /// folder and no preferences from another one.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("streetline-hud-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Esc_pauses_the_game_and_resumes_it_and_the_car_stands_still_meanwhile()
    {
        using var rig = new HudRig(_data);
        var handler = rig.Handler;
        var map = handler.MapIndicator!.GetComponent<TransparencyGroup>()!;
        rig.Host.Run(60);

        rig.Press(Key.Escape);
        Assert.True(handler.PauseCanvas!.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.Equal(0f, map.Alpha);
        // Position and game time are taken once the pause is in force, then compared exactly after
        // 60 more frames: at time scale 0 nothing may drift.
        var parked = rig.Car.Transform.Position;
        double gameTime = rig.Engine.Time.GameTime;
        rig.Host.Run(60);
        Assert.Equal(parked, rig.Car.Transform.Position);
        Assert.Equal(gameTime, rig.Engine.Time.GameTime);

        rig.Press(Key.Escape);
        Assert.False(handler.PauseCanvas.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(1f, map.Alpha);
    }

    [Fact]
    public void The_pad_start_button_pauses_and_the_keyboard_reaches_the_settings_and_back()
    {
        using var rig = new HudRig(_data);
        var handler = rig.Handler;
        rig.Pad(GamepadButton.Start);
        Assert.True(handler.IsPaused);
        var settingsButton = rig.ButtonCaptioned(handler.PauseCanvas!, "SETTINGS");
        Assert.Equal("RESUME", Caption(handler.Navigator!.Focused));

        rig.Press(Key.Down);
        Assert.Same(settingsButton, handler.Navigator.Focused);
        rig.Press(Key.Enter);
        Assert.True(handler.SettingsPanel!.ActiveSelf);
        Assert.False(handler.PauseCanvas!.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        // Tab walks every control of the panel and comes back round.
        var first = handler.Navigator.Focused;
        // The focus starts on first, so the loop must move before it compares. It ends after one
        // full round, with steps counting the Tab presses; the limit of 40 stops a ring that
        // misses first from looping forever, and the assertion after the loop then fails.
        int steps = 0;
        do
        {
            rig.Press(Key.Tab);
            steps++;
        }
        while (!ReferenceEquals(handler.Navigator.Focused, first) && steps < 40);
        Assert.Equal(first, handler.Navigator.Focused);
        Assert.True(steps >= 10, $"only {steps} controls took the focus");

        // East leaves the settings straight for the game, not for the pause card: time runs again
        // and the map is back.
        rig.Pad(GamepadButton.East);
        Assert.False(handler.SettingsPanel.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.True(handler.MapIndicator!.ActiveSelf);
    }

    [Fact]
    public void A_click_outside_every_control_changes_nothing()
    {
        using var rig = new HudRig(_data);
        var handler = rig.Handler;
        // Despite its name this point is halfway across the screen and 45% of the way down, on
        // open road.
        var corner = new Vector2(rig.Engine.Device.ScreenWidth * 0.5f, rig.Engine.Device.ScreenHeight * 0.45f);
        rig.ClickAt(corner);
        Assert.False(handler.IsPaused);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        handler.OpenPauseCanvas();
        rig.Host.Run(2);
        // Beside the pause card, on the dimmed backdrop.
        rig.ClickAt(new Vector2(rig.Engine.Device.ScreenWidth * 0.1f, rig.Engine.Device.ScreenHeight * 0.5f));
        Assert.True(handler.PauseCanvas!.ActiveSelf);
        Assert.False(handler.SettingsPanel!.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void Units_quality_and_assists_chosen_on_the_panel_are_in_force_after_a_restart()
    {
        // The block closes the first rig, and so flushes its preferences, before the second one
        // reads the same folder.
        using (var rig = new HudRig(_data))
        {
            var handler = rig.Handler;
            Assert.Equal(SettingsManager.KmText, handler.SpeedLabel!.Text);
            handler.OpenPauseCanvas();
            handler.OpenSettings();
            rig.Host.Run(2);
            var settings = handler.SettingsPanel!.Transform.Parent!.SceneObject.GetComponent<SettingsManager>()!;
            // The clicks turn kilometres into miles, pick the low quality level and switch
            // stability control off; the click on GRIP shows after the restart as the Drift
            // preset.
            rig.Click(settings.IsKm!.SceneObject);
            rig.Click(settings.QualitySettingsButtons[1].SceneObject);
            rig.Click(settings.ESP!.SceneObject);
            rig.Click(settings.GRIP!.SceneObject);
            Assert.Equal(SettingsManager.MphText, handler.SpeedLabel.Text);
            Assert.Equal(SettingsManager.LowQualityLevel, rig.Engine.Rendering.Quality.Level);
            Assert.False(rig.Car.StabilityControl);
        }

        using var again = new HudRig(_data);
        Assert.Equal(SettingsManager.MphText, again.Handler.SpeedLabel!.Text);
        Assert.False(again.Engine.Vehicles.DashboardInKilometres);
        Assert.Equal(SettingsManager.LowQualityLevel, again.Engine.Rendering.Quality.Level);
        Assert.False(again.Car.StabilityControl);
        Assert.True(again.Car.AntiLockBrakes);
        Assert.Equal(Platform.Vehicles.HandlingPreset.Drift, again.Engine.Vehicles.HandlingPreset);
    }

    [Fact]
    public void Stored_settings_of_the_wrong_type_or_out_of_range_fall_back_with_one_line_each_and_the_rest_survive()
    {
        // The file has to exist before the rig does, since the host opens the folder in the rig's
        // constructor. KM is out of range, ESP and DRIFT hold text, and Quality sits among the
        // floats; Controls, ABS and RaceLevel are the good neighbours.
        File.WriteAllText(Path.Combine(_data, PreferenceStore.FileName), """
            {
              "int": { "Controls": 0, "KM": 7, "ABS": 0, "ESP": "on", "RaceLevel": 3 },
              "float": { "Quality": 1.0 },
              "string": { "DRIFT": "yes" }
            }
            """);
        using var rig = new HudRig(_data);
        var warnings = rig.Host.Memory.Messages(LogLevel.Warning);
        // Assert.Single with a predicate demands exactly one match, so a missing warning and a
        // repeated one both fail.
        Assert.Single(warnings, w => w.Contains("\"KM\"", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("\"ESP\"", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("\"Quality\"", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("\"DRIFT\"", StringComparison.Ordinal));
        var prefs = rig.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt("KM"));
        Assert.True(rig.Car.StabilityControl);
        Assert.Equal(0, prefs.GetInt("DRIFT"));
        Assert.Equal(SettingsManager.KmText, rig.Handler.SpeedLabel!.Text);
        // Good values beside the bad ones are kept.
        Assert.Equal(3, prefs.GetInt("RaceLevel"));
        Assert.False(rig.Car.AntiLockBrakes);
    }

    [Fact]
    public void Choosing_the_wheel_swaps_the_steering_buttons_for_a_wheel_that_steers_while_dragged_and_springs_back()
    {
        // The touch layout, which a desktop hides until asked.
        using var rig = new HudRig(_data, p => p.SetInt("TouchControls", 1));
        var handler = rig.Handler;
        var settings = handler.SettingsPanel!.Transform.Parent!.SceneObject.GetComponent<SettingsManager>()!;
        Assert.All(settings.SteeringButtons, b => Assert.True(b.ActiveSelf));
        Assert.False(settings.SteeringWheel!.ActiveSelf);

        handler.OpenPauseCanvas();
        handler.OpenSettings();
        rig.Host.Run(2);
        rig.Click(settings.SteeringController!.SceneObject);
        rig.Press(Key.Escape);
        Assert.All(settings.SteeringButtons, b => Assert.False(b.ActiveSelf));
        Assert.True(settings.SteeringWheel.ActiveSelf);
        rig.Host.Run(2);

        var centre = settings.SteeringWheel.GetComponent<RectLayout>()!.ScreenRect.Center;
        long frame = rig.Engine.Time.FrameCount;
        // From frame f: pointer on the centre with the button up at f, button down at f + 1, then
        // ten moves of 20 pixels from f + 2 to f + 11, ending 200 pixels to the right. Running 14
        // frames covers f to f + 13, so the wheel is held at the end of the drag for two more.
        rig.Host.Script.Button(frame, MouseButton.Left, false).Mouse(frame, centre).Button(frame + 1, MouseButton.Left, true);
        for (int i = 1; i <= 10; i++)
        {
            rig.Host.Script.Mouse(frame + 1 + i, centre + new Vector2(i * 20f, 0f));
        }
        rig.Host.Run(14);
        Assert.Equal(1f, rig.Car.SteeringWheelInput);
        rig.Host.Script.Button(rig.Engine.Time.FrameCount, MouseButton.Left, false);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(0f, rig.Car.SteeringWheelInput);
    }

    [Fact]
    public void A_full_screen_ad_stops_the_game_until_it_is_closed_and_esc_does_not_pause_behind_it()
    {
        using var rig = new HudRig(_data);
        var ads = AdService.For(rig.Engine);
        var ad = ads.CreateInterstitial(ads.Settings.InterstitialUnitId);
        ad.LoadAd(new AdRequest());
        // The ad has to finish loading before Show; the extra tenth of a second keeps the wait
        // clear of the exact limit.
        rig.Host.RunSeconds(ads.Settings.LoadSeconds + 0.1f);
        ad.Show();
        rig.Host.Run(2);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        rig.Press(Key.Escape);
        Assert.False(rig.Handler.IsPaused);

        // The close delay runs out although the time scale is 0, and Close then reports success.
        rig.Host.RunSeconds(ads.Settings.InterstitialCloseDelay + 0.1f);
        Assert.True(ad.Close());
        rig.Host.Run(2);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Handler.IsPaused);
    }

    [Fact]
    public void A_frame_of_the_interface_with_every_panel_closed_allocates_nothing()
    {
        using var rig = new HudRig(_data);
        // Past the ad network's start and first loads, which allocate once.
        rig.Host.Run(120);
        // Still game time: the car's own physics stays out of the measure.
        rig.Engine.Time.TimeScale = 0f;
        rig.Host.Run(5);
        // The run with the interface comes first because the step after it disables the canvases
        // and the handler for the rest of the test. Comparing two results, and not expecting 0,
        // leaves out what the rest of the engine allocates per tick.
        long withInterface = BytesPerTick(rig);
        foreach (var canvas in rig.Engine.FindObjectsOfType<Canvas>())
        {
            canvas.Enabled = false;
        }
        rig.Handler.Enabled = false;
        long without = BytesPerTick(rig);
        Assert.Equal(without, withInterface);
    }

    /// <summary>
    /// Bytes a tick allocates in steady state: the least of three windows of 50 ticks, so that a one-off (a method
    /// compiled again at a higher tier on a busy machine, a lazy first use) does not count as a per-frame cost.
    /// </summary>
    private static long BytesPerTick(HudRig rig)
    {
        rig.Engine.Tick(1f / 60f);
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter covers the calling thread, so allocations on other threads do not show.
            // The division is in whole numbers: 120 bytes in a window give 2 per tick, and fewer
            // than 50 give 0.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                rig.Engine.Tick(1f / 60f);
            }
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / 50);
        }
        return least;
    }

    /// <summary>
    /// Null when nothing is focused, or when the control has no child named Text with a label on
    /// it.
    /// </summary>
    private static string? Caption(Selectable? control) =>
        control?.Transform.Find("Text")?.SceneObject.GetComponent<TextLabel>()?.Text;
}
