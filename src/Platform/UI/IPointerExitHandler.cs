namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left the element and its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}
