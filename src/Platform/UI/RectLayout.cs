using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in canvas units (y up). The anchors (0 to 1 of the
/// parent's size) fix a point or, when they differ, a stretch of the parent; <see cref="SizeDelta"/> is the size
/// beyond what the anchors span; <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> (0 to 1 of the own
/// size) relative to the anchor point. The transform's local x and y scale scales the element and its children
/// around the pivot (the tweener animates that). An object under a canvas without a layout fills its parent.
/// </summary>
public sealed class RectLayout : Component
{
    private Vector2 _mapScale = Vector2.One;
    private Vector2 _mapOffset;

    [field: CopyOnInstantiate]
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    [field: CopyOnInstantiate]
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    [field: CopyOnInstantiate]
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    [field: CopyOnInstantiate]
    public Vector2 AnchoredPosition { get; set; }

    [field: CopyOnInstantiate]
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in the parent's frame from the last layout, before this element's own scale.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>The rectangle on the canvas after every scale above and on this element, in canvas units.</summary>
    public UiRect CanvasRect { get; private set; }

    /// <summary>The rectangle on the screen in pixels from the top-left corner.</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>The canvas this element was last laid out on.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Canvas units per local unit, after the scales above and on this element.</summary>
    public Vector2 LossyScale => _mapScale;

    /// <summary>The own size from the last layout (local units, before scale).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Both anchors at one point of the parent, the pivot there too, at an offset and size.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (canvas units) on each side.</summary>
    public RectLayout Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The rectangle this layout gives inside a parent rectangle (both in the parent's frame).</summary>
    public UiRect ComputeRect(UiRect parent)
    {
        var anchorMin = parent.Min + parent.Size * AnchorMin;
        var anchorMax = parent.Min + parent.Size * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot point of the last layout, in the parent's frame.</summary>
    public Vector2 PivotPoint => Rect.Min + Rect.Size * Pivot;

    /// <summary>A screen point in this element's own frame relative to its pivot (local canvas units, y up, before scale).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        if (Canvas is null)
        {
            return Vector2.Zero;
        }
        var canvasPoint = Canvas.ScreenToCanvas(screen);
        var local = new Vector2(
            _mapScale.X == 0f ? 0f : (canvasPoint.X - _mapOffset.X) / _mapScale.X,
            _mapScale.Y == 0f ? 0f : (canvasPoint.Y - _mapOffset.Y) / _mapScale.Y);
        return local - PivotPoint;
    }

    /// <summary>True when the screen point lies on this element's drawn rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Canvas is not null && CanvasRect.Contains(Canvas.ScreenToCanvas(screen));

    /// <summary>Lays this element out in its parent and returns the map its children use (scale, offset to canvas).</summary>
    internal (Vector2 Scale, Vector2 Offset) Apply(Canvas canvas, UiRect parent, Vector2 parentScale, Vector2 parentOffset)
    {
        Canvas = canvas;
        Rect = ComputeRect(parent);
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pivot = PivotPoint;
        // Own scale about the pivot, then the parent's map: p -> parentOffset + parentScale * (pivot + scale * (p - pivot)).
        _mapScale = parentScale * scale;
        _mapOffset = parentOffset + parentScale * (pivot - scale * pivot);
        CanvasRect = MapRect(Rect);
        var topLeft = canvas.CanvasToScreen(new Vector2(CanvasRect.X, CanvasRect.YMax));
        ScreenRect = new UiRect(topLeft.X, topLeft.Y, CanvasRect.Width * canvas.ScaleFactor, CanvasRect.Height * canvas.ScaleFactor);
        return (_mapScale, _mapOffset);
    }

    /// <summary>A rectangle through a map of scale and offset.</summary>
    internal static UiRect Map(UiRect rect, Vector2 scale, Vector2 offset)
    {
        var a = offset + scale * rect.Min;
        var b = offset + scale * rect.Max;
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private UiRect MapRect(UiRect rect) => Map(rect, _mapScale, _mapOffset);
}
