/*
 * Builds the demo interface entirely from code through UiFactory, with fixed positions and sizes.
 * Build creates the canvas, then hangs the top bar, settings panel, level list and notice under
 * its root. BuildPanel also creates the UiDemoController and fills in the panel's own controls;
 * Build adds the level list and the notice, which lie outside that panel. The controller's Start
 * reads these references once and skips the bars, controls or notice it finds null, so they must
 * be assigned before it runs.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Uidemo;

/// <summary>
/// The interface demo: a backdrop, a top bar with coins and race info, a settings-style panel with a button, a
/// toggle, a fill bar and a name field, a level list that scrolls, and a tweened notice. Other scenes can add the
/// same content over their 3D view with <see cref="Build"/> (<c>withBackdrop: false</c>).
/// </summary>
public static class UiDemoContent
{
    /// <summary>Builds the demo interface into <paramref name="scene"/> and returns its canvas.</summary>
    public static Canvas Build(Scene scene, bool withBackdrop = true)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas(scene, "UiDemoCanvas");
        var root = canvas.Transform;
        if (withBackdrop)
        {
            // The gradient depends on y alone, so four columns are enough. Dividing by 63 rather
            // than 64 makes the last of the 64 rows reach the second colour exactly: y = 0 gives 0
            // and y = 63 gives 1.
            var sky = UiTexture.Generate(4, 64, (_, y) => UiColor.Lerp(new UiColor(0.05f, 0.06f, 0.1f), new UiColor(0.16f, 0.2f, 0.34f), y / 63f), "Backdrop");
            UiFactory.Rect(UiFactory.CreateImage(root, "Backdrop", UiColor.White, sky)).Stretch();
        }

        BuildTopBar(root, theme);
        var controller = BuildPanel(root, theme);
        controller.Levels = BuildLevels(root, theme);

        var notice = UiFactory.CreateText(root, "Notice", "WELCOME, DRIVER!", 96f, bold: true);
        UiFactory.Rect(notice).Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1400f, 130f));
        // The notice is animated by scaling its transform, and a centred pivot makes it grow and
        // shrink about its middle.
        UiFactory.Rect(notice).Pivot = new Vector2(0.5f, 0.5f);
        notice.ShadowColor = theme.Shadow;
        notice.ShadowOffset = new Vector2(4f, -4f);
        controller.Notice = notice;
        return canvas;
    }

    /// <summary>
    /// Nothing here is handed to the controller, so the race info and coins keep the text set here.
    /// </summary>
    private static void BuildTopBar(Transform root, UiTheme theme)
    {
        var bar = UiFactory.CreateImage(root, "TopBar", new UiColor(0f, 0f, 0f, 0.35f));
        UiFactory.Rect(bar).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 96f));
        var barRect = UiFactory.Rect(bar);
        // Place was given one top-centre anchor. Spreading the anchors to x = 0 and x = 1
        // afterwards ties the bar to both top corners, so the zero width passed above leaves it as
        // wide as its parent.
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);

        var race = UiFactory.CreateText(bar.Transform, "RaceInfo", "<b>POS</b> 2<color=#FFFFFF88>/4</color>     <b>LAP</b> 1<color=#FFFFFF88>/3</color>     <b>TIME</b> 01:15:45", 38f, TextAlignment.MiddleLeft);
        // Unequal insets keep this text and the coins apart. With a parent 1920 wide, for example,
        // 48 and 800 leave 1072 units here, while 1200 and 48 leave 672 for the coins.
        UiFactory.Rect(race).Stretch(48f, 0f, 800f, 0f);
        race.Wrap = false;

        var coins = UiFactory.CreateText(bar.Transform, "Coins", "<color=#FFC400>●</color> 2,000", 42f, TextAlignment.MiddleRight, bold: true);
        UiFactory.Rect(coins).Stretch(1200f, 0f, 48f, 0f);
        coins.Wrap = false;
    }

    /// <summary>
    /// Rows are laid out by hand: a margin of 48 on both sides of 664 makes up the panel's 760, so
    /// a new panel width means changing the rows too.
    /// </summary>
    private static UiDemoController BuildPanel(Transform root, UiTheme theme)
    {
        var panel = UiFactory.CreatePanel(root, "SettingsPanel", new Vector2(760f, 720f), theme);
        UiFactory.Rect(panel).Place(new Vector2(0f, 0.5f), new Vector2(120f, -80f), new Vector2(760f, 720f));
        // The controller sits on the panel's own object and is returned so that Build can complete
        // it.
        var controller = panel.SceneObject.AddComponent<UiDemoController>();
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", "DRIVER SETUP", 52f, TextAlignment.MiddleLeft, bold: true);
        UiFactory.Rect(title).Place(new Vector2(0f, 1f), new Vector2(48f, -36f), new Vector2(664f, 70f));
        var rule = UiFactory.CreateImage(p, "Rule", theme.Accent);
        UiFactory.Rect(rule).Place(new Vector2(0f, 1f), new Vector2(48f, -110f), new Vector2(120f, 6f));
        rule.CornerRadius = 3f;

        var nameCaption = UiFactory.CreateText(p, "NameCaption", "PLAYER NAME", 28f, TextAlignment.MiddleLeft, theme.MutedText, bold: true);
        UiFactory.Rect(nameCaption).Place(new Vector2(0f, 1f), new Vector2(48f, -140f), new Vector2(664f, 40f));
        var field = UiFactory.CreateInputField(p, "NameField", "Type your name", new Vector2(664f, 84f), 16, theme);
        UiFactory.Rect(field).Place(new Vector2(0f, 1f), new Vector2(48f, -184f), new Vector2(664f, 84f));
        controller.NameField = field;

        var toggle = UiFactory.CreateToggle(p, "SoundToggle", "Sound effects", true, new Vector2(664f, 56f), theme);
        UiFactory.Rect(toggle).Place(new Vector2(0f, 1f), new Vector2(48f, -296f), new Vector2(664f, 56f));
        controller.SoundToggle = toggle;

        var speedCaption = UiFactory.CreateText(p, "SpeedCaption", "SPEED", 28f, TextAlignment.MiddleLeft, theme.MutedText, bold: true);
        UiFactory.Rect(speedCaption).Place(new Vector2(0f, 1f), new Vector2(48f, -384f), new Vector2(200f, 40f));
        // The 0.7 is only a starting value, since the controller's Start sets this bar to 0 and
        // animates it.
        var speed = UiFactory.CreateFillBar(p, "SpeedBar", new Vector2(440f, 22f), 0.7f, theme.Accent, theme);
        // CreateFillBar returns the inner fill image, so the whole bar is moved through its
        // parent's Image. The y offset centres it on the caption: 384 + 40 / 2 and 393 + 22 / 2
        // both give 404.
        UiFactory.Rect(speed.Transform.Parent!.SceneObject.GetComponent<Image>()!).Place(new Vector2(0f, 1f), new Vector2(272f, -393f), new Vector2(440f, 22f));
        // Half of the bar's height of 22, which makes the ends fully round.
        speed.CornerRadius = 11f;
        controller.SpeedBar = speed;

        var nitroCaption = UiFactory.CreateText(p, "NitroCaption", "NITRO", 28f, TextAlignment.MiddleLeft, theme.MutedText, bold: true);
        UiFactory.Rect(nitroCaption).Place(new Vector2(0f, 1f), new Vector2(48f, -432f), new Vector2(200f, 40f));
        var nitro = UiFactory.CreateFillBar(p, "NitroBar", new Vector2(440f, 22f), 0.4f, theme.Highlight, theme);
        UiFactory.Rect(nitro.Transform.Parent!.SceneObject.GetComponent<Image>()!).Place(new Vector2(0f, 1f), new Vector2(272f, -441f), new Vector2(440f, 22f));
        nitro.CornerRadius = 11f;
        // The nitro bar goes into FillBar, the one the controller animates in an endless loop;
        // SpeedBar is animated once.
        controller.FillBar = nitro;

        var button = UiFactory.CreateButton(p, "StartButton", "START RACE", new Vector2(664f, 100f), theme);
        UiFactory.Rect(button).Place(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(664f, 96f));
        controller.StartButton = button;

        var status = UiFactory.CreateText(p, "Status", "Click START RACE or type a name", 26f, TextAlignment.MiddleCenter, theme.MutedText);
        UiFactory.Rect(status).Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(664f, 44f));
        controller.Status = status;
        return controller;
    }

    private static ScrollList BuildLevels(Transform root, UiTheme theme)
    {
        var panel = UiFactory.CreatePanel(root, "LevelPanel", new Vector2(520f, 720f), theme);
        UiFactory.Rect(panel).Place(new Vector2(1f, 0.5f), new Vector2(-120f, -80f), new Vector2(520f, 720f));
        var title = UiFactory.CreateText(panel.Transform, "Title", "LEVELS", 52f, TextAlignment.MiddleLeft, bold: true);
        UiFactory.Rect(title).Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(440f, 70f));

        // The list's 560 plus 40 beneath it leaves 120 of the panel's 720, enough for the title's
        // offset of 40 and height of 70.
        var list = UiFactory.CreateScrollList(panel.Transform, "LevelList", new Vector2(440f, 560f), theme);
        UiFactory.Rect(list).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(440f, 560f));
        var content = list.Content!.Transform;
        // Twelve rows of 76 need at least 912 units against a list height of 560, so there is
        // something to scroll.
        for (int i = 0; i < 12; i++)
        {
            // Indexes 0 to 3 are open, shown as LEVEL 1 to LEVEL 4; LEVEL 5 to LEVEL 12 are
            // locked.
            bool locked = i >= 4;
            var row = UiFactory.CreateButton(content, $"Level{i + 1}", string.Empty, new Vector2(400f, 76f), theme);
            var image = row.GetComponent<Image>()!;
            image.Color = locked ? new UiColor(1f, 1f, 1f, 0.08f) : new UiColor(0.23f, 0.73f, 0.95f, 0.85f);
            // Relies on CreateButton making a child named "Text" with a TextLabel even for an
            // empty caption; without that child this line throws.
            var caption = row.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!;
            caption.Alignment = TextAlignment.MiddleLeft;
            caption.FontSize = 32f;
            UiFactory.Rect(caption).Stretch(28f, 0f, 28f, 0f);
            // Open rows show 3 - i % 3 stars, so levels 1 to 4 get 3, 2, 1 and 3. Locked rows show
            // no star count.
            caption.Text = locked
                ? $"LEVEL {i + 1}   <color=#FFFFFF66>locked</color>"
                : $"LEVEL {i + 1}   <color=#FFC400>{(3 - i % 3)} ★</color>";
            row.Interactable = !locked;
        }
        return list;
    }
}
