using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// The one look of the city's panels, so that every screen reads alike: a dimmed backdrop that takes every click,
/// a card with a title bar, rows of caption and control, and buttons in three kinds. Sizes are canvas units at the
/// 1920x1080 reference; the smallest text here (26) is still 17 pixels tall at 1280x720.
/// </summary>
public static class PanelStyle
{
    /// <summary>Height of a card's title bar.</summary>
    public const float TitleHeight = 104f;

    /// <summary>Height of a settings row and of a standard button.</summary>
    public const float RowHeight = 84f;

    public const float TitleFont = 50f;
    public const float ButtonFont = 34f;
    public const float RowFont = 32f;
    public const float SmallFont = 26f;

    /// <summary>A switch that is on: the game's blue at 145 of 255 opacity.</summary>
    public static readonly UiColor SwitchOn = UiColor.FromBytes(59, 187, 241, 145);

    /// <summary>A switch that is off: white at 185 of 255 opacity.</summary>
    public static readonly UiColor SwitchOff = UiColor.FromBytes(255, 255, 255, 185);

    public static readonly UiColor Backdrop = new(0.01f, 0.02f, 0.04f, 0.72f);
    public static readonly UiColor Card = new(0.07f, 0.09f, 0.13f, 0.97f);
    public static readonly UiColor TitleBar = UiColor.FromBytes(24, 118, 168);
    public static readonly UiColor RowBand = new(1f, 1f, 1f, 0.05f);
    public static readonly UiColor Primary = UiColor.FromBytes(59, 187, 241);
    public static readonly UiColor Secondary = UiColor.FromBytes(58, 66, 84);
    public static readonly UiColor Danger = UiColor.FromBytes(214, 64, 56);
    public static readonly UiColor DarkText = UiColor.FromBytes(20, 26, 36);
    public static readonly UiColor TextShadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// A modal panel: a backdrop stretched over <paramref name="parent"/> (it takes every click, so nothing behind
    /// reacts) holding a centred card of <paramref name="size"/> with a title bar. Returns the parts to fill.
    /// </summary>
    public static StyledPanel CreateModal(Transform parent, string name, string title, Vector2 size)
    {
        var backdrop = UiFactory.CreateImage(parent, name, Backdrop);
        UiFactory.Rect(backdrop).Stretch();
        var card = UiFactory.CreateImage(backdrop.Transform, "Card", Card);
        card.CornerRadius = 22f;
        card.OutlineWidth = 2f;
        card.OutlineColor = new UiColor(1f, 1f, 1f, 0.14f);
        UiFactory.Rect(card).SizeDelta = size;

        var bar = UiFactory.CreateImage(card.Transform, "Title Bar", TitleBar);
        bar.CornerRadius = 22f;
        bar.RaycastTarget = false;
        var barRect = UiFactory.Rect(bar);
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, TitleHeight);
        barRect.AnchoredPosition = Vector2.Zero;
        // Square lower corners: a strip over the bar's rounded bottom.
        var barFoot = UiFactory.CreateImage(bar.Transform, "Foot", TitleBar);
        barFoot.RaycastTarget = false;
        var footRect = UiFactory.Rect(barFoot);
        footRect.AnchorMin = Vector2.Zero;
        footRect.AnchorMax = new Vector2(1f, 0f);
        footRect.Pivot = new Vector2(0.5f, 0f);
        footRect.SizeDelta = new Vector2(0f, 24f);
        var titleLabel = UiFactory.CreateText(bar.Transform, "Title", title, TitleFont, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        titleLabel.ShadowColor = TextShadow;
        titleLabel.Wrap = false;

        var body = UiFactory.CreateElement(card.Transform, "Body");
        body.Stretch(40f, 36f, 40f, TitleHeight + 30f);
        return new StyledPanel(backdrop.SceneObject, card, titleLabel, body);
    }

    /// <summary>A button of the given kind with a bold caption (child "Text").</summary>
    public static Button CreateButton(Transform parent, string name, string caption, Vector2 size, ButtonKind kind = ButtonKind.Primary)
    {
        var face = UiFactory.CreateImage(parent, name, kind switch
        {
            ButtonKind.Secondary => Secondary,
            ButtonKind.Danger => Danger,
            _ => Primary,
        });
        face.CornerRadius = 16f;
        face.OutlineWidth = 2f;
        face.OutlineColor = new UiColor(1f, 1f, 1f, 0.18f);
        UiFactory.Rect(face).SizeDelta = size;
        var button = face.SceneObject.AddComponent<Button>();
        var text = UiFactory.CreateText(face.Transform, "Text", caption, MathF.Min(ButtonFont, size.Y * 0.42f), TextAlignment.MiddleCenter, UiColor.White, bold: true);
        text.ShadowColor = TextShadow;
        text.Wrap = false;
        return button;
    }

    /// <summary>
    /// A row of a list: a faint band across <paramref name="parent"/> at <paramref name="top"/> (canvas units below
    /// the parent's top edge) with its caption on the left. Controls go into the returned row's right half.
    /// </summary>
    public static RectLayout CreateRow(Transform parent, string name, string caption, float top, float height = RowHeight)
    {
        var band = UiFactory.CreateImage(parent, name, RowBand);
        band.CornerRadius = 12f;
        band.RaycastTarget = false;
        var rect = UiFactory.Rect(band);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, -top);
        var label = UiFactory.CreateText(band.Transform, "Caption", caption, RowFont, TextAlignment.MiddleLeft, UiColor.White, bold: true);
        UiFactory.Rect(label).Stretch(24f, 0f, 0f, 0f);
        label.Wrap = false;
        return rect;
    }

    /// <summary>A control placed at the right end of a row, <paramref name="fromRight"/> units in from its edge.</summary>
    public static void PlaceInRow(Component control, float fromRight, Vector2 size) =>
        UiFactory.Rect(control).Place(new Vector2(1f, 0.5f), new Vector2(-fromRight, 0f), size);

    /// <summary>A two-state switch button: coloured on or off (<see cref="Paint"/>), caption "ON" or "OFF" unless told.</summary>
    public static Button CreateSwitch(Transform parent, string name, Vector2 size)
    {
        var face = UiFactory.CreateImage(parent, name, SwitchOff);
        face.CornerRadius = 16f;
        face.OutlineWidth = 2f;
        face.OutlineColor = new UiColor(1f, 1f, 1f, 0.3f);
        UiFactory.Rect(face).SizeDelta = size;
        var button = face.SceneObject.AddComponent<Button>();
        var text = UiFactory.CreateText(face.Transform, "Text", "OFF", MathF.Min(30f, size.Y * 0.42f), TextAlignment.MiddleCenter, DarkText, bold: true);
        text.Wrap = false;
        return button;
    }

    /// <summary>Colours a switch by its state and sets its caption (dark on the light off colour, white on the blue).</summary>
    public static void Paint(Button button, bool isOn, string? caption = null)
    {
        if (button.GetComponent<Image>() is { } face)
        {
            face.Color = isOn ? SwitchOn : SwitchOff;
        }
        if (button.Transform.Find("Text")?.SceneObject.GetComponent<TextLabel>() is { } text)
        {
            text.Text = caption ?? (isOn ? "ON" : "OFF");
            text.Color = isOn ? UiColor.White : DarkText;
            text.ShadowColor = isOn ? TextShadow : UiColor.Clear;
        }
    }

    /// <summary>A small text under or beside a control, muted.</summary>
    public static TextLabel CreateNote(Transform parent, string name, string text, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.CreateText(parent, name, text, SmallFont, alignment, new UiColor(1f, 1f, 1f, 0.7f));
}
