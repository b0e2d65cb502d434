namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the pointer moved onto this object or one of its children. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
