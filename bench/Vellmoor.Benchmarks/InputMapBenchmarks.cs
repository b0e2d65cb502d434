/*
 * Times one input frame: begin the raw frame, update the map from it, then read a fixed list of
 * axes and buttons by name. Setup builds the default map once and leaves a key held and a pad axis
 * at 0.4, so the invocations work on steady input. BeginFrame has to come before Update, which
 * reads the raw state.
 */
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Input;

namespace Vellmoor.Benchmarks;

/// <summary>The per-frame input snapshot: stepping the shipped map and reading the names the game reads each frame.</summary>
[MemoryDiagnoser]
public class InputMapBenchmarks
{
    private static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "HorizontalJoystick",
        "VerticalJoystick", "Mouse X Joystick", "Mouse Y Joystick", "LeftTriggerJoystick", "RightTriggerJoystick"];

    private static readonly string[] Buttons = ["Jump", "Submit", "Cancel", "Interact", "Fire1", "Fire2", "SubmitJoystick", "YJoystick",
        "AJoystick", "XJoystick", "BJoystick", "Joystick Options", "LeftStickClickJoystick", "RightStickClickJoystick"];

    private readonly RawInput raw = new();
    private InputMap map = null!;

    [GlobalSetup]
    public void Setup()
    {
        map = Game.Core.Platform.InputBindings.Defaults();
        var pad = raw.Gamepad(0);
        pad.Connected = true;
        pad.Axes[0] = 0.4f;
        raw.SetKey(Key.W, true);
    }

    [Benchmark]
    public float UpdateAndReadAll()
    {
        raw.BeginFrame();
        map.Update(raw, 1f / 60f);
        var sum = 0f;
        foreach (var axis in Axes)
        {
            sum += map.GetAxis(axis) + map.GetAxisRaw(axis);
        }
        foreach (var button in Buttons)
        {
            // GetButtonDown is reached only when GetButton is false, so a held button costs one
            // look-up and an idle one two.
            sum += map.GetButton(button) || map.GetButtonDown(button) ? 1f : 0f;
        }
        // Returning the sum keeps the reads from being optimised away as unused.
        return sum;
    }
}
