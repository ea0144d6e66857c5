using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// Lines up the active children that have a layout, top to bottom (or left to right), each keeping its own size
/// along the stack and stretched across it, and can grow its own rectangle to fit them (the content of a scroll list).
/// Runs at every layout pass before the children are placed.
/// </summary>
public sealed class StackLayout : Component
{
    [field: CopyOnInstantiate]
    public bool Vertical { get; set; } = true;

    /// <summary>Space between children, canvas units.</summary>
    [field: CopyOnInstantiate]
    public float Spacing { get; set; } = 12f;

    /// <summary>Space before the first and after the last child, and along both sides.</summary>
    [field: CopyOnInstantiate]
    public float Padding { get; set; } = 12f;

    /// <summary>True sets this element's size along the stack to what its children need.</summary>
    [field: CopyOnInstantiate]
    public bool FitContent { get; set; } = true;

    internal void Arrange()
    {
        var own = GetComponent<RectLayout>();
        float cursor = Padding;
        foreach (var child in Transform.Children)
        {
            var layout = child.SceneObject.ActiveSelf ? child.SceneObject.GetComponent<RectLayout>() : null;
            if (layout is null)
            {
                continue;
            }
            if (Vertical)
            {
                float h = layout.SizeDelta.Y;
                layout.AnchorMin = new Vector2(0f, 1f);
                layout.AnchorMax = new Vector2(1f, 1f);
                layout.Pivot = new Vector2(0.5f, 1f);
                layout.SizeDelta = new Vector2(-2f * Padding, h);
                layout.AnchoredPosition = new Vector2(0f, -cursor);
                cursor += h + Spacing;
            }
            else
            {
                float w = layout.SizeDelta.X;
                layout.AnchorMin = new Vector2(0f, 0f);
                layout.AnchorMax = new Vector2(0f, 1f);
                layout.Pivot = new Vector2(0f, 0.5f);
                layout.SizeDelta = new Vector2(w, -2f * Padding);
                layout.AnchoredPosition = new Vector2(cursor, 0f);
                cursor += w + Spacing;
            }
        }
        if (FitContent && own is not null)
        {
            float needed = cursor - (cursor > Padding ? Spacing : 0f) + Padding;
            own.SizeDelta = Vertical ? new Vector2(own.SizeDelta.X, needed) : new Vector2(needed, own.SizeDelta.Y);
        }
    }
}
