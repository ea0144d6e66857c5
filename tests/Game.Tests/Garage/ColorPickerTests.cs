/*
 * Tests picking a colour from a palette image by tapping it. Palette builds the canvas, the image
 * and the picker, and records the picker's Result at each notification, so the list shows both the
 * colours and how often listeners were called. Taps are scripted in screen positions, which Screen
 * converts from canvas units.
 */
using System.Numerics;
using Streetline.Game.Garage;
using Streetline.Platform.Hosting;
using Streetline.Platform.UI;

namespace Streetline.Game.Tests.Garage;

public sealed class ColorPickerTests
{
    /// <summary>A 4x2 palette (left half red, right half blue, the top row see-through) over a 400x200 image at the canvas's lower-left.</summary>
    private static (HeadlessHost Host, ColorPicker Picker, List<UiColor> Picks) Palette(bool includeAlpha)
    {
        var host = new HeadlessHost();
        var texture = UiTexture.Generate(4, 2, (x, y) => (x < 2 ? UiColor.Red : UiColor.Blue).WithAlpha(y == 1 ? 0f : 1f));
        var canvas = UiFactory.CreateCanvas(host.Engine.ActiveScene);
        var image = UiFactory.CreateImage(canvas.Transform, "Palette", UiColor.White, texture);
        UiFactory.Rect(image).Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 200f));
        // Kept inactive until the picker has its texture and alpha setting, because a picker that
        // starts without a texture switches itself off.
        image.SceneObject.SetActive(false);
        var picker = image.SceneObject.AddComponent<ColorPicker>();
        picker.TextureSource = texture;
        picker.IncludeAlphaChannel = includeAlpha;
        image.SceneObject.SetActive(true);
        var picks = new List<UiColor>();
        picker.Event.AddListener(() => picks.Add(picker.Result));
        host.Run(1);
        return (host, picker, picks);
    }

    private static Vector2 Screen(ColorPicker picker, float x, float y) => UiFactory.Rect(picker).Canvas!.CanvasToScreen(new Vector2(x, y));

    [Fact]
    public void A_tap_picks_the_texel_under_it_and_one_off_the_texture_keeps_the_colour_but_still_notifies()
    {
        var (host, picker, picks) = Palette(includeAlpha: true);
        using (host)
        {
            // Each texel covers 100 by 100 units: x = 300 falls in column 3, which is blue, and x
            // = 50 in column 0, which is red. y = 50 is in the opaque bottom row.
            host.Script.Click(2, Screen(picker, 300f, 50f));
            host.Script.Click(6, Screen(picker, 50f, 50f));
            host.Run(10);
            Assert.Equal([UiColor.Blue, UiColor.Red], picks);
            // A pick beyond the texture's extent while the pointer still counts as on the palette (at its edge).
            host.Script.Mouse(host.Engine.Time.FrameCount + 1, Screen(picker, 1500f, 900f));
            host.Run(2);
            // Set by hand, since the pointer is really far outside the image; the pick finds no
            // texel, so the last colour, red, is reported again.
            picker.cursorEnter = true;
            picker.OnPickingColor();
            Assert.Equal([UiColor.Blue, UiColor.Red, UiColor.Red], picks);
        }
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Without_the_alpha_channel_a_see_through_texel_is_picked_opaque(bool includeAlpha, float alpha)
    {
        var (host, picker, picks) = Palette(includeAlpha);
        using (host)
        {
            // y = 150 lies in the top row, whose texels have alpha 0.
            host.Script.Click(2, Screen(picker, 50f, 150f));
            host.Run(5);
            Assert.Equal(alpha, Assert.Single(picks).A);
        }
    }

    [Fact]
    public void A_picker_without_its_texture_switches_itself_off_and_says_why()
    {
        using var host = new HeadlessHost(exceptionPolicy: Platform.Core.ExceptionPolicy.Log);
        var holder = host.Engine.CreateObject("No Image");
        // The object has neither a texture source nor an image, so both errors are expected, in
        // this order.
        var picker = holder.AddComponent<ColorPicker>();
        host.Run(1);
        Assert.False(picker.Enabled);
        Assert.Equal([ColorPicker.MissingObjectsMessage, ColorPicker.NotOnImageMessage], host.Memory.Messages(Platform.Logging.LogLevel.Error));
    }
}
