using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Input;

/// <summary>
/// Timed input read from a text file, replayed into <see cref="RawInput"/> by <see cref="InputScriptPlayer"/>.
/// One entry a line, <c>&lt;seconds&gt; &lt;action&gt; [arguments]</c>, seconds of real time since start:
/// <code>
/// # comment
/// 0.5  down W          hold a key (names as in <see cref="Key"/>, any case)
/// 2.0  up W
/// 2.5  tap Space       down for one frame
/// 3.0  mouse 640 360   window pixels, origin top-left
/// 3.1  click left      left|right|middle, down for one frame
/// 3.2  press right     mouse button held ... release right
/// 3.5  scroll -1
/// 4.0  screenshot /tmp/shot.png
/// 5.0  pad connect Xbox Wireless Controller   the virtual gamepad (pad 0), under a name
/// 5.1  pad axis lefty -1                       leftx lefty rightx righty (−1..1; y down), lt rt (0..1)
/// 5.2  pad tap y                               a b x y lb rb back start ls rs, or a button number
/// 5.3  pad down rb ... pad up rb
/// 5.9  pad disconnect
/// 6.0  touch 1 200 600                         finger 1 down (or moved) at window pixels
/// 6.5  lift 1
/// 7.0  resize 800 600                          the window's drawable size in pixels, 320x240 to 7680x4320
/// 7.0  wait Entered QuitUiState            hold the script until the log has such a line
/// 9.0  quit
/// </code>
/// A wait holds every later entry until the game has logged a line containing its text (the rest of the line, spaces
/// and case as written; the n-th wait for a text waits for its n-th line), at most
/// <see cref="InputScriptPlayer.WaitCapSeconds"/>; the script's clock stands still meanwhile, so later entries keep
/// their distance from the wait's own time. It lets a script start once a screen is ready, however long a busy
/// machine takes to get there.
/// A line that does not parse is logged with its number and skipped; the rest of the script still runs.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<InputScriptEvent> events, List<string> errors)
    {
        Events = events;
        Errors = errors;
    }

    /// <summary>Entries in time order (lines with equal times keep their file order).</summary>
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>One message per skipped line.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The window sizes a script may ask for, as the command line's window option allows.</summary>
    public const int MinWindowWidth = 320;

    public const int MaxWindowWidth = 7680;

    public const int MinWindowHeight = 240;

    public const int MaxWindowHeight = 4320;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, RegularFile.MaxContentBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Input script {path} could not be read: {exception.Message}");
            return new InputScript([], [$"{path}: {exception.Message}"]);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<InputScriptEvent>();
        var errors = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var result = ParseLine(line, i + 1, out var error);
            if (result is null)
            {
                var message = $"{source}:{i + 1}: {error} in \"{line}\"; line skipped.";
                errors.Add(message);
                Log.Warning($"Input script {message}");
                continue;
            }
            events.Add(result);
        }
        // A stable sort, so a "down" and an "up" at the same time stay in the order written.
        var ordered = events.Select((e, index) => (e, index)).OrderBy(p => p.e.TimeSeconds).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(ordered, errors);
    }

    private static InputScriptEvent? ParseLine(string line, int number, out string error)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        error = string.Empty;
        if (parts.Length < 2)
        {
            error = "expected '<seconds> <action>'";
            return null;
        }
        if (!TryFloat(parts[0], out var time) || time < 0f)
        {
            error = $"'{parts[0]}' is not a time in seconds (0 or more)";
            return null;
        }
        var action = parts[1].ToLowerInvariant();
        var args = parts.AsSpan(2);
        switch (action)
        {
            case "down" or "up" or "tap":
                if (args.Length != 1 || !TryKey(args[0], out var key))
                {
                    error = args.Length == 1 ? $"unknown key '{args[0]}'" : $"'{action}' takes one key name";
                    return null;
                }
                var kind = action == "down" ? InputScriptAction.KeyDown : action == "up" ? InputScriptAction.KeyUp : InputScriptAction.KeyTap;
                return new InputScriptEvent(time, kind, number) { Key = key };
            case "mouse":
                if (args.Length != 2 || !TryFloat(args[0], out var x) || !TryFloat(args[1], out var y))
                {
                    error = "'mouse' takes two pixel coordinates";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.MouseMove, number) { Position = new Vector2(x, y) };
            case "click" or "press" or "release":
                if (args.Length != 1 || !Enum.TryParse<MouseButton>(args[0], true, out var button) || !Enum.IsDefined(button))
                {
                    error = $"'{action}' takes left, right or middle";
                    return null;
                }
                var mouseKind = action == "click" ? InputScriptAction.MouseClick
                    : action == "press" ? InputScriptAction.MouseDown : InputScriptAction.MouseUp;
                return new InputScriptEvent(time, mouseKind, number) { Button = button };
            case "scroll":
                if (args.Length != 1 || !TryFloat(args[0], out var amount))
                {
                    error = "'scroll' takes one amount";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.Scroll, number) { Amount = amount };
            case "screenshot":
                if (args.Length != 1)
                {
                    error = "'screenshot' takes one file path without spaces";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.Screenshot, number) { Path = args[0] };
            case "pad":
                return ParsePad(time, number, args, out error);
            case "touch":
                if (args.Length != 3 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var finger)
                    || !TryFloat(args[1], out var tx) || !TryFloat(args[2], out var ty))
                {
                    error = "'touch' takes a finger number and two pixel coordinates";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.TouchMove, number) { Index = finger, Position = new Vector2(tx, ty) };
            case "lift":
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var lifted))
                {
                    error = "'lift' takes a finger number";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.TouchLift, number) { Index = lifted };
            case "resize":
                if (args.Length != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                    || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                    || width < MinWindowWidth || width > MaxWindowWidth || height < MinWindowHeight || height > MaxWindowHeight)
                {
                    error = $"'resize' takes a width of {MinWindowWidth}–{MaxWindowWidth} and a height of {MinWindowHeight}–{MaxWindowHeight} pixels";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.Resize, number) { Position = new Vector2(width, height) };
            case "wait":
                if (args.Length == 0)
                {
                    error = "'wait' takes the text of a log line";
                    return null;
                }
                // The text as written, inner spaces and all: the line is already trimmed and free of its comment.
                var text = line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();
                return new InputScriptEvent(time, InputScriptAction.Wait, number) { Path = text };
            case "quit":
                if (args.Length != 0)
                {
                    error = "'quit' takes nothing";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.Quit, number);
            default:
                error = $"unknown action '{parts[1]}'";
                return null;
        }
    }

    /// <summary>Buttons of the standard pad layout by the names printed on a common pad.</summary>
    private static readonly Dictionary<string, int> PadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["y"] = InputMap.PadButton.FaceUp,
        ["b"] = InputMap.PadButton.FaceRight,
        ["a"] = InputMap.PadButton.FaceDown,
        ["x"] = InputMap.PadButton.FaceLeft,
        ["lb"] = InputMap.PadButton.LeftShoulder,
        ["rb"] = InputMap.PadButton.RightShoulder,
        ["back"] = InputMap.PadButton.Select,
        ["start"] = InputMap.PadButton.Start,
        ["ls"] = InputMap.PadButton.LeftStick,
        ["rs"] = InputMap.PadButton.RightStick,
    };

    private static readonly Dictionary<string, int> PadAxes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftx"] = InputMap.PadAxis.LeftX,
        ["lefty"] = InputMap.PadAxis.LeftY,
        ["rightx"] = InputMap.PadAxis.RightX,
        ["righty"] = InputMap.PadAxis.RightY,
        ["lt"] = InputMap.PadAxis.LeftTrigger,
        ["rt"] = InputMap.PadAxis.RightTrigger,
    };

    private static InputScriptEvent? ParsePad(float time, int number, ReadOnlySpan<string> args, out string error)
    {
        error = string.Empty;
        if (args.Length == 0)
        {
            error = "'pad' takes connect, disconnect, down, up, tap or axis";
            return null;
        }
        var verb = args[0].ToLowerInvariant();
        switch (verb)
        {
            case "connect":
                var name = args.Length > 1 ? string.Join(' ', args[1..].ToArray()) : "Virtual Gamepad";
                return new InputScriptEvent(time, InputScriptAction.PadConnect, number) { Path = name };
            case "disconnect" when args.Length == 1:
                return new InputScriptEvent(time, InputScriptAction.PadDisconnect, number);
            case "down" or "up" or "tap":
                if (args.Length != 2 || !TryPadIndex(args[1], PadButtons, GamepadState.ButtonCount, out var button))
                {
                    error = $"'pad {verb}' takes one button: a b x y lb rb back start ls rs, or 0–{GamepadState.ButtonCount - 1}";
                    return null;
                }
                var kind = verb == "down" ? InputScriptAction.PadButtonDown : verb == "up" ? InputScriptAction.PadButtonUp : InputScriptAction.PadButtonTap;
                return new InputScriptEvent(time, kind, number) { Index = button };
            case "axis":
                if (args.Length != 3 || !TryPadIndex(args[1], PadAxes, GamepadState.AxisCount, out var axis) || !TryFloat(args[2], out var value)
                    || value < -1f || value > 1f)
                {
                    error = "'pad axis' takes an axis (leftx lefty rightx righty lt rt, or a number) and a value from -1 to 1";
                    return null;
                }
                return new InputScriptEvent(time, InputScriptAction.PadAxis, number) { Index = axis, Amount = value };
            default:
                error = $"unknown pad action '{args[0]}'";
                return null;
        }
    }

    private static bool TryPadIndex(string s, Dictionary<string, int> names, int count, out int index) =>
        names.TryGetValue(s, out index)
        || (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out index) && index < count);

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryKey(string s, out Key key) =>
        Enum.TryParse(s, true, out key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(s, out _);
}
