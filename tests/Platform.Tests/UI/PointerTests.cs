/*
 * Follows pointer input from hit testing to click, drag and hover events, and checks who owns a
 * press: the interface or the game world. Tests either call Layout and Raycast directly or script
 * mouse events by frame and run the host past them. Events are observed through button listeners,
 * EventRecorder components sharing one list, or a WorldProbe that polls the world's view of the
 * pointer.
 */
using System.Numerics;
using Streetline.Platform.Input;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

public class PointerTests
{
    // On the 1920x1080 fixture screen pixels equal canvas units, with y flipped.
    private static Vector2 Screen(float x, float y) => new(x, 1080f - y);

    [Fact]
    public void Hits_go_to_the_topmost_graphic_that_takes_the_pointer()
    {
        using var ui = new UiFixture();
        var back = ui.Box("Back", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 400f));
        var front = ui.Box("Front", Vector2.Zero, new Vector2(200f, 200f), new Vector2(100f, 100f));
        var glass = ui.Box("Glass", Vector2.Zero, new Vector2(150f, 150f), new Vector2(50f, 50f));
        // Glass lies over Back at (160, 160), so the hit there must pass through it.
        glass.RaycastTarget = false;
        // Ghost covers the same area as Back and is added later, so it would win the hits if its
        // group did not let rays through.
        var groupBox = ui.Box("Ghost", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 400f));
        groupBox.SceneObject.AddComponent<TransparencyGroup>().BlocksRaycasts = false;
        var label = UiFactory.CreateText(front.Transform, "Label", "text");
        ui.Engine.Ui.Layout();

        Assert.Same(front, ui.Engine.Ui.Raycast(Screen(250f, 250f)));
        Assert.Same(back, ui.Engine.Ui.Raycast(Screen(160f, 160f)));
        Assert.Null(ui.Engine.Ui.Raycast(Screen(50f, 50f)));
        // RaycastAll lists hits from the top down, so Front comes before Back.
        Assert.Equal([front, back], ui.Engine.Ui.RaycastAll(Screen(250f, 250f)));
        Assert.DoesNotContain(label, ui.Engine.Ui.RaycastAll(Screen(250f, 250f)));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_for_drawing_and_hits()
    {
        using var ui = new UiFixture();
        var top = UiFactory.CreateCanvas(ui.Engine.ActiveScene, "Top", sortOrder: 5);
        var above = ui.Box("Above", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), top.Transform);
        ui.Canvas.SortOrder = 1;
        // This box is created after the one on the other canvas, so the canvases' sort order must
        // decide, not the order in which the boxes were made.
        var below = ui.Box("Below", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        ui.Engine.Ui.Layout();
        Assert.Same(above, ui.Engine.Ui.Raycast(new Vector2(960f, 540f)));
        var order = ui.Engine.Ui.DrawList.Select(d => d.Graphic).ToList();
        // The draw list runs from back to front: a later index is drawn on top.
        Assert.True(order.IndexOf(below) < order.IndexOf(above));
    }

    [Fact]
    public void A_control_under_the_pointer_keeps_the_click_from_the_world()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "Button", "OK", new Vector2(200f, 80f));
        UiFactory.Rect(button).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var probe = ui.Engine.CreateObject("WorldProbe").AddComponent<WorldProbe>();

        ui.Host.Script.Click(1, new Vector2(960f, 540f)).Click(5, new Vector2(100f, 100f));
        ui.Host.Run(8);

        Assert.Equal(1, clicks);
        // The press in frame 1 landed on the button and is kept from the world. Only the one on
        // empty screen in frame 5 gets through.
        Assert.Equal([5L], probe.DownFrames);
    }

    [Fact]
    public void A_press_that_started_on_a_control_stays_the_interfaces_while_dragged_off()
    {
        using var ui = new UiFixture();
        ui.Box("Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        ui.Host.Script.Drag(1, new Vector2(960f, 540f), new Vector2(300f, 300f), frames: 5);
        // After four frames the pointer has left the box but the button is still down, so the
        // capture must outlast the hover.
        ui.Host.Run(4);
        Assert.False(ui.Engine.Ui.IsPointerOverControl);
        Assert.True(ui.Engine.Ui.PointerCapturedByUi);
        Assert.False(ui.Engine.Ui.WorldReceivesPointer);
        // These frames take the script past the release, which hands the pointer back to the
        // world.
        ui.Host.Run(4);
        Assert.True(ui.Engine.Ui.WorldReceivesPointer);
    }

    [Fact]
    public void Enter_exit_click_and_drag_events_arrive_in_order()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var panel = ui.Box("Panel", Vector2.Zero, Vector2.Zero, new Vector2(600f, 600f));
        panel.SceneObject.AddComponent<EventRecorder>().Log = log;
        var pad = ui.Box("Pad", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f), panel.Transform);
        pad.SceneObject.AddComponent<EventRecorder>().Log = log;

        ui.MoveTo(Screen(150f, 150f));
        // Parents are entered before children, and Panel counts as entered while the pointer is
        // over its child.
        Assert.Equal(["enter Panel", "enter Pad"], log);
        log.Clear();

        ui.Click(Screen(150f, 150f));
        // Only Pad hears the click events, as they stop at the first object that handles them.
        Assert.Equal(["down Pad", "up Pad", "click Pad"], log);
        log.Clear();

        long f = ui.Engine.Time.FrameCount;
        ui.Host.Script.Drag(f, Screen(150f, 150f), Screen(250f, 160f), frames: 4);
        ui.Host.Run(6);
        // The pad handles both the drag and the click, so releasing over it after a drag still clicks it.
        Assert.Equal(["down Pad", "begin-drag Pad", "drag Pad", "drag Pad", "drag Pad", "up Pad", "click Pad", "end-drag Pad"], Collapse(log));
        log.Clear();

        ui.MoveTo(Screen(500f, 500f));
        // Panel gets no new enter, because the pointer never left it while over Pad.
        Assert.Equal(["exit Pad"], log);
        log.Clear();
        ui.MoveTo(Screen(900f, 900f));
        Assert.Equal(["exit Panel"], log);
    }

    [Fact]
    public void A_click_released_off_the_button_does_nothing()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "Button", "OK", new Vector2(200f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Pressed on the button in frame 1, moved off in frame 2, released in frame 3. A click
        // needs press and release on the same control.
        ui.Host.Script.Mouse(1, new Vector2(960f, 540f)).Button(1, MouseButton.Left, true)
            .Mouse(2, new Vector2(10f, 10f)).Button(3, MouseButton.Left, false);
        ui.Host.Run(5);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Disabled_buttons_and_non_interactable_groups_ignore_clicks()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "Button", "OK", new Vector2(200f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        ui.Click(new Vector2(960f, 540f));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);

        button.Interactable = true;
        // The group sits on the canvas object, so it blocks the button far below it although the
        // button's own Interactable is true.
        var group = ui.Canvas.SceneObject.AddComponent<TransparencyGroup>();
        group.Interactable = false;
        ui.Click(new Vector2(960f, 540f));
        Assert.Equal(0, clicks);
        // The same click now counts, which shows that the group alone was holding it back.
        group.Interactable = true;
        ui.Click(new Vector2(960f, 540f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_scroll_list_over_a_button_scrolls_without_clicking()
    {
        using var ui = new UiFixture();
        var list = UiFactory.CreateScrollList(ui.Root, "List", new Vector2(400f, 300f));
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            var row = UiFactory.CreateButton(list.Content!.Transform, $"Row{i}", $"Row {i}", new Vector2(0f, 100f));
            row.OnClick.AddListener(() => clicks++);
        }
        // One frame lays out the new rows before the pointer script aims at them.
        ui.Host.Run(1);
        long f = ui.Engine.Time.FrameCount;
        // Drag upward by 150 px: the content follows the pointer up, showing rows further down.
        ui.Host.Script.Drag(f, new Vector2(960f, 600f), new Vector2(960f, 450f), frames: 5);
        ui.Host.Run(8);
        Assert.Equal(0, clicks);
        // One pixel is one canvas unit here, so 150 px of drag move the content by 150. Six rows
        // make it 684 high, leaving 384 of travel, so no limit cuts the drag short.
        Assert.Equal(150f, list.Content!.AnchoredPosition.Y, 2);

        f = ui.Engine.Time.FrameCount;
        // The wheel acts on the list under the pointer, so the mouse is placed first. -100 is more
        // than enough to reach the bottom.
        ui.Host.Script.Mouse(f, new Vector2(960f, 540f)).Scroll(f, -100f);
        ui.Host.Run(2);
        Assert.Equal(0f, list.NormalizedPosition.Y, 3);

        // A plain click after the drag still works, so the drag suppressed only its own release.
        ui.Click(new Vector2(960f, 540f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clipped_content_outside_the_viewport_takes_no_hits()
    {
        using var ui = new UiFixture();
        var list = UiFactory.CreateScrollList(ui.Root, "List", new Vector2(400f, 200f));
        UiFactory.CreateButton(list.Content!.Transform, "Low", "low", new Vector2(0f, 100f));
        UiFactory.CreateButton(list.Content.Transform, "Lower", "lower", new Vector2(0f, 400f));
        ui.Engine.Ui.Layout();
        // The second row starts inside and runs far below the viewport's bottom edge at y = 640 screen.
        Assert.NotNull(ui.Engine.Ui.Raycast(new Vector2(960f, 600f)));
        // The second row spans about 564 to 964 on screen, so y = 700 is inside it and only the
        // viewport's clipping makes this a miss.
        Assert.Null(ui.Engine.Ui.Raycast(new Vector2(960f, 700f)));
    }

    private static List<string> Collapse(List<string> log)
    {
        // Consecutive drag events collapse to three, whatever the exact count of moving frames.
        var result = new List<string>();
        foreach (var e in log)
        {
            // Counts over the whole result, so it suits a log that holds a single drag. Fewer than
            // three moves are not padded out and would still fail the comparison.
            if (e == "drag Pad" && result.Count(x => x == "drag Pad") >= 3)
            {
                continue;
            }
            result.Add(e);
        }
        return result;
    }

    /// <summary>
    /// Stands in for game code that reads the pointer: it polls WorldPointerDown in Update and
    /// notes the frame number, so a test can tell which presses reached the world.
    /// </summary>
    private sealed class WorldProbe : Streetline.Platform.Core.Component
    {
        public List<long> DownFrames { get; } = [];

        protected override void Update()
        {
            if (Engine.Ui.WorldPointerDown)
            {
                DownFrames.Add(Engine.Time.FrameCount);
            }
        }
    }
}
