namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IEndDragHandler
{
    /// <summary>The button came up, ending a drag that began over the element.</summary>
    void OnEndDrag(PointerEventData eventData);
}
