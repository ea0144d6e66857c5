using System.Numerics;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// The circuit's interface, wired to its <see cref="LapwiseManager"/>: the place and lap top left, the lap times
/// and the split against the best lap top right, the leaderboard down the left, the countdown in the middle, the
/// distance to the next checkpoint at the bottom, floating labels over the other cars and the finish panel.
/// Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class CircuitHud
{
    public const string CanvasName = "Circuit HUD";
    public const float Margin = 28f;

    private static readonly UiColor Plate = new(0.04f, 0.05f, 0.08f, 0.7f);
    private static readonly UiColor Edge = new(1f, 1f, 1f, 0.16f);
    private static readonly UiColor Muted = new(1f, 1f, 1f, 0.72f);
    private static readonly UiColor Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>Green for a split ahead of the best lap, red for one behind.</summary>
    public static readonly UiColor Ahead = UiColor.FromBytes(90, 230, 120), Behind = UiColor.FromBytes(255, 96, 80);

    /// <summary>The labels the race glue writes to beyond those the manager keeps.</summary>
    public sealed record Parts(Canvas Canvas, TextLabel BestLap, TextLabel Split, TextLabel FinishDetail, Button Again, Button Garage, TextLabel Mode, CircuitMinimap Map);

    public static Parts Build(Scene scene, LapwiseManager manager, bool timeTrial)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(manager);
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, 15);
        var root = canvas.Transform;
        var theme = UiTheme.Default;

        // Place and lap, top left.
        var place = Panel(root, "Place", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(300f, 170f));
        manager.PlayerPosition = Text(place, "Position", "1", 104f, TextAlignment.MiddleLeft, bold: true, left: 26f, right: 150f, top: 0f, bottom: 48f);
        manager.NumberOfPlayers = Text(place, "Of", "/1", 44f, TextAlignment.MiddleLeft, left: 118f, right: 20f, top: 30f, bottom: 58f, color: Muted);
        manager.LapTracker = Text(place, "Lap", "Lap: 1/" + manager.MaxLaps, 34f, TextAlignment.MiddleLeft, left: 28f, right: 10f, top: 118f, bottom: 8f, bold: true);

        // Lap times, top right.
        var times = Panel(root, "Times", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(420f, 210f));
        manager.CurrentLapTime = Text(times, "Current Lap Time", "Lap Time: --:--:--", 36f, TextAlignment.MiddleLeft, left: 26f, top: 14f, bottom: 150f, bold: true);
        manager.LastLapTime = Text(times, "Last Lap Time", "Last lap: --:--:--", 30f, TextAlignment.MiddleLeft, left: 26f, top: 64f, bottom: 106f, color: Muted);
        var best = Text(times, "Best Lap", "Best lap: --:--:--", 30f, TextAlignment.MiddleLeft, left: 26f, top: 104f, bottom: 66f, color: Muted);
        var split = Text(times, "Split", "", 34f, TextAlignment.MiddleLeft, left: 26f, top: 148f, bottom: 16f, bold: true);

        // Leaderboard, left, under the place.
        var board = Panel(root, "Leaderboard", new Vector2(0f, 1f), new Vector2(Margin, -Margin - 190f), new Vector2(300f, timeTrial ? 90f : 268f));
        manager.PlayerPositionList = Text(board, "Positions", "", 30f, TextAlignment.UpperLeft, left: 26f, top: 18f, bottom: 10f);
        manager.PlayerPositionList.LineSpacing = 1.25f;
        var mode = Text(board, "Mode", timeTrial ? "TIME TRIAL" : "", 30f, TextAlignment.MiddleLeft, left: 26f, bold: true, color: theme.Highlight);
        if (timeTrial)
        {
            manager.PlayerPositionList.SceneObject.SetActive(false);
        }

        // Countdown, in the middle.
        var countdown = UiFactory.CreateText(root, "Countdown", "", 190f, bold: true, color: theme.Highlight);
        UiFactory.Rect(countdown).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(700f, 240f));
        countdown.ShadowColor = Shadow;
        countdown.SceneObject.SetActive(false);
        manager.CountDownText = countdown;

        // Distance to the next checkpoint, bottom centre.
        var distance = UiFactory.CreateText(root, "Distance", "", 30f, color: Muted);
        UiFactory.Rect(distance).Place(new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(600f, 50f));
        distance.ShadowColor = Shadow;
        manager.DistanceText = distance;

        // Floating labels: a template the manager copies for every other car.
        manager.WorldCanvas = UiFactory.CreateCanvas(scene, "Circuit Car Labels", 14);
        var labelTemplate = UiFactory.CreateText(root, "Car Label", "", 28f, TextAlignment.LowerCenter, bold: true);
        UiFactory.Rect(labelTemplate).Place(Vector2.Zero, Vector2.Zero, new Vector2(360f, 44f));
        labelTemplate.ShadowColor = new UiColor(0f, 0f, 0f, 0.8f);
        labelTemplate.Wrap = false;
        labelTemplate.SceneObject.SetActive(false);
        manager.EnemyPositionText = labelTemplate.SceneObject;

        // The map, bottom right.
        var mapPanel = Panel(root, "Map", new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(CircuitMinimap.Size + 30f, CircuitMinimap.Size + 30f));
        var mapArea = UiFactory.CreateElement(mapPanel, "Map Area").Place(Vector2.Zero, new Vector2(15f, 15f), new Vector2(CircuitMinimap.Size, CircuitMinimap.Size));
        var minimap = mapPanel.SceneObject.AddComponent<CircuitMinimap>();
        minimap.Manager = manager;
        minimap.Area = mapArea;

        // The finish panel, over everything.
        var finish = UiFactory.CreatePanel(root, "Finished Panel", new Vector2(760f, 400f), theme);
        var finishText = Text(finish.Transform, "Finished Text", "", 64f, TextAlignment.MiddleCenter, top: 40f, bottom: 250f, bold: true);
        var detail = Text(finish.Transform, "Finish Detail", "", 34f, TextAlignment.MiddleCenter, top: 150f, bottom: 150f, color: Muted);
        var again = UiFactory.CreateButton(finish.Transform, "Race Again", timeTrial ? "GO AGAIN" : "RACE AGAIN", new Vector2(300f, 90f), theme);
        UiFactory.Rect(again).Place(new Vector2(0.5f, 0f), new Vector2(-165f, 40f), new Vector2(300f, 90f));
        var garage = UiFactory.CreateButton(finish.Transform, "Garage", "GARAGE", new Vector2(300f, 90f), theme);
        UiFactory.Rect(garage).Place(new Vector2(0.5f, 0f), new Vector2(165f, 40f), new Vector2(300f, 90f));
        manager.finishedPanel = new FinishedPanel { Finished_Panel = finish.SceneObject, FinishedText = finishText };
        return new Parts(canvas, best, split, detail, again, garage, mode, minimap);
    }

    /// <summary>A panel in the middle of the screen telling why the circuit cannot be raced.</summary>
    public static TextLabel BuildError(Scene scene, string message)
    {
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, 15);
        var panel = UiFactory.CreatePanel(canvas.Transform, "Error Panel", new Vector2(1200f, 360f));
        Text(panel.Transform, "Title", "This circuit cannot be raced", 52f, TextAlignment.MiddleCenter, top: 30f, bottom: 250f, bold: true, color: Behind);
        var text = Text(panel.Transform, "Error", message, 32f, TextAlignment.MiddleCenter, left: 50f, right: 50f, top: 120f, bottom: 40f);
        return text;
    }

    private static Transform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, Plate);
        image.CornerRadius = 18f;
        image.OutlineWidth = 2f;
        image.OutlineColor = Edge;
        UiFactory.Rect(image).Place(anchor, position, size);
        return image.Transform;
    }

    private static TextLabel Text(Transform parent, string name, string text, float size, TextAlignment alignment,
        float left = 0f, float right = 0f, float top = 0f, float bottom = 0f, bool bold = false, UiColor? color = null)
    {
        var label = UiFactory.CreateText(parent, name, text, size, alignment, color, bold);
        UiFactory.Rect(label).Stretch(left, bottom, right, top);
        label.ShadowColor = Shadow;
        return label;
    }
}
