namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the pointer pressed on this object was released, wherever it is. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
