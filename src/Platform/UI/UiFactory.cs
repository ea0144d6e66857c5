using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;

namespace Streetline.Platform.UI;

/// <summary>
/// Builds ready-made interface elements with the theme's look. Each method makes the objects under
/// <paramref name="parent"/> and returns the main component; place it with its <see cref="RectLayout"/>
/// (<see cref="Rect"/>). New elements sit centred at 100x100 canvas units unless the method says otherwise.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas object at the top of a scene (1920x1080 reference).</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element with a layout.</summary>
    public static RectLayout CreateElement(Transform parent, string name) =>
        parent.SceneObject.Scene!.CreateObject(name, parent).AddComponent<RectLayout>();

    /// <summary>An element stretched over its parent.</summary>
    public static RectLayout CreateFill(Transform parent, string name) => CreateElement(parent, name).Stretch();

    public static Image CreateImage(Transform parent, string name, UiColor color, UiTexture? texture = null)
    {
        var image = CreateElement(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    /// <summary>A rounded, outlined panel of the given size.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var panel = CreateImage(parent, name, theme.Panel);
        panel.CornerRadius = theme.CornerRadius * 1.5f;
        panel.OutlineWidth = 2f;
        panel.OutlineColor = theme.PanelOutline;
        Rect(panel).SizeDelta = size;
        return panel;
    }

    /// <summary>A label stretched over its parent.</summary>
    public static TextLabel CreateText(Transform parent, string name, string text, float fontSize = 36f,
        TextAlignment alignment = TextAlignment.MiddleCenter, UiColor? color = null, bool bold = false)
    {
        var label = CreateFill(parent, name).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? UiTheme.Default.Text;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button with a bold caption (child "Text").</summary>
    public static Button CreateButton(Transform parent, string name, string caption, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var background = CreateImage(parent, name, theme.Button);
        background.CornerRadius = theme.CornerRadius;
        Rect(background).SizeDelta = size;
        var button = background.SceneObject.AddComponent<Button>();
        var text = CreateText(background.Transform, "Text", caption, Math.Min(theme.FontSize, size.Y * 0.45f), color: theme.ButtonText, bold: true);
        text.ShadowColor = new UiColor(0f, 0f, 0f, 0.35f);
        return button;
    }

    /// <summary>A check box (child "Box" with "Checkmark") and a caption (child "Label") to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string caption, bool isOn, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var root = CreateElement(parent, name);
        root.SizeDelta = size;
        float box = size.Y;
        var boxImage = CreateImage(root.Transform, "Box", theme.Field);
        boxImage.CornerRadius = theme.CornerRadius * 0.6f;
        boxImage.OutlineWidth = 2f;
        boxImage.OutlineColor = theme.Accent;
        Rect(boxImage).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(box, box));
        var check = CreateImage(boxImage.Transform, "Checkmark", theme.Accent);
        check.CornerRadius = theme.CornerRadius * 0.4f;
        Rect(check).Stretch(box * 0.2f, box * 0.2f, box * 0.2f, box * 0.2f);
        var label = CreateText(root.Transform, "Label", caption, Math.Min(theme.FontSize, size.Y * 0.7f), TextAlignment.MiddleLeft, theme.Text);
        Rect(label).Stretch(box + 18f, 0f, 0f, 0f);
        // The whole row takes the pointer: an invisible hit area over box and caption.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal bar: a rounded track (the returned image's parent) and a filled image on it.</summary>
    public static Image CreateFillBar(Transform parent, string name, Vector2 size, float fill, UiColor color, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var track = CreateImage(parent, name, theme.Track);
        track.CornerRadius = size.Y / 2f;
        track.RaycastTarget = false;
        Rect(track).SizeDelta = size;
        var bar = CreateImage(track.Transform, "Fill", color);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.RaycastTarget = false;
        Rect(bar).Stretch();
        return bar;
    }

    /// <summary>A text field (background, child "Text" and "Placeholder") taking up to <paramref name="characterLimit"/> characters.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 size, int characterLimit = 16, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var background = CreateImage(parent, name, theme.Field);
        background.CornerRadius = theme.CornerRadius * 0.8f;
        background.OutlineWidth = 2f;
        background.OutlineColor = theme.PanelOutline;
        Rect(background).SizeDelta = size;
        float fontSize = Math.Min(theme.FontSize, size.Y * 0.5f);
        var hint = CreateText(background.Transform, "Placeholder", placeholder, fontSize, TextAlignment.MiddleLeft, theme.MutedText);
        Rect(hint).Stretch(20f, 0f, 20f, 0f);
        hint.Wrap = false;
        var text = CreateText(background.Transform, "Text", string.Empty, fontSize, TextAlignment.MiddleLeft, theme.Text);
        Rect(text).Stretch(20f, 0f, 20f, 0f);
        text.Wrap = false;
        var field = background.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>A clipped vertical list; add rows (elements with a height) under <see cref="ScrollList.Content"/>.</summary>
    public static ScrollList CreateScrollList(Transform parent, string name, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var viewport = CreateImage(parent, name, theme.Field);
        viewport.CornerRadius = theme.CornerRadius;
        Rect(viewport).SizeDelta = size;
        var content = CreateElement(viewport.Transform, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, size.Y);
        content.SceneObject.AddComponent<StackLayout>();
        var list = viewport.SceneObject.AddComponent<ScrollList>();
        list.Content = content;
        return list;
    }

    /// <summary>The layout of a component's object (every factory element has one).</summary>
    public static RectLayout Rect(Component component) =>
        component.GetComponent<RectLayout>() ?? throw new InvalidOperationException($"'{component.Name}' has no RectLayout.");
}
