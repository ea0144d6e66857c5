using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// The root of an interface drawn over the screen. Its children are laid out in canvas units: the screen is
/// <see cref="ReferenceResolution"/> (1920x1080) units at the reference size and scales with the window, so a
/// layout keeps its proportions at any resolution. Canvas units have their origin at the lower-left corner, y up.
/// Canvases draw in <see cref="SortOrder"/> (higher on top); input reaches the topmost one first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout is made for, in canvas units.</summary>
    [field: CopyOnInstantiate]
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales with the width, 1 with the height, in between a blend (on a log scale).</summary>
    [field: CopyOnInstantiate]
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Draw and input order among canvases; higher is on top.</summary>
    [field: CopyOnInstantiate]
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; internal set; } = new(1920f, 1080f);

    /// <summary>The screen size in pixels of the last layout.</summary>
    public Vector2 ScreenSize { get; internal set; } = new(1920f, 1080f);

    /// <summary>Pixels per canvas unit for a screen, blending the width and height ratios on a log scale.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        float w = MathF.Log2(screen.X / reference.X);
        float h = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    /// <summary>A screen point (pixels from the top-left corner) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenSize.Y - screen.Y) / ScaleFactor);

    /// <summary>A canvas point in screen pixels from the top-left corner.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, ScreenSize.Y - canvas.Y * ScaleFactor);

    protected override void OnEnable() => Engine.Ui.Register(this);

    protected override void OnDisable() => Engine.Ui.Unregister(this);
}
