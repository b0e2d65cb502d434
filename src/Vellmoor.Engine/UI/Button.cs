using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when clicked or submitted. With <see cref="HoldToRepeat"/> it
/// fires after <see cref="RepeatDelaySeconds"/> of holding and then every <see cref="RepeatIntervalSeconds"/>
/// (0 = every frame) while the pointer stays on it; a release after repeats does not fire again. Listeners may
/// destroy, pool or hide the button (or its whole screen) during the click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private float heldSeconds;
    private float nextRepeatAt;
    private bool repeated;
    private bool holding;

    public UiEvent OnClick { get; private set; } = new();

    public bool HoldToRepeat { get; set; }

    public float RepeatDelaySeconds { get; set; } = 0.4f;

    public float RepeatIntervalSeconds { get; set; } = 0.1f;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        if (repeated)
        {
            repeated = false;
            return;
        }
        OnClick.Invoke();
    }

    public void OnSubmit()
    {
        if (!IsInteractable())
        {
            return;
        }
        FlashPressed();
        OnClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        holding = true;
        heldSeconds = 0f;
        nextRepeatAt = MathF.Max(0f, RepeatDelaySeconds);
        repeated = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        holding = false;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        holding = false;
        repeated = false;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!HoldToRepeat || !holding || !IsPointerInside || !IsInteractable())
        {
            return;
        }
        if (heldSeconds >= nextRepeatAt)
        {
            repeated = true;
            nextRepeatAt = heldSeconds + MathF.Max(0f, RepeatIntervalSeconds);
            OnClick.Invoke();
        }
        heldSeconds += Time.UnscaledDeltaTime;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnClick = OnClick.Clone();
    }
}
