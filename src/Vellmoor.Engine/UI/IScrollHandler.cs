namespace Vellmoor.Engine.UI;

/// <summary>Implemented by a component that wants to hear that the wheel turned over this object. Events bubble up to the
/// nearest ancestor with a handler.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
