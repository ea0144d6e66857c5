using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Scenes.City;

/// <summary>
/// The race screens of the city, built with the interface toolkit and wired to the <see cref="CanvasHandler"/>: the
/// race panel at the top (time, laps, place), the centre notice, the start-race screen, the finish screen and the
/// black fade layer over everything. Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class CityRacesScreens
{
    public const string CanvasName = "Race Interface";

    /// <summary>Rows of the finish screen's name list: as many as a grid has slots.</summary>
    public const int NameRows = CityPlacesBuilder.GridSlots;

    /// <summary>The buttons that take the player from the finish screen back into the city.</summary>
    public sealed record FinishControls(Button ContinueWin, Button ContinueLose, Button NextRace, Button TryAgain, Button Start);

    /// <summary>Builds the screens and hands them to <paramref name="canvas"/>; <paramref name="points"/> is the parent of the entry points.</summary>
    public static FinishControls Build(Scene scene, CanvasHandler canvas, SceneObject? points)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        var theme = UiTheme.Default;
        var root = UiFactory.CreateCanvas(scene, CanvasName, sortOrder: 20).Transform;
        canvas.MatchPointHolder = points;

        // Race panel: three boxes across the top.
        var panel = UiFactory.CreateElement(root, "Race Panel");
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(900f, 120f));
        panel.Pivot = new Vector2(0.5f, 1f);
        canvas.RaceCanvas = panel.SceneObject;
        canvas.Timer = Box(panel.Transform, "Time", "TIME", -300f, 280f, "00:00:00");
        (canvas.Lap, canvas.Lap2) = Pair(Box(panel.Transform, "Laps", "LAP", 0f, 260f, "0"));
        (canvas.Pos, canvas.Pos2) = Pair(Box(panel.Transform, "Place", "POS", 290f, 260f, "1"));
        panel.SceneObject.SetActive(false);

        // The centre notice.
        var notice = UiFactory.CreateText(root, "Notification", string.Empty, 60f, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        UiFactory.Rect(notice).Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1400f, 160f));
        notice.ShadowColor = new UiColor(0f, 0f, 0f, 0.7f);
        notice.ShadowOffset = new Vector2(4f, -4f);
        notice.Wrap = false;
        notice.RaycastTarget = false;
        notice.Transform.LocalScale = Vector3.Zero;
        canvas.NotificationText = notice;
        // The race's notice sizes are for a small screen; this canvas is drawn at 1920x1080.
        canvas.NoticeTextScale = 1.8f;

        // Start-race screen.
        var start = UiFactory.CreatePanel(root, "Start Race Screen", new Vector2(680f, 500f), theme);
        canvas.StartRaceScreen = start.SceneObject;
        canvas.RaceType = Line(start.Transform, "Race Type", "STREET RACE", 60f, 180f, theme.Text, bold: true);
        Line(start.Transform, "Reward Caption", "REWARD", 28f, 100f, theme.MutedText);
        canvas.RewardPreRace = Line(start.Transform, "Reward", "5000", 70f, 45f, theme.Highlight, bold: true);
        canvas.CurrentLaps = Line(start.Transform, "Laps", "Laps: 1", 36f, -30f, theme.Text);
        var startButton = UiFactory.CreateButton(start.Transform, "Start", "START", new Vector2(320f, 96f), theme);
        UiFactory.Rect(startButton).AnchoredPosition = new Vector2(0f, -130f);
        startButton.OnClick.AddListener(() => GameObserver.Instance?.StartRaceManager());
        Line(start.Transform, "Hint", "drive out of the ring to close", 24f, -210f, theme.MutedText);
        start.SceneObject.SetActive(false);

        // Finish screen.
        var finish = UiFactory.CreatePanel(root, "Finish Screen", new Vector2(860f, 780f), theme);
        // Below the race panel, which stays on screen.
        UiFactory.Rect(finish).AnchoredPosition = new Vector2(0f, -70f);
        canvas.FinishRace = finish.SceneObject;
        canvas.MsgVictory = Line(finish.Transform, "Message", "YOU WIN!", 66f, 320f, theme.Highlight, bold: true);
        Line(finish.Transform, "Reward Caption", "REWARD", 26f, 255f, theme.MutedText);
        canvas.RaceReward = Line(finish.Transform, "Reward", "0", 60f, 205f, theme.Highlight, bold: true);
        Line(finish.Transform, "Time Caption", "TIME", 26f, 150f, theme.MutedText);
        canvas.CronoUI = Line(finish.Transform, "Time", "00:00:00", 40f, 110f, theme.Text);
        for (int i = 0; i < NameRows; i++)
        {
            var row = UiFactory.CreateImage(finish.Transform, $"Row {i + 1}", new UiColor(1f, 1f, 1f, i % 2 == 0 ? 0.06f : 0.02f));
            row.RaycastTarget = false;
            UiFactory.Rect(row).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 45f - i * 54f), new Vector2(620f, 50f));
            var place = UiFactory.CreateText(row.Transform, "Place", RaceManager.Ordinal(i + 1), 32f, TextAlignment.MiddleLeft, theme.MutedText, bold: true);
            UiFactory.Rect(place).Stretch(24f, 0f, 0f, 0f);
            var name = UiFactory.CreateText(row.Transform, "Name", string.Empty, 34f, TextAlignment.MiddleLeft, theme.Text, bold: true);
            UiFactory.Rect(name).Stretch(150f, 0f, 0f, 0f);
            canvas.Names.Add(name);
            row.SceneObject.SetActive(false);
        }
        var win = UiFactory.CreateElement(finish.Transform, "Buttons Win");
        win.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(720f, 96f));
        var lose = UiFactory.CreateElement(finish.Transform, "Buttons Lose");
        lose.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(720f, 96f));
        canvas.ButtonsWin = win.SceneObject;
        canvas.ButtonsLose = lose.SceneObject;
        var continueWin = Button(win.Transform, "Continue", "CONTINUE", -180f, theme);
        var next = Button(win.Transform, "Next Race", "NEXT RACE", 180f, theme);
        var continueLose = Button(lose.Transform, "Continue", "CONTINUE", -180f, theme);
        var again = Button(lose.Transform, "Try Again", "TRY AGAIN", 180f, theme);
        void BackToCity()
        {
            GameObserver.Instance?.CurrentRaceManagerScript?.FinishRace();
            canvas.RaceActivation(false);
            canvas.DisableFinish();
        }
        continueWin.OnClick.AddListener(BackToCity);
        continueLose.OnClick.AddListener(BackToCity);
        next.OnClick.AddListener(() => GameObserver.Instance?.RestartRaceNow());
        again.OnClick.AddListener(() => GameObserver.Instance?.RestartRaceNow());
        lose.SceneObject.SetActive(false);
        finish.SceneObject.SetActive(false);

        // The fade layer over everything else, clear until a fade runs.
        var fadeCanvas = UiFactory.CreateCanvas(scene, "Race Fade", sortOrder: 100);
        var black = UiFactory.CreateImage(fadeCanvas.Transform, "Black", UiColor.Black);
        UiFactory.Rect(black).Stretch();
        var group = black.SceneObject.AddComponent<TransparencyGroup>();
        group.Alpha = 0f;
        canvas.Transition = group;
        black.SceneObject.SetActive(false);
        return new FinishControls(continueWin, continueLose, next, again, startButton);
    }

    /// <summary>A dark box of the race panel with a small caption and a big value label (returned).</summary>
    private static TextLabel Box(Transform panel, string name, string caption, float x, float width, string value)
    {
        var box = UiFactory.CreateImage(panel, name, new UiColor(0.05f, 0.06f, 0.09f, 0.72f));
        box.CornerRadius = 16f;
        box.OutlineWidth = 2f;
        box.OutlineColor = new UiColor(1f, 1f, 1f, 0.15f);
        box.RaycastTarget = false;
        UiFactory.Rect(box).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(width, 120f));
        var title = UiFactory.CreateText(box.Transform, "Caption", caption, 24f, TextAlignment.UpperCenter, UiTheme.Default.MutedText, bold: true);
        UiFactory.Rect(title).Stretch(0f, 0f, 0f, 8f);
        title.RaycastTarget = false;
        var label = UiFactory.CreateText(box.Transform, "Value", value, 52f, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        UiFactory.Rect(label).Stretch(0f, 0f, 0f, 30f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Splits a box's value into the big number (left of the middle), a slash and the count it is out of.</summary>
    private static (TextLabel Value, TextLabel Count) Pair(TextLabel value)
    {
        var box = value.Transform.Parent!;
        UiFactory.Rect(value).Stretch(0f, 0f, 145f, 30f);
        value.Alignment = TextAlignment.MiddleRight;
        var slash = UiFactory.CreateText(box, "Slash", "/", 40f, TextAlignment.MiddleCenter, UiTheme.Default.MutedText, bold: true);
        UiFactory.Rect(slash).Stretch(115f, 0f, 115f, 30f);
        slash.RaycastTarget = false;
        var count = UiFactory.CreateText(box, "Count", "1", 40f, TextAlignment.MiddleLeft, UiTheme.Default.MutedText, bold: true);
        UiFactory.Rect(count).Stretch(145f, 0f, 0f, 30f);
        count.RaycastTarget = false;
        return (value, count);
    }

    private static TextLabel Line(Transform panel, string name, string text, float size, float y, UiColor colour, bool bold = false)
    {
        var label = UiFactory.CreateText(panel, name, text, size, TextAlignment.MiddleCenter, colour, bold);
        UiFactory.Rect(label).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(800f, size * 1.4f));
        label.RaycastTarget = false;
        label.Wrap = false;
        return label;
    }

    private static Button Button(Transform parent, string name, string caption, float x, UiTheme theme)
    {
        var button = UiFactory.CreateButton(parent, name, caption, new Vector2(320f, 90f), theme);
        UiFactory.Rect(button).AnchoredPosition = new Vector2(x, 0f);
        return button;
    }
}
