/*
 * Turns presses, drags and directional moves into a number between two bounds, and shows it by
 * moving anchors. Pointer input becomes a fraction of the track, then a value; each route, bound
 * changes included, ends in Set, which limits the value, calls UpdateVisuals and raises the event
 * if asked. Hover, press, selection and tint come from Selectable, so overrides call the base
 * first.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider, or by navigation along its axis (a tenth of the range per step, or 1 with whole numbers). The fill
/// rectangle stretches to the value and the handle sits at it; both are positioned through their anchors.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Assigning this, HandleRect or Direction moves nothing by itself; the anchors follow at the
    /// next UpdateVisuals.
    /// </summary>
    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Pulls the value into the new range without raising OnValueChanged. Bounds apply one
            // at a time: on a fresh slider, MinValue = 5 gives a value of 1 (range 1 to 5), then
            // MaxValue = 10 gives 5.
            Set(this.value, notify: false);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: false);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Mathx.InverseLerp(minValue, maxValue, value);
        set => Value = Mathx.Lerp(minValue, maxValue, value);
    }

    private bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        // NaN must stop here: it never equals itself, so the equality test below could not filter
        // it out.
        if (!float.IsFinite(newValue))
        {
            return;
        }
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, lo, hi);
        if (WholeNumbers)
        {
            newValue = MathF.Round(newValue);
        }
        // An unchanged value raises no event, but the anchors are still refreshed because a bound
        // may have moved and changed the fraction.
        if (newValue == value)
        {
            UpdateVisuals();
            return;
        }
        // Stored before the event, so a listener reading Value sees the new number.
        value = newValue;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        // Measured from the left or bottom edge. RightToLeft at a quarter gives 0.75: the fill
        // spans 0.75 to 1 and the handle sits at 0.75.
        var axisValue = IsReversed ? 1f - n : n;
        if (FillRect is not null && FillRect.IsAlive)
        {
            if (IsHorizontal)
            {
                FillRect.AnchorMin = new Vector2(IsReversed ? axisValue : 0f, 0f);
                FillRect.AnchorMax = new Vector2(IsReversed ? 1f : axisValue, 1f);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(0f, IsReversed ? axisValue : 0f);
                FillRect.AnchorMax = new Vector2(1f, IsReversed ? 1f : axisValue);
            }
        }
        if (HandleRect is not null && HandleRect.IsAlive)
        {
            HandleRect.AnchorMin = IsHorizontal ? new Vector2(axisValue, 0f) : new Vector2(0f, axisValue);
            HandleRect.AnchorMax = IsHorizontal ? new Vector2(axisValue, 1f) : new Vector2(1f, axisValue);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>
    /// Nothing to record, since OnDrag works from the absolute pointer position rather than from a
    /// starting offset.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Handle and fill anchors are fractions of their parent, so measuring the pointer there
        // puts the handle under it.
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (!area.ScreenPointToLocal(screen, out var local))
        {
            return;
        }
        var rect = area.Rect;
        var t = IsHorizontal ? Mathx.InverseLerp(rect.X, rect.XMax, local.X) : Mathx.InverseLerp(rect.Y, rect.YMax, local.Y);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    public override bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable())
        {
            return false;
        }
        // A range of 0 to 5 steps by 0.5.
        var step = WholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        int sign;
        if (IsHorizontal && direction is MoveDirection.Left or MoveDirection.Right)
        {
            sign = direction == MoveDirection.Right ? 1 : -1;
        }
        else if (!IsHorizontal && direction is MoveDirection.Up or MoveDirection.Down)
        {
            sign = direction == MoveDirection.Up ? 1 : -1;
        }
        else
        {
            return false;
        }
        // Keeps the handle moving the way pressed: with RightToLeft, Right lowers the value.
        if (IsReversed)
        {
            sign = -sign;
        }
        Value = value + sign * step;
        // Also true at the end of the range, so the slider still claims the move there.
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // The private setter exists for this replacement.
        OnValueChanged = OnValueChanged.Clone();
    }
}
