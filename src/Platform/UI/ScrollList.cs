using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// A viewport onto a larger <see cref="Content"/> (a child element, usually with a <see cref="StackLayout"/>):
/// dragging or the scroll wheel moves the content, kept within its ends, and drawing and hits are clipped to the
/// viewport. A drag that starts on a button inside takes the press from the button, so scrolling never clicks.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [field: CopyOnInstantiate]
    public RectLayout? Content { get; set; }

    [field: CopyOnInstantiate]
    public bool Vertical { get; set; } = true;

    [field: CopyOnInstantiate]
    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per notch of the scroll wheel.</summary>
    [field: CopyOnInstantiate]
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Clips drawing and pointer hits of the content to this element's rectangle.</summary>
    [field: CopyOnInstantiate]
    public bool ClipContent { get; set; } = true;

    [field: NonSerialized]
    public bool IsDragging { get; private set; }

    /// <summary>
    /// 0 to 1 along each axis: vertical 1 shows the top of the content, 0 the bottom; horizontal 0 the left end.
    /// A content that fits in the viewport reads 1 vertically and 0 horizontally.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (range, offset) = Ranges();
            return new Vector2(range.X > 0f ? -offset.X / range.X : 0f, range.Y > 0f ? 1f - offset.Y / range.Y : 1f);
        }
        set
        {
            if (Content is null)
            {
                return;
            }
            var (range, _) = Ranges();
            Content.AnchoredPosition = new Vector2(
                Horizontal ? -Math.Clamp(value.X, 0f, 1f) * range.X : Content.AnchoredPosition.X,
                Vertical ? (1f - Math.Clamp(value.Y, 0f, 1f)) * range.Y : Content.AnchoredPosition.Y);
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        var layout = GetComponent<RectLayout>();
        if (layout?.Canvas is not { } canvas || canvas.ScaleFactor <= 0f)
        {
            return;
        }
        // Screen y grows downward, canvas y upward.
        MoveBy(new Vector2(eventData.Delta.X, -eventData.Delta.Y) / canvas.ScaleFactor);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData) =>
        MoveBy(Vertical ? new Vector2(0f, -eventData.ScrollDelta * ScrollSensitivity) : new Vector2(eventData.ScrollDelta * ScrollSensitivity, 0f));

    /// <summary>Moves the content by canvas units (positive y shows what lies further down) and keeps it in range.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }
        var (range, offset) = Ranges();
        var wanted = offset + new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        var clamped = new Vector2(Math.Clamp(wanted.X, -range.X, 0f), Math.Clamp(wanted.Y, 0f, range.Y));
        Content.AnchoredPosition += new Vector2(Horizontal ? clamped.X - offset.X : 0f, Vertical ? clamped.Y - offset.Y : 0f);
    }

    /// <summary>Keeps the content's ends within the viewport after a layout; true when it had to move it.</summary>
    internal bool Clamp()
    {
        if (Content is null)
        {
            return false;
        }
        var (range, offset) = Ranges();
        var clamped = new Vector2(Math.Clamp(offset.X, -range.X, 0f), Math.Clamp(offset.Y, 0f, range.Y));
        var change = clamped - offset;
        if (MathF.Abs(change.X) < 1e-3f && MathF.Abs(change.Y) < 1e-3f)
        {
            return false;
        }
        Content.AnchoredPosition += change;
        return true;
    }

    /// <summary>How far the content can move on each axis, and how far it has (x leftward negative, y upward positive).</summary>
    private (Vector2 Range, Vector2 Offset) Ranges()
    {
        var viewport = GetComponent<RectLayout>();
        if (Content is null || viewport is null)
        {
            return (Vector2.Zero, Vector2.Zero);
        }
        var view = viewport.Size;
        var content = Content.Size;
        var range = Vector2.Max(Vector2.Zero, content - view);
        // Offset of the content's top-left corner from the viewport's; both rectangles share one frame.
        var contentTopLeft = new Vector2(Content.Rect.X, Content.Rect.YMax);
        var viewTopLeft = new Vector2(viewport.Rect.X, viewport.Rect.YMax);
        return (range, contentTopLeft - viewTopLeft);
    }
}
