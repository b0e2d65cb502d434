namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the pointer was pressed over this object. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
