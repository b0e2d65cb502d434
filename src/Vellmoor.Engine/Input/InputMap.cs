/*
 * Answers questions about named input by combining the definitions that share a name. The
 * constructor wraps each definition in an Entry, which holds the axis value between frames, and
 * groups the entries by name. Update stores the device state and steps every entry; GetAxis and
 * GetAxisRaw then read the stored values through Strongest, while the named button queries test
 * the device state directly through AnyBinding. Button queries therefore have no smoothing, and
 * ResetAxes does not affect them.
 */
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Input;

/// <summary>
/// Named axes and buttons over the raw device state. <see cref="Update"/> runs once per frame after the platform
/// polled the devices; every read in the frame then sees the same values. Main thread only.
/// </summary>
public sealed partial class InputMap
{
    private readonly Entry[] entries;
    private readonly InputAxisDefinition[] definitions;
    /// <summary>
    /// Holds the same Entry objects as the entries array, grouped by name, so a step in Update
    /// shows up in every lookup. Names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Entry[]> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Gains one item for each distinct unknown name, so a query made every frame warns once per
    /// map.
    /// </summary>
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private RawInput raw = new();

    public InputMap(IEnumerable<InputAxisDefinition> definitions)
    {
        this.definitions = definitions.ToArray();
        entries = this.definitions.Select(d => new Entry(d)).ToArray();
        // Several definitions may share a name, and each group keeps definition order, which
        // Strongest relies on to settle ties.
        foreach (var group in entries.GroupBy(e => e.Definition.Name, StringComparer.Ordinal))
        {
            byName[group.Key] = group.ToArray();
        }
    }

    public IReadOnlyList<InputAxisDefinition> Definitions => definitions;

    /// <summary>The raw device state the map last read.</summary>
    public RawInput Raw => raw;

    public bool HasAxis(string name) => byName.ContainsKey(name);

    /// <summary>Reads this frame's devices and moves every button axis toward its target by <paramref name="deltaSeconds"/> of real time.</summary>
    public void Update(RawInput input, float deltaSeconds)
    {
        raw = input;
        // A NaN, infinite or negative time counts as 0: devices are still read, but ramps do not
        // advance. A NaN would otherwise enter the stored values and carry into later frames.
        var dt = float.IsFinite(deltaSeconds) ? MathF.Max(0f, deltaSeconds) : 0f;
        foreach (var entry in entries)
        {
            entry.Step(input, dt);
        }
    }

    /// <summary>Sets every smoothed axis back to rest (a focus change or a scene load should not keep a half-ramped value).</summary>
    public void ResetAxes()
    {
        // The zeros last only until the next Update, which reads the devices again: a key still
        // held then ramps up from 0.
        foreach (var entry in entries)
        {
            entry.Value = 0f;
            entry.RawValue = 0f;
        }
    }

    /// <summary>The smoothed value in [−1, 1] for button axes; mouse and gamepad axes as read. 0 for an unknown name (logged once).</summary>
    public float GetAxis(string name) => Strongest(name, raw: false);

    /// <summary>The value without smoothing: −1, 0 or +1 for button axes.</summary>
    public float GetAxisRaw(string name) => Strongest(name, raw: true);

    /// <summary>True while any button of the named entries is held (positive or negative side).</summary>
    public bool GetButton(string name) => AnyBinding(name, static (r, b, d) => Held(r, b, d));

    /// <summary>True in the frame any button of the named entries went down.</summary>
    public bool GetButtonDown(string name) => AnyBinding(name, static (r, b, d) => Pressed(r, b, d));

    /// <summary>True in the frame any button of the named entries was released.</summary>
    public bool GetButtonUp(string name) => AnyBinding(name, static (r, b, d) => Released(r, b, d));

    public bool GetKey(Key key) => raw.GetKey(key);

    public bool GetKeyDown(Key key) => raw.GetKeyDown(key);

    public bool GetKeyUp(Key key) => raw.GetKeyUp(key);

    public bool GetMouseButton(MouseButton button) => raw.MouseButtonHeld(button);

    public bool GetMouseButtonDown(MouseButton button) => raw.MouseButtonDown(button);

    public bool GetMouseButtonUp(MouseButton button) => raw.MouseButtonUp(button);

