/*
 * Turns JSON bindings into an InputMap and decides how much to discard when something is wrong.
 * Load reads the text and hands it to Parse, which calls ParseEntry for each element of "axes" and
 * builds the map from the definitions that come back. A failure of the whole text leads to
 * Fallback, while a failure inside one entry makes ParseEntry return null and costs only that
 * entry. The local helpers in ParseEntry report through Fail and still return a usable value, so
 * the remaining fields are read before the entry is judged.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Input;

public sealed partial class InputMap
{
    /// <summary>
    /// Used only to warn about unknown fields, so a field that ParseEntry starts to read must be
    /// added here too or it draws a warning while working. Matching is case-sensitive: "Dead" is
    /// reported and its value is not read.
    /// </summary>
    private static readonly HashSet<string> KnownFields = new(StringComparer.Ordinal)
    {
        "name", "type", "positive", "negative", "altPositive", "altNegative", "gravity", "sensitivity", "dead",
        "snap", "invert", "axis", "trigger", "gamepad", "comment",
    };

    /// <summary>
    /// Reads the map from a JSON file. A missing or unreadable file gives <paramref name="fallback"/> (the game's
    /// built-in bindings; an empty map when not given) with a log line; a bad entry is logged and skipped, the rest
    /// is kept.
    /// </summary>
    public static InputMap Load(string path, Func<InputMap>? fallback = null)
    {
        if (!File.Exists(path))
        {
            Log.Info($"Input map: '{path}' not found; using {FallbackName(fallback)}");
            return Fallback(fallback);
        }
        string text;
        // The file can vanish or be locked after the existence check, so the read has its own
        // handling. Other exception types pass through to the caller.
        try
        {
            text = RegularFile.ReadAllText(path, RegularFile.MaxContentBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Input map: cannot read '{path}' ({exception.Message}); using {FallbackName(fallback)}");
            return Fallback(fallback);
        }
        return Parse(text, path, fallback);
    }

    /// <summary>
    /// Reads the map from JSON text; <paramref name="source"/> names it in log lines. Text that is not a map at all
    /// gives <paramref name="fallback"/> (an empty map when not given).
    /// </summary>
    public static InputMap Parse(string json, string source = "input map", Func<InputMap>? fallback = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            Log.Error($"Input map {source}: not valid JSON ({exception.Message}); using {FallbackName(fallback)}");
            return Fallback(fallback);
        }
        // The elements point into the document, so every entry must be converted before it is
        // disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("axes", out var axes) || axes.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Input map {source}: expected an object with an \"axes\" array; using {FallbackName(fallback)}");
                return Fallback(fallback);
            }
            var definitions = new List<InputAxisDefinition>();
            var index = 0;
            foreach (var element in axes.EnumerateArray())
            {
                var definition = ParseEntry(element, index, source);
                if (definition is not null)
                {
                    definitions.Add(definition);
                }
                // Skipped entries count too, so the number in a log line is the zero-based
                // position in the array.
                index++;
            }
            return new InputMap(definitions);
        }
    }

    /// <summary>
    /// A fallback that returns null also ends in an empty map, so the result is never null.
    /// </summary>
    private static InputMap Fallback(Func<InputMap>? fallback) => fallback?.Invoke() ?? new InputMap([]);

    private static string FallbackName(Func<InputMap>? fallback) => fallback is null ? "no bindings" : "the built-in bindings";

    private static InputAxisDefinition? ParseEntry(JsonElement element, int index, string source)
    {
        var label = $"entry {index}";
        string? problem = null;
        // Keeps the first problem only, so the order of the checks below decides which message is
        // logged.
        void Fail(string text) => problem ??= text;

        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Input map {source}: {label} is not an object; entry skipped");
            return null;
        }
        // A missing, non-string or blank name becomes an empty string, which fails the entry.
        // Trimming matters because lookups compare names exactly.
        var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()!.Trim() : "";
        if (name.Length == 0)
        {
            Fail("has no \"name\"");
        }
        else
        {
            label = $"entry {index} ('{name}')";
        }
        foreach (var property in element.EnumerateObject())
        {
            if (!KnownFields.Contains(property.Name))
            {
                Log.Warning($"Input map {source}: {label} has the unknown field \"{property.Name}\"; it is ignored");
            }
        }

        var typeText = String(element, "type") ?? "button";
        InputAxisType type;
        switch (typeText.ToLowerInvariant())
        {
            case "button":
                type = InputAxisType.Button;
                break;
            case "mouse":
                type = InputAxisType.Mouse;
                break;
            case "gamepadaxis":
                type = InputAxisType.GamepadAxis;
                break;
            default:
                type = InputAxisType.Button;
                Fail($"has the unknown type \"{typeText}\" (expected button, mouse or gamepadAxis)");
                break;
        }

        InputBinding Binding(string field)
        {
            var text = String(element, field);
            if (!InputBinding.TryParse(text, out var binding))
            {
                Fail($"has the unknown {field} button \"{text}\" (expected a key name, \"mouse 0-2\" or \"gamepad 0-{GamepadState.ButtonCount - 1}\")");
            }
            return binding;
        }

        // An absent field takes the fallback without a range check, which lets the gamepad axis
        // use -1 to mean missing. A value that is present but not a number, too large for a float
        // or out of range fails the entry; both bounds themselves are allowed.
        float Number(string field, float fallback, float min, float max)
        {
            if (!element.TryGetProperty(field, out var value))
            {
                return fallback;
            }
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            {
                Fail($"has a \"{field}\" that is not a number");
                return fallback;
            }
            if (number < min || number > max)
            {
                Fail($"has \"{field}\" {number} outside {min}..{max}");
                return fallback;
            }
            return number;
        }

        bool Flag(string field)
        {
            if (!element.TryGetProperty(field, out var value))
            {
                return false;
            }
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Fail($"has a \"{field}\" that is not true or false");
                return false;
            }
            return value.GetBoolean();
        }

        var positive = Binding("positive");
        var negative = Binding("negative");
        var altPositive = Binding("altPositive");
        var altNegative = Binding("altNegative");
        var mouseAxis = MouseAxis.X;
        var axisNumber = 0;
        if (type == InputAxisType.Button && positive.IsNone && negative.IsNone && altPositive.IsNone && altNegative.IsNone)
        {
            Fail("is a button with no positive or negative button");
        }
        if (type == InputAxisType.Mouse)
        {
            var axisText = String(element, "axis") ?? "";
            // Spaces and case are dropped first, so "Scroll Wheel" and "scrollWheel" both match.
            switch (axisText.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant())
            {
                case "x":
                    mouseAxis = MouseAxis.X;
                    break;
                case "y":
                    mouseAxis = MouseAxis.Y;
                    break;
                case "scroll":
                case "scrollwheel":
                    mouseAxis = MouseAxis.ScrollWheel;
                    break;
                default:
                    Fail($"has the mouse axis \"{axisText}\" (expected x, y or scrollWheel)");
                    break;
            }
        }
        if (type == InputAxisType.GamepadAxis)
        {
            // The cast cuts off a fraction, so 2.7 becomes 2. When the field is missing, the -1
            // leads to the message below; when it is present but bad, Number has already set its
            // own message and that one stays.
            axisNumber = (int)Number("axis", -1f, 0f, GamepadState.AxisCount - 1);
            if (axisNumber < 0 || !element.TryGetProperty("axis", out _))
            {
                Fail($"needs a gamepad \"axis\" number 0..{GamepadState.AxisCount - 1}");
            }
        }
        // A button axis ramps by its sensitivity per second, so 3 covers 0 to 1 in a third of a
        // second; for the other types it is a plain factor.
        var defaultSensitivity = type switch
        {
            InputAxisType.Button => 3f,
            InputAxisType.Mouse => 0.1f,
            _ => 1f,
        };
        // Must be built before the problem check, because Number and Flag can still fail here. The
        // 0.99 limit on the dead zone keeps the divisor 1 - dead in ApplyDeadZone at about 0.01 or
        // more. A negative sensitivity reverses a mouse or pad axis, but makes a button axis jump
        // straight to its target.
        var definition = new InputAxisDefinition
        {
            Name = name,
            Type = type,
            Positive = positive,
            Negative = negative,
            AltPositive = altPositive,
            AltNegative = altNegative,
            Gravity = Number("gravity", 3f, 0f, 1000f),
            Sensitivity = Number("sensitivity", defaultSensitivity, -1000f, 1000f),
            Dead = Number("dead", type == InputAxisType.GamepadAxis ? 0.19f : 0.001f, 0f, 0.99f),
            Snap = Flag("snap"),
            Invert = Flag("invert"),
            MouseAxis = mouseAxis,
            Axis = Math.Max(0, axisNumber),
            Trigger = Flag("trigger"),
            Gamepad = (int)Number("gamepad", 0f, 0f, 16f),
        };
        if (problem is not null)
        {
            Log.Error($"Input map {source}: {label} {problem}; entry skipped");
            return null;
        }
        return definition;
    }

    /// <summary>
    /// Gives the raw JSON text for numbers and other kinds, so "type": 3 is reported as the unknown
    /// type "3" where GetString would throw. Absent and null read alike.
    /// </summary>
    private static string? String(JsonElement element, string field) =>
        element.TryGetProperty(field, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => value.GetRawText(),
        } : null;
}
