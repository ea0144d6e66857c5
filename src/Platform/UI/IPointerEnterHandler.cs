namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer moved onto the element or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
