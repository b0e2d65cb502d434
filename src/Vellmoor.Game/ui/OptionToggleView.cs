/*
 * Binds a toggle and a boolean preference in both directions. A click writes the preference and
 * calls Show; a change made elsewhere arrives through OnValueChanged, which sets the toggle
 * silently and then calls Show as well. Show alone picks the words and colours, from the value it
 * is given and the interactable flag.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Persistence;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>A settings row that switches a yes/no preference; the toggle and its words follow the preference.</summary>
public sealed class OptionToggleView : Component
{
    public const string OnText = "On";
    public const string OffText = "Off";
    public const string ShownOnText = "打开";
    public const string ShownOffText = "关闭";

    public Toggle? leanToggle;
    public Text? toggleText;
    public Image? togglePanelImage;
    public Color textOnTransition = UiStyle.TextOnAccent;
    public Color textOffTransition = UiStyle.TextPrimary;
    public Color panelOnTransition = UiStyle.Accent;
    public Color panelOffTransition = UiStyle.Surface;
    public BoolPref? boolPref;

    private bool interactable = true;

    public void Initialize(BoolPref pref)
    {
        if (boolPref is not null)
        {
            boolPref.ValueChanged -= OnValueChanged;
        }
        boolPref = pref;
        pref.ValueChanged += OnValueChanged;
        // Clearing first leaves one handler after a repeated call. The handler reads the boolPref
        // field, so it writes to the preference bound last.
        leanToggle?.OnValueChanged.RemoveAllListeners();
        leanToggle?.OnValueChanged.AddListener(on =>
        {
            if (boolPref is not null)
            {
                boolPref.CurrentValue = on;
            }
            Show(on);
        });
        // The subscription reports only later changes, so the stored value is sent through the
        // same handler once.
        OnValueChanged(pref.CurrentValue);
    }

    protected override void OnDestroy()
    {
        if (boolPref is not null)
        {
            boolPref.ValueChanged -= OnValueChanged;
        }
    }

    public void SetInteractable(bool value)
    {
        interactable = value;
        if (leanToggle is { IsAlive: true } toggle)
        {
            toggle.Interactable = value;
        }
        // Drawn again because the flag changes the colours; with no preference bound yet, the row
        // reads as off.
        Show(boolPref?.CurrentValue ?? false);
    }

    private void OnValueChanged(bool value)
    {
        // Set without notifying, or the toggle's own listener would write the value straight back
        // to the preference.
        leanToggle?.SetIsOnWithoutNotify(value);
        Show(value);
    }

    private void Show(bool on)
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        if (toggleText is { IsAlive: true } text)
        {
            text.Content = on ? ShownOnText : ShownOffText;
            text.Color = !interactable ? grey : on ? textOnTransition : textOffTransition;
        }
        if (togglePanelImage is { IsAlive: true } panel)
        {
            panel.Color = !interactable ? grey : on ? panelOnTransition : panelOffTransition;
        }
    }
}
