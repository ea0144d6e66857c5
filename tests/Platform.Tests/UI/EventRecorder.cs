/*
 * Gives pointer tests a text trace of event order by adding one line per handler call. It takes
 * clicks and drags alike, so an object carrying it is a target for both, which shapes the
 * sequences a test sees.
 */
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

/// <summary>Writes every pointer event it hears, with its object's name, into a shared list.</summary>
internal sealed class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Give several recorders the same list to see the order of events across objects; otherwise
    /// each keeps its own.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"enter {Name}");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"exit {Name}");

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"down {Name}");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"up {Name}");

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"click {Name}");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"begin-drag {Name}");

    public void OnDrag(PointerEventData eventData) => Log.Add($"drag {Name}");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"end-drag {Name}");
}
