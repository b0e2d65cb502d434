namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the pointer moved during a drag that started on this object. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
