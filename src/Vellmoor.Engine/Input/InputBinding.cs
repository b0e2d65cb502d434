using System.Globalization;

namespace Vellmoor.Engine.Input;

/// <summary>
/// One physical button: a keyboard key ("Space", "LeftShift", "A"), a mouse button ("mouse 0" left, "mouse 1"
/// right, "mouse 2" middle) or a gamepad button in the platform's numbering ("gamepad 7").
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code)
{
    public static readonly InputBinding None = default;

    public bool IsNone => Kind == InputBindingKind.None;

    public static InputBinding Of(Key key) => new(InputBindingKind.Key, (int)key);

    public static InputBinding Of(MouseButton button) => new(InputBindingKind.Mouse, (int)button);

    public static InputBinding GamepadButton(int button) => new(InputBindingKind.Gamepad, button);

    /// <summary>Reads a binding name; an empty text is no binding. Returns false for a name it does not know.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }
        var trimmed = text.Trim();
        if (TryParsePrefixed(trimmed, "mouse", out var mouse))
        {
            if (mouse is < 0 or > 2)
            {
                return false;
            }
            binding = new InputBinding(InputBindingKind.Mouse, mouse);
            return true;
        }
        if (TryParsePrefixed(trimmed, "gamepad", out var pad))
        {
            if (pad is < 0 or >= GamepadState.ButtonCount)
            {
                return false;
            }
            binding = new InputBinding(InputBindingKind.Gamepad, pad);
            return true;
        }
        // Enum.TryParse accepts digits as values, which would turn a typo like "7" into an unnamed key code.
        if (!char.IsDigit(trimmed[0]) && Enum.TryParse<Key>(trimmed, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Key.None)
        {
            binding = Of(key);
            return true;
        }
        return false;
    }

    private static bool TryParsePrefixed(string text, string prefix, out int number)
    {
        number = -1;
        if (!text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var rest = text[prefix.Length..].Trim();
        return rest.Length > 0 && int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => ((Key)Code).ToString(),
        InputBindingKind.Mouse => $"mouse {Code}",
        InputBindingKind.Gamepad => $"gamepad {Code}",
        _ => string.Empty,
    };
}
