namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the pointer was pressed and released over this object. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
