using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// Gamepad navigation of the interface: the event system reads the pad's own names while the pad is in use and the
/// keyboard's otherwise, the focus frame follows the selected control, and a selected control inside a scroll view is
/// scrolled into sight.
/// </summary>
[ExecutionOrder(890)]
public sealed class HUDNavigationManager : Component
{
    public EventSystem? eventSystem;
    public NavigationFrame? navigationFrame;

    private SceneObject? lastSelected;

    protected override void Awake()
    {
        if (eventSystem?.Input is DeviceUiInput device)
        {
            InputBindings.InstallUi(device);
        }
        GlobalHub.Connect<bool>(Messages.ControllerInputActiveChanged, OnControllerInputActiveChanged);
    }

    protected override void OnDestroy() =>
        GlobalHub.Disconnect<bool>(Messages.ControllerInputActiveChanged, OnControllerInputActiveChanged);

    /// <summary>Selects <paramref name="control"/> (none clears the selection) and moves the frame to it.</summary>
    public void Select(SceneObject? control)
    {
        eventSystem?.SetSelected(control is { IsAlive: true } ? control : null);
        lastSelected = eventSystem?.Selected;
        navigationFrame?.SetSelected(lastSelected);
    }

    protected override void Update()
    {
        if (!InputHelper.ControllerConnected || eventSystem is not { IsAlive: true } events)
        {
            return;
        }
        var selected = events.Selected;
        if (!ReferenceEquals(selected, lastSelected))
        {
            lastSelected = selected;
            navigationFrame?.SetSelected(selected);
        }
        if (selected?.GetComponent<RectTransform>() is { } control && control.GetComponentInParent<ScrollRect>() is { } scroll)
        {
            ScrollIntoView(scroll, control);
        }
    }

    /// <summary>
    /// Brings <paramref name="control"/> to the viewport's origin on each axis the view scrolls, then keeps the view
    /// within its content (both normalised positions clamped to 0..1).
    /// </summary>
    public static void ScrollIntoView(ScrollRect scroll, RectTransform control)
    {
        var viewport = scroll.Viewport ?? scroll.SceneObject.GetComponent<RectTransform>();
        if (scroll.Content is not { } content || viewport is null || content.ParentRect is not { } parent)
        {
            return;
        }
        var origin = viewport.Position;
        var at = control.Position;
        if (!parent.ScreenPointToLocal(origin, out var originLocal) || !parent.ScreenPointToLocal(at, out var atLocal))
        {
            return;
        }
        var shift = originLocal - atLocal;
        var position = content.LocalPosition;
        content.LocalPosition = new Vector2(
            scroll.Horizontal ? position.X + shift.X : position.X,
            scroll.Vertical ? position.Y + shift.Y : position.Y);
        scroll.Velocity = Vector2.Zero;
        scroll.HorizontalNormalizedPosition = Math.Clamp(scroll.HorizontalNormalizedPosition, 0f, 1f);
        scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    private void OnControllerInputActiveChanged(bool active)
    {
        if (eventSystem is { IsAlive: true } events)
        {
            var type = InputHelper.CurrentControllerType;
            events.HorizontalAxis = !active ? "Horizontal" : type == ControllerType.XBox ? "HorizontalJoystick" : "PS Left Stick Horizontal";
            events.VerticalAxis = !active ? "Vertical" : type == ControllerType.XBox ? "VerticalJoystick" : "PS Left Stick Vertical";
            events.SubmitButton = !active ? "Submit" : type == ControllerType.Playstation ? "PSX" : "SubmitJoystick";
            events.CancelButton = !active ? "Cancel" : type == ControllerType.Playstation ? "PSCircle" : "BackJoystick";
        }
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
    }
}
