namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IBeginDragHandler
{
    /// <summary>A press over the element moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
