using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>Keeps at most one of its active toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>When true the on toggle can be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsRegistered(Toggle toggle) => toggles.Contains(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in toggles)
        {
            if (t != toggle && t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Switches every other toggle off (their notifications run now, before the caller's own).</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other != toggle && other.IsOn)
            {
                other.Set(false, notify);
            }
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, even when the group does not otherwise allow it.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            t.Set(false, notify);
        }
        AllowSwitchOff = allow;
    }

    protected internal override void Start()
    {
        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn())
        {
            toggles[0].SetIsOnWithoutNotify(true);
        }
    }
}
