namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag that began over the element.</summary>
    void OnDrag(PointerEventData eventData);
}
