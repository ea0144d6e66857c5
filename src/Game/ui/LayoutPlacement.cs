using System.Numerics;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>Where a button sits with the touch controls shown and with them hidden (canvas units, anchor = pivot).</summary>
public sealed record LayoutPlacement(RectLayout Rect, Vector2 TouchAnchor, Vector2 TouchPosition, Vector2 TouchSize, Vector2 DesktopAnchor, Vector2 DesktopPosition, Vector2 DesktopSize)
{
    public Vector2 Anchor(bool touch) => touch ? TouchAnchor : DesktopAnchor;

    public Vector2 Position(bool touch) => touch ? TouchPosition : DesktopPosition;

    public Vector2 Size(bool touch) => touch ? TouchSize : DesktopSize;
}
