using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Routes input to the UI. Each frame (early, before game scripts) it hit-tests the pointer against the visible
/// overlay canvases — the higher sort order first, then the later-drawn object — and sends enter, exit, down,
/// drag, up, click and scroll to the nearest handler on the hit object or its ancestors (non-interactable
/// controls are passed over). It keeps one selected object, moves the selection with the navigation axes
/// (the nearest control in the pressed direction, with key repeat) and sends submit and cancel to it.
/// Handlers may destroy, pool or deactivate their own object (or their whole screen) during any event.
/// </summary>
[ExecutionOrder(-80)]
public sealed class EventSystem : Component
{
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hovered = [];
    private readonly List<SceneObject> newHovered = [];
    private UiSystem? system;
    private IUiInput? input;
    private SceneObject? selected;
    private Component? pressHandler;
    private Component? clickHandler;
    private Component? dragHandler;
    private Vector2 lastPointer;
    private bool havePointer;
    private MoveDirection? heldDirection;
    private float nextRepeatAt;
    private int consecutiveMoves;
    private long overUiFrame = -1;
    private Vector2 overUiPoint;
    private bool overUi;

    /// <summary>Axis names read for navigation; switch them when the active device changes.</summary>
    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    public string SubmitButton { get; set; } = "Submit";

    public string CancelButton { get; set; } = "Cancel";

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Real seconds before a held direction repeats, then between repeats.</summary>
    public float RepeatDelaySeconds { get; set; } = 0.4f;

    public float RepeatIntervalSeconds { get; set; } = 0.12f;

    /// <summary>When false the event system sends no navigation, submit or cancel (pointer events still flow).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>The control selected first when navigation starts with nothing selected.</summary>
    public SceneObject? FirstSelected { get; set; }

    /// <summary>The input read each frame; defaults to the raw devices.</summary>
    public IUiInput Input
    {
        get => input ??= new DeviceUiInput(App);
        set => input = value;
    }

    /// <summary>The selected object, or null. An object destroyed or deactivated reads as none.</summary>
    public SceneObject? Selected => selected is not null && selected.IsAlive && selected.ActiveInHierarchy ? selected : null;

    /// <summary>The pointer as of this frame's processing.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Raised when cancel is pressed, after the selected object's cancel handler (if any).</summary>
    public event Action? CancelPressed;

    /// <summary>Raised when the selected object changes (null when cleared).</summary>
    public event Action<SceneObject?>? SelectionChanged;

    /// <summary>True when a raycast-target graphic lies under the pointer now.</summary>
    public bool IsPointerOverUI()
    {
        if (system is null)
        {
            return false;
        }
        if (!Input.PointerActive)
        {
            return false;
        }
        var point = Input.PointerPosition;
        if (overUiFrame != Time.FrameCount || overUiPoint != point)
        {
            overUiFrame = Time.FrameCount;
            overUiPoint = point;
            overUi = system.IsPointOverUI(point);
        }
        return overUi;
    }

