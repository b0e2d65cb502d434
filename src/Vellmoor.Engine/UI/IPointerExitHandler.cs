namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the pointer left this object and its children. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
