using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's on-screen driving controls, for a touch screen or the mouse: steer left and right at the bottom left;
/// brake, throttle and handbrake at the bottom right; the camera change and the reset above them. The pedals and the
/// steering are held (<see cref="DriveButtons"/>), the camera and reset act on a click. Every control takes the
/// pointer, so pressing one is never a click on the world. The touch driving controls share one group, which a desktop
/// hides (<see cref="Game.Ui.DesktopLayout"/>). Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class CityControls
{
    public const string CanvasName = "Drive Controls";

    /// <summary>The group of the touch driving controls (steering, pedals, handbrake), hidden on a desktop.</summary>
    public const string TouchGroupName = "Touch Driving";

    /// <summary>Size and places of the camera and reset buttons: above the pedals, or in the top corner on a desktop.</summary>
    public static readonly Vector2 ClickSize = new(180f, 84f);
    public static readonly Vector2 CameraTouchPosition = new(-Margin, Margin + 390f);
    public static readonly Vector2 ResetTouchPosition = new(-Margin, Margin + 490f);

    /// <summary>Gap between the controls and the screen's edges.</summary>
    public const float Margin = 36f;

    private static readonly UiColor Plain = new(0.04f, 0.05f, 0.08f, 0.42f);
    private static readonly UiColor Edge = new(1f, 1f, 1f, 0.35f);
    private static readonly UiColor Go = new(0.2f, 0.75f, 0.35f, 0.55f);
    private static readonly UiColor Stop = new(0.85f, 0.2f, 0.18f, 0.55f);

    /// <summary>Builds the controls' canvas into <paramref name="scene"/> and returns the component that drives the player's car.</summary>
    public static DriveButtons Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, sortOrder: 10);
        var root = canvas.Transform;
        var drive = canvas.SceneObject.AddComponent<DriveButtons>();

        var touch = UiFactory.CreateFill(root, TouchGroupName).Transform;
        var lowerLeft = Vector2.Zero;
        var lowerRight = new Vector2(1f, 0f);
        // The left pair sits a little higher, clear of the frame counter in the corner.
        drive.SteerLeft = Hold(touch, "Steer Left", "◀", 68f, Plain, lowerLeft, new Vector2(Margin, Margin + 40f), new Vector2(190f, 190f));
        drive.SteerRight = Hold(touch, "Steer Right", "▶", 68f, Plain, lowerLeft, new Vector2(Margin + 214f, Margin + 40f), new Vector2(190f, 190f));
        drive.Throttle = Hold(touch, "Throttle", "GAS", 40f, Go, lowerRight, new Vector2(-Margin, Margin), new Vector2(180f, 290f));
        drive.Brake = Hold(touch, "Brake", "BRAKE", 36f, Stop, lowerRight, new Vector2(-Margin - 204f, Margin), new Vector2(180f, 200f));
        drive.Handbrake = Hold(touch, "Handbrake", "HAND\nBRAKE", 28f, Plain, lowerRight, new Vector2(-Margin - 204f, Margin + 224f), new Vector2(180f, 110f));

        var engine = scene.Engine;
        var camera = Click(root, "Camera", "CAMERA", lowerRight, CameraTouchPosition, ClickSize);
        camera.OnClick.AddListener(() => engine.Vehicles.PressCameraChange());
        var reset = Click(root, "Reset", "RESET", lowerRight, ResetTouchPosition, ClickSize);
        reset.OnClick.AddListener(() =>
        {
            if (GameObserver.Instance is { } observer)
            {
                observer.RespawnPlayer();
            }
            else
            {
                engine.Vehicles.ActivePlayerVehicle?.ManualReset();
            }
        });
        return drive;
    }

    private static HoldButton Hold(Transform root, string name, string caption, float fontSize, UiColor color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var face = Face(root, name, caption, fontSize, color, anchor, position, size);
        var button = face.SceneObject.AddComponent<HoldButton>();
        button.PressedTint = new UiColor(1.6f, 1.6f, 1.6f, 1.5f);
        return button;
    }

    private static Button Click(Transform root, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var face = Face(root, name, caption, 30f, Plain, anchor, position, size);
        return face.SceneObject.AddComponent<Button>();
    }

    private static Image Face(Transform root, string name, string caption, float fontSize, UiColor color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var face = UiFactory.CreateImage(root, name, color);
        face.CornerRadius = 22f;
        face.OutlineWidth = 3f;
        face.OutlineColor = Edge;
        UiFactory.Rect(face).Place(anchor, position, size);
        var text = UiFactory.CreateText(face.Transform, "Text", caption, fontSize, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        text.ShadowColor = new UiColor(0f, 0f, 0f, 0.5f);
        return face;
    }
}
