namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that a press on this object moved beyond the drag threshold. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
