/*
 * Keeps a row's text in step with an integer preference, which is the one source of truth.
 * Initialize reads the enumeration into two parallel arrays, subscribes to the preference and
 * wires the arrows to Step. Step only writes the preference; the ValueChanged event then leads
 * through OnValueChanged to Refresh, which redraws CurrentText, so a change made elsewhere shows
 * in the same way.
 */
using System.Globalization;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Persistence;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// A settings row that cycles an integer preference through the values of an enumeration with a left and a right
/// arrow, wrapping at both ends. A stored value outside the enumeration reads "Invalid" and steps from just before
/// the first value.
/// </summary>
public sealed class OptionEnumView : Component
{
    public const string InvalidText = "Invalid";

    public Button? leftButton;
    public Button? rightButton;
    public Text? enumText;
    public IntPref? intPref;
    public string[] enumNames = [];
    public int[] enumValues = [];
    public bool useValuesInsteadOfNames;
    public bool usePercentage;

    private Color enabledTextColour = Color.White;

    public void Initialize(Type enumType, IntPref pref, bool useValuesInsteadOfNames, bool usePercentage)
    {
        // Lets go of the previous preference first, so a second call does not leave the row
        // listening to both.
        if (intPref is not null)
        {
            intPref.ValueChanged -= OnValueChanged;
        }
        intPref = pref;
        this.useValuesInsteadOfNames = useValuesInsteadOfNames;
        this.usePercentage = usePercentage;
        pref.ValueChanged += OnValueChanged;
        enumNames = Enum.GetNames(enumType);
        // GetNames and GetValues both order members by unsigned value, so index i is the same
        // member in both arrays, which CurrentText relies on. A member outside the range of int
        // makes Convert.ToInt32 throw.
        enumValues = Enum.GetValues(enumType).Cast<object>().Select(Convert.ToInt32).ToArray();
        if (enumText is { IsAlive: true } text)
        {
            // SetInteractable puts this colour back, so it has to be read while the text is not
            // greyed.
            enabledTextColour = text.Color;
        }
        Refresh();
        // Clearing first keeps a repeated call from adding a second handler, which would move two
        // values per click.
        leftButton?.OnClick.RemoveAllListeners();
        rightButton?.OnClick.RemoveAllListeners();
        leftButton?.OnClick.AddListener(() => Step(-1));
        rightButton?.OnClick.AddListener(() => Step(1));
    }

    protected override void OnDestroy()
    {
        if (intPref is not null)
        {
            intPref.ValueChanged -= OnValueChanged;
        }
    }

    /// <summary>Moves the preference one value along (<paramref name="direction"/> −1 or +1), wrapping round.</summary>
    public void Step(int direction)
    {
        if (intPref is null || enumValues.Length == 0)
        {
            return;
        }
        // An unlisted value gives −1, so a right step lands on index 0. With three values, right
        // from index 2 gives 3, wrapped to 0; left from 0 gives −1, wrapped to 2.
        var i = Array.IndexOf(enumValues, intPref.CurrentValue) + direction;
        if (i < 0)
        {
            i += enumValues.Length;
        }
        else if (i >= enumValues.Length)
        {
            i -= enumValues.Length;
        }
        intPref.CurrentValue = enumValues[i];
    }

    public string CurrentText
    {
        get
        {
            if (intPref is null)
            {
                return InvalidText;
            }
            var value = intPref.CurrentValue;
            if (useValuesInsteadOfNames)
            {
                // Numbers are shown without a check against the enumeration. With usePercentage,
                // 75 reads "0.75"; the invariant culture keeps the point in every system language.
                return usePercentage
                    ? (value / 100f).ToString(CultureInfo.InvariantCulture)
                    : value.ToString(CultureInfo.InvariantCulture);
            }
            var i = Array.IndexOf(enumValues, value);
            return i < 0 ? InvalidText : enumNames[i];
        }
    }

    public void SetInteractable(bool interactable)
    {
        if (leftButton is { IsAlive: true } left)
        {
            left.Interactable = interactable;
        }
        if (rightButton is { IsAlive: true } right)
        {
            right.Interactable = interactable;
        }
        if (enumText is { IsAlive: true } text)
        {
            text.Color = interactable ? enabledTextColour : new Color(0.5f, 0.5f, 0.5f);
        }
    }

    private void OnValueChanged(int value) => Refresh();

    private void Refresh()
    {
        if (enumText is { IsAlive: true } text)
        {
            text.Content = CurrentText;
        }
    }
}
