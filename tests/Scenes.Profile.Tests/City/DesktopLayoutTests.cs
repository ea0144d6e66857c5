/*
 * Checks which parts of the city's interface a desktop player sees, using HudRig to click, press
 * keys and run frames. A choice can come from a click on the road, a settings switch or the
 * counter's key, and lands in an integer preference, 1 for shown and 0 for hidden. To prove that
 * it lasts, a test closes its rig and opens another on the same folder.
 */
using System.Numerics;
using Streetline.Game.Ui;
using Streetline.Platform.Input;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Tests.City;

/// <summary>The desktop layout of the city's interface: touch controls hidden until asked, buttons off the road, the frame counter on request.</summary>
[Collection(CityCollection.Name)]
public sealed class DesktopLayoutTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("streetline-desktop-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static DesktopLayout Layout(HudRig rig) => rig.Engine.FindObjectOfType<DesktopLayout>()!;

    private static UiRect ScreenRectOf(HudRig rig, string name) => rig.Engine.Find(name)!.GetComponent<RectLayout>()!.ScreenRect;

    [Fact]
    public void A_desktop_starts_without_touch_controls_with_camera_and_reset_up_top_and_a_touch_on_the_road_brings_the_touch_layout_back_for_good()
    {
        using (var rig = new HudRig(_data))
        {
            var layout = Layout(rig);
            var touch = layout.TouchControls!;
            Assert.False(touch.ActiveSelf);
            // Screen Y grows downwards, so YMax is a button's lower edge: on a screen 720 high it
            // must lie above 216.
            int height = rig.Engine.Device.ScreenHeight;
            // Both remaining buttons sit in the top fifth of the screen, not over the road.
            Assert.All(new[] { "Camera", "Reset" }, n => Assert.True(ScreenRectOf(rig, n).YMax < height * 0.3f, $"{n} at {ScreenRectOf(rig, n)}"));

            // A click on a button is not a touch on the road.
            rig.Click(rig.Engine.Find("Camera")!);
            Assert.False(touch.ActiveSelf);

            rig.ClickAt(new Vector2(rig.Engine.Device.ScreenWidth * 0.5f, height * 0.45f));
            Assert.True(touch.ActiveSelf);
            Assert.True(layout.TouchShown);
            Assert.Equal(1, rig.Engine.Prefs.GetInt("TouchControls"));
            // The buttons move when the layout runs again, so frames must pass before their
            // rectangles are read.
            rig.Host.Run(2);
            Assert.True(ScreenRectOf(rig, "Camera").Y > height * 0.3f, "the camera button went back above the pedals");
        }

        // No preference is set here, so the touch layout has to come from what the first rig
        // flushed on closing.
        using (var again = new HudRig(_data))
        {
            Assert.True(Layout(again).TouchControls!.ActiveSelf);
        }
    }

    [Fact]
    public void The_settings_switch_hides_the_touch_controls_again_and_a_touch_while_paused_does_not_show_them()
    {
        // The callback runs before the scene is loaded, so the interface is built with the touch
        // controls already asked for.
        using var rig = new HudRig(_data, p => p.SetInt("TouchControls", 1));
        var layout = Layout(rig);
        var handler = rig.Handler;
        handler.OpenPauseCanvas();
        handler.OpenSettings();
        rig.Host.Run(2);
        Assert.Equal("ON", layout.TouchSwitch!.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.Text);

        rig.Click(layout.TouchSwitch.SceneObject);
        Assert.False(layout.TouchShown);
        Assert.Equal(0, rig.Engine.Prefs.GetInt("TouchControls"));
        // The panel's backdrop takes the click: still hidden.
        rig.ClickAt(new Vector2(20f, 20f));
        Assert.False(layout.TouchShown);
        // Escape closes the settings; back in play the controls must still be hidden.
        rig.Press(Key.Escape);
        Assert.False(layout.TouchControls!.ActiveSelf);
    }

    [Fact]
    public void The_frame_counter_shows_only_when_asked_by_F3_or_its_switch_and_keeps_the_choice()
    {
        using (var rig = new HudRig(_data))
        {
            var counter = Layout(rig).FrameCounter!;
            Assert.False(counter.ActiveSelf);
            rig.Press(DesktopLayout.FrameCounterKey);
            Assert.True(counter.ActiveSelf);
            // A full second gives the counter 60 frames to measure.
            rig.Host.RunSeconds(1f);
            // The headless host runs at a fixed 60 frames a second.
            Assert.Equal("60 FPS", counter.GetComponentInChildren<TextLabel>()!.Text);
            Assert.Equal(1, rig.Engine.Prefs.GetInt("ShowFps"));
        }

        using (var again = new HudRig(_data))
        {
            var layout = Layout(again);
            Assert.True(layout.FrameCounter!.ActiveSelf);
            again.Handler.OpenPauseCanvas();
            again.Handler.OpenSettings();
            again.Host.Run(2);
            // The click goes to the switch's place on screen, so the settings must be open and
            // laid out first. The stored 1 has it on, and one click turns it off and writes 0.
            again.Click(layout.FrameCounterSwitch!.SceneObject);
            Assert.False(layout.FrameCounter.ActiveSelf);
            Assert.Equal(0, again.Engine.Prefs.GetInt("ShowFps"));
        }
    }
}
