/*
 * Drives InputHelper with a simulated gamepad, mouse and keyboard. Host installs a poll callback
 * that copies this class's pad fields into gamepad 0, so a test changes a field, runs a frame or
 * more and then reads InputHelper's static values. Changes of the active device arrive through
 * GlobalHub and are collected in activeChanges. InputHelper is static, so it is initialised before
 * each test and again on disposal, which keeps one test's state out of the next.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The input snapshot: which device is active, gamepad types by name, and the gamepad's own readings.</summary>
[Collection("Game")]
public sealed class InputHelperTests : IDisposable
{
    private readonly CoreFixture core = new();
    private readonly List<bool> activeChanges = [];
    private string padName = "Xbox Wireless Controller";
    private bool padConnected;
    private float leftY;
    /// <summary>
    /// A trigger at rest reads −1, not 0. A default of 0 would look like a trigger already pulled
    /// half way.
    /// </summary>
    private float rightTrigger = -1f;
    private readonly HashSet<int> padButtons = [];

    public InputHelperTests() => InputHelper.Init();

    public void Dispose()
    {
        InputHelper.Init();
        core.Dispose();
    }

    private GameHost Host()
    {
        var host = CoreFixture.Host(scene => scene.Application.CreateObject("Snapshots").AddComponent<SnapshotDriver>());
        GlobalHub.Connect<bool>(Messages.ControllerInputActiveChanged, activeChanges.Add);
        // The callback reads the fields at each poll, so values a test sets after Host has
        // returned still reach the pad.
        host.Platform.Poll = app =>
        {
            var pad = app.Input.Gamepad(0);
            pad.Connected = padConnected;
            pad.Name = padName;
            pad.Axes[InputMap.PadAxis.LeftY] = leftY;
            pad.Axes[InputMap.PadAxis.LeftTrigger] = -1f;
            pad.Axes[InputMap.PadAxis.RightTrigger] = rightTrigger;
            for (var b = 0; b < GamepadState.ButtonCount; b++)
            {
                pad.Buttons[b] = padButtons.Contains(b);
            }
        };
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void AStickPush_MakesThePadActive_AndTheMouseOrKeyboardHandsBackAtOnce()
    {
        using var host = Host();
        padConnected = true;
        // A new pad need not be noticed on the next frame, so the run lasts 1.1 s before
        // ControllerConnected is checked.
        host.RunFor(1.1f);
        Assert.True(InputHelper.ControllerConnected);
        leftY = -0.9f;
        host.RunFrames(1);
        Assert.True(InputHelper.ControllerInputActive);
        // Pushing the stick up gives a negative axis value and VerticalRaw turns the sign: −0.9
        // comes out between 0.8 and 0.9.
        Assert.InRange(InputHelper.VerticalRaw, 0.8f, 0.9f);
        Assert.Equal([true], activeChanges);

        // The mouse alone takes over again: a look of 20 pixels.
        leftY = 0f;
        host.Platform.MoveMouse(new Vector2(20f, 0f));
        host.RunFrames(1);
        Assert.False(InputHelper.ControllerInputActive);
        // MouseX is scaled at 0.1 per pixel: 20 pixels give 2.
        Assert.Equal(2f, InputHelper.MouseX, 3);

        // The pad has to take over once more, otherwise the key press would have nothing to hand
        // back and activeChanges would end after two entries.
        leftY = -0.9f;
        host.RunFrames(1);
        host.Platform.KeyDown(Key.W);
        leftY = 0f;
        host.RunFrames(1);
        Assert.False(InputHelper.ControllerInputActive);
        Assert.Equal([true, false, true, false], activeChanges);
    }

    [Fact]
    public void OnThePad_JumpIsAPress_FireIsTheTrigger_AndLookYIsTurnedToMatchTheMouse()
    {
        using var host = Host();
        padConnected = true;
        host.RunFor(1.1f);
        padButtons.Add(InputMap.PadButton.FaceUp);
        host.RunFrames(1);
        Assert.True(InputHelper.ControllerInputActive);
        Assert.True(InputHelper.JumpButton);
        host.RunFrames(1);
        // The button is still held in padButtons, so this shows that JumpButton holds only for the
        // frame of the press.
        Assert.False(InputHelper.JumpButton);
        // From the rest value of −1 this is a tenth of the full travel to 1, and it already counts
        // as firing.
        rightTrigger = -0.8f;
        host.RunFrames(1);
        Assert.True(InputHelper.Fire1);
        Assert.False(InputHelper.Fire2);
    }

    [Theory]
    [InlineData("Xbox 360 Controller", ControllerType.XBox)]
    [InlineData("Steam Deck", ControllerType.XBox)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", ControllerType.Playstation)]
    [InlineData("DualSense Wireless Controller", ControllerType.Playstation)]
    [InlineData("PS4 DUALSHOCK 4", ControllerType.Playstation)]
    [InlineData("Generic USB Joystick", ControllerType.XBox)]
    [InlineData("", ControllerType.XBox)]
    public void PadTypes_AreToldByName_AndAnUnknownOrNamelessPadPlaysAsXbox(string name, ControllerType expected)
    {
        using var host = Host();
        padName = name;
        padConnected = true;
        host.RunFor(1.1f);
        Assert.True(InputHelper.ControllerConnected);
        Assert.Equal(expected, InputHelper.CurrentControllerType);
    }

    [Fact]
    public void AnUnsupportedPad_IsWarnedAboutOnce_NotEverySecond()
    {
        using var host = Host();
        padName = "Generic USB Joystick";
        padConnected = true;
        // Four seconds leave room for several checks of the same pad, so a warning tied to each
        // check would be counted more than once.
        host.RunFor(4f);
        Assert.Equal(1, core.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Detected Unsupported Controller")));
        Assert.Equal(1, core.LogSink.Entries.Count(e => e.Message == "New controller found: Generic USB Joystick"));
    }
}