    /// <summary>
    /// The parameter hides the field of the same name; here it picks the unsmoothed values. The
    /// largest magnitude wins with its sign kept, so 0.4 and -0.7 give -0.7, not a sum. On a tie
    /// the entry defined first wins, because the comparison is strict.
    /// </summary>
    private float Strongest(string name, bool raw)
    {
        var group = Lookup(name);
        if (group is null)
        {
            return 0f;
        }
        var best = 0f;
        foreach (var entry in group)
        {
            var v = raw ? entry.RawValue : entry.Value;
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        return best;
    }

    /// <summary>
    /// Mouse and pad axis entries are passed over, so a trigger bound as an axis never counts as a
    /// button. Each binding is tested alone: with the default bindings and Enter held, pressing
    /// KeypadEnter makes GetButtonDown("Submit") true again.
    /// </summary>
    private bool AnyBinding(string name, Func<RawInput, InputBinding, int, bool> test)
    {
        var group = Lookup(name);
        if (group is null)
        {
            return false;
        }
        foreach (var entry in group)
        {
            var d = entry.Definition;
            if (d.Type != InputAxisType.Button)
            {
                continue;
            }
            if (test(raw, d.Positive, d.Gamepad) || test(raw, d.AltPositive, d.Gamepad)
                || test(raw, d.Negative, d.Gamepad) || test(raw, d.AltNegative, d.Gamepad))
            {
                return true;
            }
        }
        return false;
    }

    private Entry[]? Lookup(string name)
    {
        if (byName.TryGetValue(name, out var group))
        {
            return group;
        }
        if (reportedUnknown.Add(name))
        {
            Log.Warning($"Input axis '{name}' is not defined in the input map; it reads as 0 and never pressed");
        }
        return null;
    }

    /// <summary>
    /// Code is a number whose meaning depends on Kind, so it may be cast only after the switch has
    /// chosen the device. None falls to the last arm and is never held.
    /// </summary>
    internal static bool Held(RawInput input, InputBinding binding, int gamepad) => binding.Kind switch
    {
        InputBindingKind.Key => input.GetKey((Key)binding.Code),
        InputBindingKind.Mouse => input.MouseButtonHeld((MouseButton)binding.Code),
        InputBindingKind.Gamepad => AnyPad(input, gamepad, binding.Code, PadEdge.Held),
        _ => false,
    };

    private static bool Pressed(RawInput input, InputBinding binding, int gamepad) => binding.Kind switch
    {
        InputBindingKind.Key => input.GetKeyDown((Key)binding.Code),
        InputBindingKind.Mouse => input.MouseButtonDown((MouseButton)binding.Code),
        InputBindingKind.Gamepad => AnyPad(input, gamepad, binding.Code, PadEdge.Pressed),
        _ => false,
    };

    private static bool Released(RawInput input, InputBinding binding, int gamepad) => binding.Kind switch
    {
        InputBindingKind.Key => input.GetKeyUp((Key)binding.Code),
        InputBindingKind.Mouse => input.MouseButtonUp((MouseButton)binding.Code),
        InputBindingKind.Gamepad => AnyPad(input, gamepad, binding.Code, PadEdge.Released),
        _ => false,
    };

    private enum PadEdge
    {
        Held,
        Pressed,
        Released,
    }

    private static bool AnyPad(RawInput input, int gamepad, int button, PadEdge edge)
    {
        var pads = input.Gamepads;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            // Gamepad 0 accepts any connected pad; n accepts only the pad at index n - 1, so 2
            // means pads[1].
            if (!pad.Connected || (gamepad != 0 && gamepad - 1 != i))
            {
                continue;
            }
            var hit = edge switch
            {
                PadEdge.Held => pad.IsDown(button),
                PadEdge.Pressed => pad.WasPressed(button),
                _ => pad.WasReleased(button),
            };
            if (hit)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Applies the dead zone: magnitudes below it read 0, the rest is rescaled so the output starts at 0.</summary>
    public static float ApplyDeadZone(float value, float dead)
    {
        // NaN has to be caught first: it fails the comparisons below and would reach MathF.Sign,
        // which throws on it.
        if (!float.IsFinite(value))
        {
            return 0f;
        }
        var magnitude = MathF.Abs(value);
        if (dead <= 0f)
        {
            return value;
        }
        if (magnitude <= dead || dead >= 1f)
        {
            return 0f;
        }
        // Rescaling avoids a jump at the edge of the zone: with dead 0.19, an input of 0.5 gives
        // 0.31 / 0.81, about 0.38, and 1 still gives 1.
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - dead) / (1f - dead));
    }

