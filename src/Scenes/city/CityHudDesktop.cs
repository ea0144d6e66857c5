using System.Numerics;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Scenes.City;

/// <summary>
/// Wires the city's <see cref="DesktopLayout"/>: the touch group of the driving controls, the camera and reset
/// buttons with their desktop places under the coins, the frame counter under the map, and two switches in the
/// settings panel. Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class CityHudDesktop
{
    public const string FrameCounterName = "Frame Counter";

    /// <summary>Desktop size of the camera and reset buttons, in a row under the coins.</summary>
    public static readonly Vector2 DesktopButtonSize = new(150f, 60f);

    private const float DesktopRowTop = -CityHud.Margin - 82f - 64f - 16f;

    /// <summary>Top of the settings rows that hold the two switches, below the five rows of each column.</summary>
    private const float SwitchRowTop = 62f + (PanelStyle.RowHeight + 14f) * 5f;

    /// <summary>Adds the layout to <paramref name="panels"/> (a canvas that is never hidden) and wires what it moves and shows.</summary>
    public static DesktopLayout Build(Transform hudRoot, Transform panels, SceneObject? controls, SceneObject? settingsPanel)
    {
        var layout = panels.SceneObject.AddComponent<DesktopLayout>();
        if (controls is not null)
        {
            layout.TouchControls = controls.Transform.FindDeep(CityControls.TouchGroupName)?.SceneObject;
            var topRight = Vector2.One;
            var lowerRight = new Vector2(1f, 0f);
            var moves = new List<LayoutPlacement>();
            if (controls.Transform.FindDeep("Reset") is { } reset)
            {
                moves.Add(new LayoutPlacement(UiFactory.Rect(reset.SceneObject.GetComponent<Image>()!),
                    lowerRight, CityControls.ResetTouchPosition, CityControls.ClickSize,
                    topRight, new Vector2(-CityHud.Margin, DesktopRowTop), DesktopButtonSize));
            }
            if (controls.Transform.FindDeep("Camera") is { } camera)
            {
                moves.Add(new LayoutPlacement(UiFactory.Rect(camera.SceneObject.GetComponent<Image>()!),
                    lowerRight, CityControls.CameraTouchPosition, CityControls.ClickSize,
                    topRight, new Vector2(-CityHud.Margin - DesktopButtonSize.X - 14f, DesktopRowTop), DesktopButtonSize));
            }
            layout.Movable = [.. moves];
        }
        BuildFrameCounter(hudRoot, layout);
        if (settingsPanel?.Transform.FindDeep("Game") is { } game)
        {
            layout.TouchSwitch = Switch(game, "Touch Controls", "Touch controls");
            layout.TouchSwitch.OnClick.AddListener(layout.ToggleTouchControls);
        }
        if (settingsPanel?.Transform.FindDeep("Car") is { } car)
        {
            layout.FrameCounterSwitch = Switch(car, "Frame Counter Switch", "Frame counter (F3)");
            layout.FrameCounterSwitch.OnClick.AddListener(layout.ToggleFrameCounter);
        }
        return layout;
    }

    private static void BuildFrameCounter(Transform root, DesktopLayout layout)
    {
        // Under the map and the odometer, away from the road.
        var plate = UiFactory.CreateImage(root, FrameCounterName, new UiColor(0.04f, 0.05f, 0.08f, 0.66f));
        plate.CornerRadius = 14f;
        plate.RaycastTarget = false;
        UiFactory.Rect(plate).Place(new Vector2(0f, 1f), new Vector2(CityHud.Margin, -CityHud.Margin - 330f - 12f - 58f - 12f), new Vector2(160f, 50f));
        var text = UiFactory.CreateText(plate.Transform, "Rate", "-- FPS", 28f, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        text.Wrap = false;
        layout.FrameCounter = plate.SceneObject;
        layout.FrameCounterText = text;
        plate.SceneObject.SetActive(false);
    }

    private static Button Switch(Transform column, string name, string caption)
    {
        var size = new Vector2(200f, 64f);
        var row = PanelStyle.CreateRow(column, name, caption, SwitchRowTop);
        var button = PanelStyle.CreateSwitch(row.Transform, "Switch", size);
        PanelStyle.PlaceInRow(button, 16f, size);
        return button;
    }
}
