using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the wheel, with inertia after
/// a drag. Normalised positions run 0–1: horizontally 0 shows the left end, vertically 1 shows the top. The
/// content is expected to be a direct, unrotated child of the viewport (as <see cref="UiFactory"/> builds it).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 lastPosition;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Clamped;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private RectTransform ViewRect => Viewport ?? SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>Content and viewport rectangles in the viewport's local units.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content is null || !Content.IsAlive)
        {
            return false;
        }
        var viewRect = ViewRect;
        view = viewRect.Rect;
        if (!Matrix3x2.Invert(viewRect.LocalToCanvas, out var inverse))
        {
            return false;
        }
        var toView = Content.LocalToCanvas * inverse;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        content = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedAlong(0, whenContentFits: 0f);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedAlong(1, whenContentFits: 1f);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    private float NormalizedAlong(int axis, float whenContentFits)
    {
        if (!TryBounds(out var view, out var content))
        {
            return whenContentFits;
        }
        var (viewMin, viewSize, contentMin, contentSize) = Along(axis, view, content);
        return contentSize <= viewSize ? whenContentFits : (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>The start and length of the viewport and the content along one axis (0 = X, 1 = Y).</summary>
    private static (float ViewMin, float ViewSize, float ContentMin, float ContentSize) Along(int axis, Rect view, Rect content) =>
        axis == 0 ? (view.X, view.Width, content.X, content.Width) : (view.Y, view.Height, content.Y, content.Height);

    private void SetNormalized(int axis, float normalized)
    {
        if (!float.IsFinite(normalized) || !TryBounds(out var view, out var content) || Content is null)
        {
            return;
        }
        var (viewMin, viewSize, contentMin, contentSize) = Along(axis, view, content);
        var targetMin = viewMin - normalized * (contentSize - viewSize);
        var delta = targetMin - contentMin;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        Notify();
    }

    /// <summary>How far the content must move (viewport units) to sit inside the viewport's edges.</summary>
    private Vector2 ClampOffset()
    {
        if (MovementType == ScrollMovementType.Unrestricted || !TryBounds(out var view, out var content))
        {
            return Vector2.Zero;
        }
        // Content smaller than the viewport sits at the left and at the top.
        return new Vector2(
            ClampAlong(view.X, view.Width, content.X, content.Width, fitToEnd: false),
            ClampAlong(view.Y, view.Height, content.Y, content.Height, fitToEnd: true));
    }

    private static float ClampAlong(float viewMin, float viewSize, float contentMin, float contentSize, bool fitToEnd)
    {
        var viewMax = viewMin + viewSize;
        var contentMax = contentMin + contentSize;
        if (contentSize <= viewSize)
        {
            return fitToEnd ? viewMax - contentMax : viewMin - contentMin;
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        return contentMax < viewMax ? viewMax - contentMax : 0f;
    }

    /// <summary>Drops the movement along an axis the view does not scroll on.</summary>
    private Vector2 OnScrollingAxes(Vector2 delta) => new(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);

    private void MoveContent(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }
        Content.AnchoredPosition += OnScrollingAxes(delta);
        var clamp = OnScrollingAxes(ClampOffset());
        if (clamp != Vector2.Zero)
        {
            Content.AnchoredPosition += clamp;
            Velocity = new Vector2(clamp.X != 0f ? 0f : Velocity.X, clamp.Y != 0f ? 0f : Velocity.Y);
        }
        Notify();
    }

    private void Notify()
    {
        if (Content is null)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        if (position != lastPosition)
        {
            lastPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From the press point, not where the drag threshold was crossed, so the content stays under the finger.
        if (Content is null || !ViewRect.ScreenPointToLocal(eventData.PressPosition, out dragStartPointer))
        {
            return;
        }
        dragStartContent = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null || !ViewRect.ScreenPointToLocal(eventData.Position, out var pointer))
        {
            return;
        }
        var before = Content.AnchoredPosition;
        var target = dragStartContent + (pointer - dragStartPointer);
        MoveContent(target - before);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var frameVelocity = (Content.AnchoredPosition - before) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        var amount = eventData.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0f, -amount) : new Vector2(amount, 0f);
        Velocity = Vector2.Zero;
        MoveContent(delta);
        eventData.Used = true;
    }

    /// <summary>Keeps the content inside its limits after layout changes; called by the UI layout pass.</summary>
    internal void KeepInBounds()
    {
        if (Content is null || dragging)
        {
            return;
        }
        var clamp = OnScrollingAxes(ClampOffset());
        if (clamp != Vector2.Zero)
        {
            Content.AnchoredPosition += clamp;
        }
    }

    protected internal override void LateUpdate()
    {
        if (dragging || Velocity == Vector2.Zero)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        MoveContent(Velocity * dt);
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (Velocity.LengthSquared() < 1f)
        {
            Velocity = Vector2.Zero;
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnValueChanged = OnValueChanged.Clone();
    }
}