    private sealed class Entry(InputAxisDefinition definition)
    {
        /// <summary>
        /// Indexes of pads whose trigger has reported something other than 0. ResetAxes leaves the
        /// set alone, since it records how a pad reports, not an axis position.
        /// </summary>
        private readonly HashSet<int> triggersSeen = [];

        public InputAxisDefinition Definition { get; } = definition;

        /// <summary>
        /// For button axes this is also where the next frame's ramp starts, not just an output.
        /// </summary>
        public float Value { get; set; }

        public float RawValue { get; set; }

        public void Step(RawInput input, float dt)
        {
            var d = Definition;
            switch (d.Type)
            {
                case InputAxisType.Button:
                    StepButton(input, dt);
                    break;
                case InputAxisType.Mouse:
                    var delta = d.MouseAxis switch
                    {
                        MouseAxis.X => input.MouseDelta.X,
                        MouseAxis.Y => -input.MouseDelta.Y,
                        _ => input.Scroll,
                    };
                    // Movement is not multiplied by dt, as a ramp is, and no dead zone is applied
                    // to it.
                    Value = RawValue = (d.Invert ? -delta : delta) * d.Sensitivity;
                    break;
                case InputAxisType.GamepadAxis:
                    Value = RawValue = ReadPad(input);
                    break;
            }
        }

        private void StepButton(RawInput input, float dt)
        {
            var d = Definition;
            var positive = Held(input, d.Positive, d.Gamepad) || Held(input, d.AltPositive, d.Gamepad);
            var negative = Held(input, d.Negative, d.Gamepad) || Held(input, d.AltNegative, d.Gamepad);
            // Both sides held cancel to 0, so the axis then falls back by Gravity as if released.
            var target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
            if (d.Invert)
            {
                target = -target;
            }
            var value = Value;
            if (target != 0f)
            {
                // With Snap, 0.8 heading for -1 at sensitivity 3 and dt 0.1 drops to 0 and then
                // reaches -0.3; without it, the result is 0.5.
                if (d.Snap && value != 0f && MathF.Sign(value) != MathF.Sign(target))
                {
                    value = 0f;
                }
                // A rate of 0 or less means no ramp, so the value jumps to its target; Gravity
                // follows the same rule below.
                value = d.Sensitivity <= 0f ? target : MoveTowards(value, target, d.Sensitivity * dt);
            }
            else
            {
                value = d.Gravity <= 0f ? 0f : MoveTowards(value, 0f, d.Gravity * dt);
            }
            Value = MathF.Abs(value) < d.Dead ? 0f : value;
            RawValue = target;
        }

        private float ReadPad(RawInput input)
        {
            var d = Definition;
            var best = 0f;
            var pads = input.Gamepads;
            for (var i = 0; i < pads.Count; i++)
            {
                var pad = pads[i];
                if (!pad.Connected || (d.Gamepad != 0 && d.Gamepad - 1 != i))
                {
                    continue;
                }
                var v = pad.Axis(d.Axis);
                if (d.Trigger)
                {
                    // Some drivers report a trigger as exactly 0 until it is first touched, which would read as
                    // half pressed; until the pad has reported anything else, 0 means at rest.
                    if (v != 0f)
                    {
                        triggersSeen.Add(i);
                    }
                    // Maps -1..1 to 0..1, so -1 is rest, 0 is half and 1 is full. This must come
                    // before the dead zone, which is measured outward from 0.
                    v = v == 0f && !triggersSeen.Contains(i) ? 0f : (v + 1f) * 0.5f;
                }
                v = ApplyDeadZone(v, d.Dead) * d.Sensitivity;
                if (d.Invert)
                {
                    v = -v;
                }
                if (MathF.Abs(v) > MathF.Abs(best))
                {
                    best = v;
                }
            }
            return best;
        }

        /// <summary>
        /// Lands exactly on the target instead of stepping past it: from 0.9 towards 1 with a step
        /// of 0.3 gives 1, not 1.2.
        /// </summary>
        private static float MoveTowards(float current, float target, float maxDelta) =>
            MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    }
}
