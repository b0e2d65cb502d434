using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// An on/off control. In a <see cref="ToggleGroup"/> at most one toggle is on: switching one on switches the
/// others off first, so their off notifications run before its on notification. A group that does not allow
/// all off keeps its last toggle on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new state after a change (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The check mark, shown only while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this, notify: false);
                }
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        if (!value && group is not null && group.IsRegistered(this) && !group.AllowSwitchOff && !group.AnyOtherOn(this))
        {
            return;
        }
        isOn = value;
        ShowGraphic();
        if (value && group is not null && group.IsRegistered(this))
        {
            group.NotifyToggleOn(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && Graphic.IsAlive)
        {
            Graphic.Enabled = isOn;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    public void OnSubmit()
    {
        if (IsInteractable())
        {
            FlashPressed();
            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
            if (isOn)
            {
                group.NotifyToggleOn(this, notify: false);
            }
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnValueChanged = OnValueChanged.Clone();
    }
}
