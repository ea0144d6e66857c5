using Streetline.Platform.Core;
namespace Streetline.Platform.UI;

/// <summary>
/// A coloured rectangle, optionally textured, rounded and outlined; a filled image shows only
/// <see cref="FillAmount"/> of itself (stat bars, progress, timers).
/// </summary>
public sealed class Image : Graphic
{
    [CopyOnInstantiate] private float _fillAmount = 1f;

    [field: CopyOnInstantiate]
    public UiTexture? Texture { get; set; }

    [field: CopyOnInstantiate]
    public ImageType Type { get; set; }

    [field: CopyOnInstantiate]
    public FillMethod FillMethod { get; set; }

    [field: CopyOnInstantiate]
    public bool FillFromEnd { get; set; }

    /// <summary>0 to 1; values outside are clamped and anything not finite reads 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    [field: CopyOnInstantiate]
    public float CornerRadius { get; set; }

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    [field: CopyOnInstantiate]
    public float OutlineWidth { get; set; }

    [field: CopyOnInstantiate]
    public UiColor OutlineColor { get; set; } = UiColor.Black;

    /// <summary>Keeps the texture's proportions, centred in the rectangle.</summary>
    [field: CopyOnInstantiate]
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of a rectangle a linear fill shows, and the matching texture coordinates (u, v from the lower-left,
    /// as min and max). A simple image, or a radial fill, returns the whole rectangle.
    /// </summary>
    public (UiRect Rect, UiRect Uv) GetFilledPart(UiRect rect)
    {
        var uv = new UiRect(0f, 0f, 1f, 1f);
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            return (rect, uv);
        }
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            return FillFromEnd
                ? (new UiRect(rect.XMax - w, rect.Y, w, rect.Height), new UiRect(1f - f, 0f, f, 1f))
                : (new UiRect(rect.X, rect.Y, w, rect.Height), new UiRect(0f, 0f, f, 1f));
        }
        float h = rect.Height * f;
        return FillFromEnd
            ? (new UiRect(rect.X, rect.YMax - h, rect.Width, h), new UiRect(0f, 1f - f, 1f, f))
            : (new UiRect(rect.X, rect.Y, rect.Width, h), new UiRect(0f, 0f, 1f, f));
    }
}
