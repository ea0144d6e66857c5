namespace Streetline.Platform.UI;

/// <summary>
/// One graphic as the last layout placed it, in draw order. <see cref="ScreenRect"/> and <see cref="Clip"/> are
/// screen pixels from the top-left corner; <see cref="Color"/> includes tint and group opacity;
/// <see cref="PixelsPerUnit"/> turns canvas units of the graphic (font size, corner radius) into pixels.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    UiRect CanvasRect,
    UiRect ScreenRect,
    UiColor Color,
    float Alpha,
    float PixelsPerUnit,
    UiRect? Clip,
    bool Raycastable);
