namespace Streetline.Platform.UI;

/// <summary>A component that hears pointer events: the event goes to the nearest handler from the hit object upward.</summary>
public interface IPointerClickHandler
{
    /// <summary>Press and release over the same element, not taken over by a drag elsewhere.</summary>
    void OnPointerClick(PointerEventData eventData);
}
