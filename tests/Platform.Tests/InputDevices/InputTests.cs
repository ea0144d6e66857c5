/*
 * Tests for input: touches made from the mouse, gamepad axes and buttons, and the text format of
 * input scripts. Some tests play a script through a HeadlessHost, where the leading number of an
 * entry is the frame it applies to, counted from 0. Others call InputState directly when no frames
 * are needed.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;

namespace Streetline.Platform.Tests.InputDevices;

public class InputTests
{
    [Fact]
    public void The_mouse_makes_one_touch_that_begins_moves_rests_and_ends()
    {
        using var host = new HeadlessHost();
        host.UseScript(new InputScript()
            .Mouse(0, new Vector2(100f, 100f))
            .Button(1, MouseButton.Left, true)
            .Mouse(2, new Vector2(130f, 90f))
            .Button(4, MouseButton.Left, false));
        // One entry per frame. The touch still counts in frame 4, where it reports Ended, and is
        // gone in frame 5. Moving the mouse in frame 0 with no button held makes no touch.
        var seen = new List<(int Count, TouchPhase? Phase, Vector2 Delta)>();
        for (int i = 0; i < 6; i++)
        {
            host.Run(1);
            var input = host.Engine.Input;
            seen.Add(input.TouchCount == 0 ? (0, null, Vector2.Zero) : (1, input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        }
        Assert.Equal(
        [
            (0, null, Vector2.Zero),
            (1, TouchPhase.Began, Vector2.Zero),
            (1, TouchPhase.Moved, new Vector2(30f, -10f)),
            (1, TouchPhase.Stationary, Vector2.Zero),
            (1, TouchPhase.Ended, Vector2.Zero),
            (0, null, Vector2.Zero),
        ], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Input.GetTouch(0));
    }

    [Fact]
    public void A_finger_held_through_a_focus_loss_is_cancelled_not_lifted()
    {
        var input = new InputState();
        input.SetMouseButton(MouseButton.Left, true);
        input.BeginFrame();
        // The cancelled phase can be read at once, without beginning another frame. Code that acts
        // on Ended would otherwise take the focus loss for a tap.
        input.ReleaseAll();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
    }

    /// <summary>
    /// Sticks have a dead zone and the rest is stretched back to full range: 0.575 gives 0.5, which
    /// fits a zone of 0.15, as (0.575 - 0.15) / 0.85 = 0.5. Triggers have none, so 0.1 passes
    /// unchanged, but negative values become 0. NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.1f, 0f)]
    [InlineData(GamepadAxis.LeftX, -1f, -1f)]
    [InlineData(GamepadAxis.LeftY, 0.575f, 0.5f)]
    [InlineData(GamepadAxis.RightX, 7f, 1f)]
    [InlineData(GamepadAxis.RightTrigger, 0.1f, 0.1f)]
    [InlineData(GamepadAxis.LeftTrigger, -0.5f, 0f)]
    [InlineData(GamepadAxis.LeftX, float.NaN, 0f)]
    public void Gamepad_axes_drop_the_dead_zone_and_stay_in_range(GamepadAxis axis, float raw, float expected)
    {
        var input = new InputState();
        input.SetGamepadAxis(axis, raw);
        Assert.Equal(expected, input.GetGamepadAxis(axis), 4);
    }

    [Fact]
    public void A_scripted_gamepad_presses_holds_and_releases_buttons()
    {
        using var host = new HeadlessHost();
        host.UseScript(InputScript.Parse("""
            0 pad connected
            1 pad button South down
            1 pad axis LeftX -0.5
            3 pad button South up
            """));
        // Runs frames 0 and 1, so the state seen is that of the frame in which the button went
        // down.
        host.Run(2);
        var input = host.Engine.Input;
        Assert.True(input.GamepadConnected);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        // Looser than the raw -0.5, because the dead zone rescaling brings it closer to zero.
        Assert.True(input.GetGamepadAxis(GamepadAxis.LeftX) < -0.3f);
        host.Run(1);
        // The down edge lasts a single frame, while the held state stays until the release in
        // frame 3.
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        host.Run(1);
        Assert.True(input.GetGamepadButtonUp(GamepadButton.South));
    }

    /// <summary>
    /// Numbers need checking as well as names: plain enum parsing in .NET would accept 99 as an
    /// undefined value.
    /// </summary>
    [Theory]
    [InlineData("5 button 7 down")]
    [InlineData("5 pad button 99 down")]
    [InlineData("5 pad axis Sideways 1")]
    [InlineData("5 pad wiggle")]
    public void Script_names_that_are_not_keys_buttons_or_axes_are_rejected_at_their_line(string line)
    {
        // The valid first line puts the bad one second, so the message must count lines from 1.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 key W down\n" + line));
        Assert.Contains("line 2", e.Message);
    }
}
