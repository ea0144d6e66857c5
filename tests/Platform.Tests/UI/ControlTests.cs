/*
 * Exercises single controls: toggles, input fields, transparency groups, copied buttons and filled
 * images. Most tests build the control in a UiFixture, send clicks or scripted keys through its
 * host, and check both state and listeners. Script events are keyed by frame number, so they are
 * placed relative to the current FrameCount and take effect once the host runs those frames. The
 * filled-image tests need no engine and use a bare Image.
 */
using System.Numerics;
using Streetline.Platform.Input;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_tells_listeners()
    {
        using var ui = new UiFixture();
        var toggle = UiFactory.CreateToggle(ui.Root, "Sound", "Sound", isOn: true, new Vector2(400f, 60f));
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        ui.Host.Run(1);
        Assert.True(toggle.Checkmark!.Enabled);

        // (960, 540) is the middle of the 1920x1080 fixture screen, where a control created
        // without a position sits.
        ui.Click(new Vector2(960f, 540f));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        ui.Click(new Vector2(960f, 540f));
        Assert.Equal([false, true], heard);

        // The toggle is on again here, so this really changes its state, and the list must still
        // hold just two entries.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void Toggles_of_one_group_act_as_radio_buttons()
    {
        using var ui = new UiFixture();
        var row = UiFactory.CreateElement(ui.Root, "Row");
        var high = UiFactory.CreateToggle(row.Transform, "High", "High", true, new Vector2(200f, 60f));
        var low = UiFactory.CreateToggle(row.Transform, "Low", "Low", false, new Vector2(200f, 60f));
        high.Group = low.Group = "quality";
        // Turning one member on turns off the other that shares its group name.
        low.IsOn = true;
        Assert.False(high.IsOn);
        // A click on the member that is already on must leave it on, or the group would have no
        // choice at all. The handler is called directly, so no frame or hit test is involved.
        low.OnPointerClick(new PointerEventData());
        Assert.True(low.IsOn);
    }

    [Fact]
    public void A_name_field_takes_printable_typing_up_to_its_limit_and_ends_on_enter()
    {
        using var ui = new UiFixture();
        var field = UiFactory.CreateInputField(ui.Root, "Name", "Your name", new Vector2(500f, 80f), characterLimit: 8);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        ui.Host.Run(1);
        Assert.True(field.Placeholder!.Enabled);

        ui.Click(new Vector2(960f, 540f));
        Assert.True(field.IsFocused);
        Assert.True(ui.Engine.Ui.HasKeyboardFocus);
        Assert.False(field.Placeholder.Enabled);

        long f = ui.Engine.Time.FrameCount;
        // The bell character is dropped, leaving "<b>ALEX" (7 characters). Backspace makes it
        // "<b>ALE", and the limit of 8 lets in only "12" of the seven digits. Enter then ends the
        // edit.
        ui.Host.Script.Type(f, "<b>AL\u0007EX").Key(f + 1, Key.Backspace, true).Key(f + 2, Key.Backspace, false)
            .Type(f + 3, "1234567").Key(f + 4, Key.Enter, true);
        ui.Host.Run(6);

        Assert.Equal("<b>ALE12", field.Text);
        Assert.Equal("<b>ALE12", field.TextComponent!.Text);
        // With rich text off, a typed "<b>" shows as plain characters and is not read as markup.
        Assert.False(field.TextComponent.RichText);
        Assert.False(field.IsFocused);
        Assert.Equal(["<b>ALE12"], ended);
    }

    [Fact]
    public void Escape_ends_the_edit_and_restores_the_text_and_a_click_elsewhere_keeps_it()
    {
        using var ui = new UiFixture();
        var field = UiFactory.CreateInputField(ui.Root, "Name", "Your name", new Vector2(500f, 80f));
        field.Text = "ALEX";
        ui.Click(new Vector2(960f, 540f));
        long f = ui.Engine.Time.FrameCount;
        // Typing changes the field at once, so Escape has to bring back the text from when the
        // edit began.
        ui.Host.Script.Type(f, "ANDER").Key(f + 1, Key.Escape, true);
        ui.Host.Run(3);
        Assert.Equal("ALEX", field.Text);
        Assert.False(field.IsFocused);

        ui.Click(new Vector2(960f, 540f));
        f = ui.Engine.Time.FrameCount;
        // Text goes in at the end of the existing "ALEX", and the click on empty screen at (10,
        // 10) then closes the edit and keeps it.
        ui.Host.Script.Type(f, "!");
        ui.Host.Run(1);
        ui.Click(new Vector2(10f, 10f));
        Assert.Equal("ALEX!", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Transparency_groups_multiply_opacity_down_the_tree()
    {
        using var ui = new UiFixture();
        var outer = ui.Box("Outer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        outer.SceneObject.AddComponent<TransparencyGroup>().Alpha = 0.5f;
        var inner = ui.Box("Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), outer.Transform);
        inner.Color = new UiColor(1f, 0f, 0f, 0.8f);
        inner.SceneObject.AddComponent<TransparencyGroup>().Alpha = 0.5f;
        var fresh = ui.Box("Fresh", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f), outer.Transform);
        fresh.SceneObject.AddComponent<TransparencyGroup>().IgnoreParentGroups = true;
        ui.Engine.Ui.Layout();
        var items = ui.Engine.Ui.DrawList.ToDictionary(d => d.Graphic.Name);
        Assert.Equal(0.5f, items["Outer"].Color.A, 4);
        // The graphic's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. Fresh ignores the
        // outer group, so it stays at 1.
        Assert.Equal(0.2f, items["Inner"].Color.A, 4);
        Assert.Equal(1f, items["Fresh"].Color.A, 4);
    }

    [Fact]
    public void A_copied_button_keeps_its_listeners_in_a_list_of_its_own()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "Button", "OK", new Vector2(200f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = ui.Engine.Instantiate(button, ui.Root);
        copy.OnClick.AddListener(() => clicks += 10);
        button.OnClick.Invoke();
        // Still 1, so the listener added to the copy did not reach the original's list.
        Assert.Equal(1, clicks);
        copy.OnClick.Invoke();
        // The copy runs the listener it took over and its own: 1 + 1 + 10 = 12.
        Assert.Equal(12, clicks);
    }

    /// <summary>
    /// A quarter of the 100x50 rect is 25 wide or 12.5 high. Filling from the end moves it to x =
    /// 75 or y = 37.5.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, true, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, false, 0f, 0f, 100f, 12.5f)]
    [InlineData(FillMethod.Vertical, true, 0f, 37.5f, 100f, 12.5f)]
    public void A_filled_image_shows_its_share_from_the_chosen_edge(FillMethod method, bool fromEnd, float x, float y, float w, float h)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillFromEnd = fromEnd, FillAmount = 0.25f };
        var (rect, uv) = image.GetFilledPart(new UiRect(0f, 0f, 100f, 50f));
        Assert.Equal(new UiRect(x, y, w, h), rect);
        // The texture part shrinks by the same share along the fill axis, so the picture is cut
        // off and not squeezed.
        Assert.Equal(0.25f, method == FillMethod.Horizontal ? uv.Width : uv.Height);
    }

    /// <summary>
    /// NaN needs its own case, as a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_0_and_1(float value, float expected) =>
        Assert.Equal(expected, new Image { FillAmount = value }.FillAmount);
}
