using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text label. Its rectangle comes from the object's
/// <see cref="RectLayout"/> (or the parent's when it has none). Drawn colour = <see cref="Color"/> × the tint of
/// the control using it × the opacity of the transparency groups above.
/// </summary>
public abstract class Graphic : Component
{
    [field: CopyOnInstantiate]
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>True when the pointer can hit this graphic (and so it blocks clicks to the world).</summary>
    [field: CopyOnInstantiate]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint set by a control (button states); multiplies <see cref="Color"/>.</summary>
    [field: CopyOnInstantiate]
    public UiColor Tint { get; set; } = UiColor.White;

    /// <summary>The layout of this graphic's object, if it has one.</summary>
    public RectLayout? Layout => GetComponent<RectLayout>();
}
