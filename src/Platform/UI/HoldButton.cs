namespace Streetline.Platform.UI;

/// <summary>
/// A control that acts while it is held, like a pedal: <see cref="IsHeld"/> is true from the press until the pointer
/// is released or leaves it. For touch driving controls; a <see cref="Button"/> acts once per click instead.
/// </summary>
public sealed class HoldButton : Selectable
{
    /// <summary>Pressed by the pointer, the pointer still over it, and interactable.</summary>
    public bool IsHeld => IsPressed && IsHovered && IsInteractable();
}
