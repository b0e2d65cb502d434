namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the drag that started on this object ended. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
