/*
 * Checks where elements end up, as rectangles in canvas units (y up) and in screen pixels (y
 * down). Tests place elements in a UiFixture and call Ui.Layout() directly, with no frame run,
 * before reading any rectangle. Each later change to scale or scroll position needs another Layout
 * call to show.
 */
using System.Numerics;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Match blends the width and height ratios as powers. At 1920x540 they are 1 and 0.5, so a
    /// match of 0.5 gives 1^0.5 * 0.5^0.5 = 0.7071, where a plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.70710677f)]
    public void Scale_factor_follows_the_screen_against_1920x1080(int w, int h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(w, h), new Vector2(1920f, 1080f), match), 5);

    /// <summary>
    /// The third value is the expected scale factor, here the same for width and height: 1280 /
    /// 1920 = 720 / 1080 = 2/3.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new() { { 1280, 720, 2f / 3f }, { 1920, 1080, 1f } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_elements_keep_their_place_at_any_resolution(int width, int height, float s)
    {
        using var ui = new UiFixture(width, height);
        var topRight = ui.Box("TopRight", new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(200f, 100f));
        var bottomLeft = ui.Box("BottomLeft", Vector2.Zero, new Vector2(40f, 50f), new Vector2(300f, 60f));
        var centre = ui.Box("Centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        var stretched = UiFactory.CreateImage(ui.Root, "Bar", UiColor.White);
        // These are insets from the parent's edges, not sizes: 1080 - 980 leaves a bar 100 units
        // high.
        UiFactory.Rect(stretched).Stretch(left: 100f, bottom: 0f, right: 100f, top: 980f);
        ui.Engine.Ui.Layout();

        AssertRect(new UiRect(width - 220f * s, 30f * s, 200f * s, 100f * s), UiFactory.Rect(topRight).ScreenRect);
        // Bottom offset 50 plus height 60 puts the top edge 110 units above the screen's bottom.
        // At 1280x720 that is 720 - 73.3 = 646.7.
        AssertRect(new UiRect(40f * s, height - 110f * s, 300f * s, 60f * s), UiFactory.Rect(bottomLeft).ScreenRect);
        AssertRect(new UiRect(width / 2f - 200f * s, height / 2f - 100f * s, 400f * s, 200f * s), UiFactory.Rect(centre).ScreenRect);
        AssertRect(new UiRect(100f * s, 980f * s, width - 200f * s, 100f * s), UiFactory.Rect(stretched).ScreenRect);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_scale_with_it_around_its_pivot()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 400f));
        var child = ui.Box("Child", new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(100f, 50f), panel.Transform);
        ui.Engine.Ui.Layout();
        // Panel spans x 560..1360, y 340..740 in canvas units (y up); the child sits at its top-left corner.
        AssertRect(new UiRect(570f, 680f, 100f, 50f), UiFactory.Rect(child).CanvasRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Engine.Ui.Layout();
        AssertRect(new UiRect(760f, 440f, 400f, 200f), UiFactory.Rect(panel).CanvasRect);
        // The child's corner lies (-390, 140) from the panel's pivot at (960, 540). Halved, that
        // is (-195, 70), which gives (765, 610).
        AssertRect(new UiRect(765f, 610f, 50f, 25f), UiFactory.Rect(child).CanvasRect);
        // The parent's scale multiplies the canvas scale, here 1 * 0.5.
        Assert.Equal(0.5f, ui.Engine.Ui.DrawList.Single(d => d.Graphic.Name == "Child").PixelsPerUnit, 5);
    }

    [Fact]
    public void Screen_points_turn_into_local_points_relative_to_the_pivot()
    {
        using var ui = new UiFixture(1280, 720);
        var palette = ui.Box("Palette", Vector2.Zero, new Vector2(100f, 100f), new Vector2(256f, 128f));
        UiFactory.Rect(palette).Pivot = Vector2.Zero;
        ui.Engine.Ui.Layout();
        // Canvas (100, 100) is screen (66.7, 720 - 66.7); 30 canvas units right and 20 up of that:
        var screen = new Vector2((100f + 30f) * 2f / 3f, 720f - (100f + 20f) * 2f / 3f);
        // The screen point is (86.7, 640). Dividing by 2/3 with y flipped gives canvas (130, 120),
        // and taking off the pivot at (100, 100) leaves (30, 20).
        var local = UiFactory.Rect(palette).ScreenToLocal(screen);
        Assert.Equal(30f, local.X, 3);
        Assert.Equal(20f, local.Y, 3);
    }

    [Fact]
    public void A_stack_fits_its_rows_and_a_scroll_list_keeps_the_content_in_range()
    {
        using var ui = new UiFixture();
        var list = UiFactory.CreateScrollList(ui.Root, "List", new Vector2(400f, 300f));
        for (int i = 0; i < 5; i++)
        {
            UiFactory.CreateElement(list.Content!.Transform, $"Row{i}").SizeDelta = new Vector2(0f, 100f);
        }
        ui.Engine.Ui.Layout();
        var content = list.Content!;
        // 5 rows of 100, 4 gaps of 12 and 12 padding at both ends.
        Assert.Equal(12f * 2 + 500f + 48f, content.Size.Y, 3);
        // A vertical position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, list.NormalizedPosition.Y, 3);

        // Far more than the list can move, so it stops at the end: 572 of content less 300 of
        // viewport is 272.
        list.MoveBy(new Vector2(0f, 10_000f));
        ui.Engine.Ui.Layout();
        Assert.Equal(0f, list.NormalizedPosition.Y, 3);
        Assert.Equal(content.Size.Y - 300f, content.AnchoredPosition.Y, 3);

        list.MoveBy(new Vector2(0f, -10_000f));
        ui.Engine.Ui.Layout();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        // Scale factors such as 2/3 leave rounding errors, so the sides are compared within a
        // hundredth of a unit.
        const float tolerance = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
