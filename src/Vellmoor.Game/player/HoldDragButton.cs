using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>
/// An on-screen button that fires every frame while held (the gun's trigger), and lets a drag that starts on it turn
/// the camera: the finger is injected into <see cref="MobileDrag"/> until the drag ends.
/// </summary>
public sealed class HoldDragButton : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Button? button;
    public bool down;

    public void OnPointerDown(PointerEventData eventData) => down = true;

    public void OnPointerUp(PointerEventData eventData) => down = false;

    public void OnBeginDrag(PointerEventData eventData) => MobileDrag.InjectFinger(eventData);

    public void OnDrag(PointerEventData eventData) => MobileDrag.InjectFinger(eventData);

    public void OnEndDrag(PointerEventData eventData) => MobileDrag.RemoveInjectedFinger();

    protected override void OnDisable()
    {
        down = false;
        MobileDrag.RemoveInjectedFinger();
    }

    protected override void Update()
    {
        if (down && button is { IsAlive: true, Interactable: true } b)
        {
            b.OnClick.Invoke();
        }
    }
}
