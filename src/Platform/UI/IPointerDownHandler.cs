namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IPointerDownHandler
{
    /// <summary>The button went down over the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}
