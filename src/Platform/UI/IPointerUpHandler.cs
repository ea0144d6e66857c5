namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IPointerUpHandler
{
    /// <summary>The button that went down over the element came up (anywhere).</summary>
    void OnPointerUp(PointerEventData eventData);
}
