/*
 * Follows one HoldButton through press, leaving, return, release and disabling. Scripted mouse
 * events feed the host, and IsHeld is read after the frames have run.
 */
using System.Numerics;
using Streetline.Platform.Input;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

public class HoldButtonTests
{
    [Fact]
    public void A_hold_button_is_held_from_the_press_until_the_release_or_the_pointer_leaves_and_never_when_disabled()
    {
        using var ui = new UiFixture();
        var face = ui.Box("Pedal", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var pedal = face.SceneObject.AddComponent<HoldButton>();
        var centre = new Vector2(960f, 540f);
        ui.MoveTo(centre);
        Assert.False(pedal.IsHeld);

        // Only the press is scripted, so the left button stays down through all the moves until
        // the release further on.
        ui.Host.Script.Button(ui.Engine.Time.FrameCount, MouseButton.Left, true);
        ui.Host.Run(10);
        Assert.True(pedal.IsHeld);
        Assert.False(ui.Engine.Ui.WorldReceivesPointer);

        ui.MoveTo(new Vector2(100f, 100f));
        Assert.False(pedal.IsHeld);
        // Coming back with the button still down holds the pedal again without a new press.
        ui.MoveTo(centre);
        Assert.True(pedal.IsHeld);

        ui.Host.Script.Button(ui.Engine.Time.FrameCount, MouseButton.Left, false);
        ui.Host.Run(1);
        Assert.False(pedal.IsHeld);

        pedal.Interactable = false;
        ui.Host.Script.Button(ui.Engine.Time.FrameCount, MouseButton.Left, true);
        ui.Host.Run(2);
        Assert.False(pedal.IsHeld);
    }
}
