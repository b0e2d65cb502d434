using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Base of every control the player can point at, press and reach by navigation. It tracks hover, press and
/// selection, tints its <see cref="TargetGraphic"/> by state, and finds its neighbours for directional navigation.
/// A control is interactable only while it is enabled on a live object, <see cref="Interactable"/> is set and
/// no <see cref="CanvasGroup"/> above forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    private UiSystem? system;
    private bool tintSnapped;
    private float pressFlashSeconds;

    public bool Interactable { get; set; } = true;

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public Selectable? SelectOnUp { get; set; }

    public Selectable? SelectOnDown { get; set; }

    public Selectable? SelectOnLeft { get; set; }

    public Selectable? SelectOnRight { get; set; }

    public RectTransform RectTransform => SceneObject.GetOrAddComponent<RectTransform>();

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>The event system of this control's application, if one is running.</summary>
    protected EventSystem? EventSystem => system?.EventSystem;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if ((IsPointerDown && IsPointerInside) || pressFlashSeconds > 0f)
            {
                return SelectionState.Pressed;
            }
            if (IsPointerInside)
            {
                return SelectionState.Highlighted;
            }
            return HasSelection ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>Makes this the event system's selected control.</summary>
    public void Select() => EventSystem?.SetSelected(SceneObject);

    /// <summary>Shows the pressed tint briefly, as a keyboard or gamepad submit does.</summary>
    protected void FlashPressed() => pressFlashSeconds = MathF.Max(Colors.FadeDuration, 0.1f);

    protected internal override void Awake()
    {
        SceneObject.GetOrAddComponent<RectTransform>();
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        system = App.GetSystem<UiSystem>();
        system.Register(this);
        tintSnapped = false;
        ApplyTint(0f);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        IsPointerInside = false;
        IsPointerDown = false;
        pressFlashSeconds = 0f;
        if (HasSelection && EventSystem is { } events && events.Selected == SceneObject)
        {
            events.SetSelected(null);
        }
        HasSelection = false;
        tintSnapped = false;
        ApplyTint(0f);
    }

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (pressFlashSeconds > 0f)
        {
            pressFlashSeconds -= dt;
        }
        ApplyTint(dt);
    }

    private void ApplyTint(float dt)
    {
        if (Transition != Transition.ColorTint || TargetGraphic is null)
        {
            return;
        }
        var target = Colors.For(IsActiveAndEnabled ? CurrentState : SelectionState.Normal) * Colors.ColorMultiplier;
        if (!tintSnapped || Colors.FadeDuration <= 0f)
        {
            TargetGraphic.Tint = target;
            tintSnapped = true;
            return;
        }
        TargetGraphic.Tint = Color.Lerp(TargetGraphic.Tint, target, dt / Colors.FadeDuration);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && Navigation != NavigationMode.None)
        {
            Select();
        }
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnSelect() => HasSelection = true;

    public virtual void OnDeselect() => HasSelection = false;

    /// <summary>Controls that use a direction themselves (a slider) return true; others let navigation move on.</summary>
    public virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>The neighbour in <paramref name="direction"/>: explicit when the mode says so, else the nearest.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        if (Navigation == NavigationMode.Explicit)
        {
            var named = direction switch
            {
                MoveDirection.Up => SelectOnUp,
                MoveDirection.Down => SelectOnDown,
                MoveDirection.Left => SelectOnLeft,
                _ => SelectOnRight,
            };
            return named is not null && named.IsAlive && named.IsInteractable() ? named : null;
        }
        if (Navigation == NavigationMode.None)
        {
            return null;
        }
        var dir = direction switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        return FindSelectable(dir);
    }

    /// <summary>
    /// The nearest interactable, navigable control whose centre lies ahead in <paramref name="direction"/> (screen
    /// pixels, y up). Nearness is measured between the rectangles' facing edges, and any sideways gap between them
    /// counts three times, so the control straight ahead beats a closer one off to the side, and a wide button
    /// reaches the narrow ones below it.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (system is null || direction == Vector2.Zero)
        {
            return null;
        }
        direction = Vector2.Normalize(direction);
        var from = RectTransform.ScreenRect;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in system.Selectables)
        {
            if (candidate == this || candidate.Navigation == NavigationMode.None || !candidate.IsInteractable() ||
                candidate.RectTransform.Canvas is not { IsVisible: true })
            {
                continue;
            }
            var to = candidate.RectTransform.ScreenRect;
            var offset = to.Center - from.Center;
            if (Vector2.Dot(offset, direction) <= 0.5f)
            {
                continue;
            }
            var score = Score(from, to, offset, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static float Score(Rect from, Rect to, Vector2 offset, Vector2 direction)
    {
        var centreSideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
        float ahead;
        float sideGap;
        if (MathF.Abs(direction.X) > 0.999f)
        {
            ahead = direction.X > 0f ? to.X - from.XMax : from.X - to.XMax;
            sideGap = MathF.Max(0f, MathF.Max(to.Y - from.YMax, from.Y - to.YMax));
        }
        else if (MathF.Abs(direction.Y) > 0.999f)
        {
            ahead = direction.Y > 0f ? to.Y - from.YMax : from.Y - to.YMax;
            sideGap = MathF.Max(0f, MathF.Max(to.X - from.XMax, from.X - to.XMax));
        }
        else
        {
            ahead = Vector2.Dot(offset, direction);
            sideGap = centreSideways;
        }
        // Centres break ties between neighbours that overlap the same way, then reading order (left, then top).
        var readingOrder = MathF.Abs(direction.Y) > MathF.Abs(direction.X) ? to.X : -to.YMax;
        return MathF.Max(0f, ahead) + 3f * sideGap + 0.1f * centreSideways + 0.001f * readingOrder;
    }
}