    /// <summary>Selects <paramref name="obj"/> (null clears), sending deselect to the old and select to the new.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj is not null && (!obj.IsAlive || !obj.ActiveInHierarchy))
        {
            obj = null;
        }
        var previous = Selected;
        if (previous == obj)
        {
            selected = obj;
            return;
        }
        selected = obj;
        if (previous is not null)
        {
            Send<IDeselectHandler>(previous, h => h.OnDeselect(), bubble: false);
        }
        if (obj is not null && selected == obj)
        {
            Send<ISelectHandler>(obj, h => h.OnSelect(), bubble: false);
        }
        SelectionChanged?.Invoke(Selected);
    }

    protected internal override void OnEnable()
    {
        system = App.GetSystem<UiSystem>();
        system.EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        if (system?.EventSystem == this)
        {
            system.EventSystem = null;
        }
        ClearPress();
        foreach (var obj in hovered.ToArray())
        {
            Send<IPointerExitHandler>(obj, h => h.OnPointerExit(pointer), bubble: false);
        }
        hovered.Clear();
    }

    protected internal override void Update()
    {
        if (system is null)
        {
            return;
        }
        if (selected is not null && Selected is null)
        {
            selected = null;
            SelectionChanged?.Invoke(null);
        }
        ProcessPointer();
        if (SendNavigationEvents)
        {
            ProcessNavigation();
        }
    }

    private void ProcessPointer()
    {
        var ui = Input;
        var position = ui.PointerPosition;
        pointer.Delta = havePointer ? position - lastPointer : Vector2.Zero;
        lastPointer = position;
        havePointer = true;
        pointer.Position = position;
        pointer.ScrollDelta = ui.Scroll;
        pointer.Used = false;

        // With the cursor locked for mouse-look the pointer hovers and presses nothing; a press already under
        // way still gets its release.
        var active = ui.PointerActive;
        var hit = active ? system!.RaycastTopmost(position)?.SceneObject : null;
        overUiFrame = Time.FrameCount;
        overUiPoint = position;
        overUi = hit is not null;
        pointer.Hovered = hit;
        UpdateHover(hit);

        if (active && ui.PointerPressedThisFrame)
        {
            ClearPress();
            pointer.PressPosition = position;
            pointer.EligibleForClick = true;
            pointer.Dragging = false;
            if (hit is not null)
            {
                pressHandler = FindHandler<IPointerDownHandler>(hit);
                clickHandler = FindHandler<IPointerClickHandler>(hit);
                dragHandler = FindHandler<IDragHandler>(hit);
                pointer.PressTarget = (pressHandler ?? clickHandler ?? dragHandler)?.SceneObject;
                if (pressHandler is IPointerDownHandler down)
                {
                    Call(pressHandler, () => down.OnPointerDown(pointer));
                }
                if (pointer.PressTarget is null || FindHandler<Selectable>(pointer.PressTarget) is null)
                {
                    // Pressing empty UI or the world drops the selection, as a menu expects.
                    SetSelected(null);
                }
            }
            else
            {
                SetSelected(null);
            }
        }

        if (ui.PointerHeld && pointer.PressTarget is not null)
        {
            if (!pointer.Dragging && IsLive(dragHandler) && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
            {
                pointer.Dragging = true;
                if (dragHandler != clickHandler)
                {
                    pointer.EligibleForClick = false;
                }
                if (dragHandler is IBeginDragHandler begin)
                {
                    Call(dragHandler, () => begin.OnBeginDrag(pointer));
                }
            }
            if (pointer.Dragging && pointer.Delta != Vector2.Zero && IsLive(dragHandler) && dragHandler is IDragHandler drag)
            {
                Call(dragHandler, () => drag.OnDrag(pointer));
            }
        }

        if (ui.PointerReleasedThisFrame || (!ui.PointerHeld && pointer.PressTarget is not null))
        {
            var press = pressHandler;
            var click = clickHandler;
            var dragTarget = dragHandler;
            var dragging = pointer.Dragging;
            var eligible = pointer.EligibleForClick;
            ClearPress();
            if (IsLive(press) && press is IPointerUpHandler up)
            {
                Call(press, () => up.OnPointerUp(pointer));
            }
            if (eligible && IsLive(click) && hit is not null && hit.IsAlive && FindHandler<IPointerClickHandler>(hit) == click &&
                click is IPointerClickHandler clicked)
            {
                Call(click, () => clicked.OnPointerClick(pointer));
            }
            if (dragging && IsLive(dragTarget) && dragTarget is IEndDragHandler end)
            {
                Call(dragTarget, () => end.OnEndDrag(pointer));
            }
        }

        if (active && pointer.ScrollDelta != 0f && hit is not null && hit.IsAlive)
        {
            var scroll = FindHandler<IScrollHandler>(hit);
            if (scroll is IScrollHandler s)
            {
                Call(scroll, () => s.OnScroll(pointer));
            }
        }
    }

    private void ClearPress()
    {
        pressHandler = null;
        clickHandler = null;
        dragHandler = null;
        pointer.PressTarget = null;
        pointer.Dragging = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        newHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            newHovered.Add(t.SceneObject);
        }
        foreach (var old in hovered.ToArray())
        {
            if (!newHovered.Contains(old) && old.IsAlive)
            {
                Send<IPointerExitHandler>(old, h => h.OnPointerExit(pointer), bubble: false);
            }
        }
        for (var i = newHovered.Count - 1; i >= 0; i--)
        {
            var obj = newHovered[i];
            if (!hovered.Contains(obj) && obj.IsAlive && obj.ActiveInHierarchy)
            {
                Send<IPointerEnterHandler>(obj, h => h.OnPointerEnter(pointer), bubble: false);
            }
        }
        hovered.Clear();
        hovered.AddRange(newHovered);
    }

    private void ProcessNavigation()
    {
        var ui = Input;
        var x = ui.GetAxisRaw(HorizontalAxis);
        var y = ui.GetAxisRaw(VerticalAxis);
        MoveDirection? direction = null;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= 0.5f)
        {
            direction = MathF.Abs(x) > MathF.Abs(y)
                ? (x > 0f ? MoveDirection.Right : MoveDirection.Left)
                : (y > 0f ? MoveDirection.Up : MoveDirection.Down);
        }
        var now = Time.RealTime;
        if (direction is null)
        {
            heldDirection = null;
            consecutiveMoves = 0;
        }
        else if (direction != heldDirection || now >= nextRepeatAt)
        {
            consecutiveMoves = direction == heldDirection ? consecutiveMoves + 1 : 0;
            heldDirection = direction;
            nextRepeatAt = now + (consecutiveMoves == 0 ? RepeatDelaySeconds : RepeatIntervalSeconds);
            Move(direction.Value);
        }

        if (ui.GetButtonDown(SubmitButton))
        {
            var target = Selected;
            if (target is null)
            {
                SelectFirst();
            }
            else
            {
                Send<ISubmitHandler>(target, h => h.OnSubmit(), bubble: true);
            }
        }
        if (ui.GetButtonDown(CancelButton))
        {
            var target = Selected;
            if (target is not null)
            {
                Send<ICancelHandler>(target, h => h.OnCancel(), bubble: true);
            }
            try
            {
                CancelPressed?.Invoke();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "UI cancel listener");
            }
        }
    }

    /// <summary>Moves the selection (or lets the selected control use the direction), as a navigation key does.</summary>
    public void Move(MoveDirection direction)
    {
        var current = Selected;
        if (current is null)
        {
            SelectFirst();
            return;
        }
        var mover = current.GetComponent<IMoveHandler>();
        if (mover is Component c && c.IsActiveAndEnabled)
        {
            var used = false;
            Call(c, () => used = mover.OnMove(direction));
            if (used)
            {
                return;
            }
        }
        var selectable = current.GetComponent<Selectable>();
        var next = selectable?.FindSelectable(direction);
        if (next is not null)
        {
            SetSelected(next.SceneObject);
        }
    }

    private void SelectFirst()
    {
        if (FirstSelected is { } first && first.IsAlive && first.ActiveInHierarchy &&
            first.GetComponent<Selectable>() is { } s && s.IsInteractable())
        {
            SetSelected(first);
            return;
        }
        Selectable? best = null;
        var bestKey = (float.MinValue, float.MaxValue);
        foreach (var candidate in system!.Selectables)
        {
            if (!candidate.IsInteractable() || candidate.Navigation == NavigationMode.None ||
                candidate.RectTransform.Canvas is not { IsVisible: true })
            {
                continue;
            }
            // Top-most, then left-most: where a reader starts.
            var centre = candidate.RectTransform.ScreenRect.Center;
            if (centre.Y > bestKey.Item1 + 0.5f || (MathF.Abs(centre.Y - bestKey.Item1) <= 0.5f && centre.X < bestKey.Item2))
            {
                best = candidate;
                bestKey = (centre.Y, centre.X);
            }
        }
        if (best is not null)
        {
            SetSelected(best.SceneObject);
        }
    }

    private static bool IsLive(Component? component) => component is not null && component.IsAlive && component.IsActiveAndEnabled;

    /// <summary>The first running component of type <typeparamref name="T"/> on the object or its ancestors,
    /// passing over controls that are not interactable.</summary>
    private static Component? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is T && component.IsActiveAndEnabled && component.IsAlive &&
                    (component is not Selectable s || s.IsInteractable()))
                {
                    return component;
                }
            }
        }
        return null;
    }

    private void Send<T>(SceneObject obj, Action<T> action, bool bubble) where T : class
    {
        for (var t = obj.Transform; t is not null; t = bubble ? t.Parent : null)
        {
            foreach (var component in t.SceneObject.Components.ToArray())
            {
                if (component is T handler && component.IsAlive && component.IsActiveAndEnabled)
                {
                    Call(component, () => action(handler));
                    if (bubble)
                    {
                        return;
                    }
                }
            }
        }
    }

    private static void Call(Component component, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"UI event handler of {component}");
        }
    }
}
