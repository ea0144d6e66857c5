namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IScrollHandler
{
    /// <summary>The scroll wheel moved over the element.</summary>
    void OnScroll(PointerEventData eventData);
}
