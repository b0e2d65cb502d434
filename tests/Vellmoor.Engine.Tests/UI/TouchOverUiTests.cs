/*
 * Checks that a finger's StartedOverUi mark is decided where it comes down and kept until it
 * lifts, wherever it moves. A scripted player feeds two fingers that swap places, and the touches
 * of each frame are collected and then split by finger.
 */
using System.Numerics;
using Vellmoor.Engine.Input;

namespace Vellmoor.Engine.Tests.UI;

public sealed class TouchOverUiTests
{
    [Fact]
    public void AFingerThatCameDownOnAButton_StaysMarkedUntilItLifts_AndOneFromTheOpenScreenNeverIs()
    {
        // A button at the bottom left (bottom-left pixels 100..300 × 50..150); the script's fingers count from the top.
        using var ui = new UiFixture(f => f.AddButton("Jump", new Vector2(200f, 100f), new Vector2(200f, 100f)));
        // With 720 rows, 620 from the top is 100 from the bottom, the button's centre. Finger 1
        // starts there and leaves; finger 2 starts in the open and moves onto it.
        ui.App.AddSystem(new InputScriptPlayer(InputScript.Parse(
            "0 touch 1 200 620\n0 touch 2 900 300\n0.05 touch 1 700 300\n0.05 touch 2 200 620\n0.1 lift 1\n0.1 lift 2")));
        var input = ui.App.GetSystem<InputSystem>();
        var seen = new List<Touch>();
        for (var frame = 0; frame < 10; frame++)
        {
            ui.App.RunFrame();
            seen.AddRange(input.Touches);
        }

        var onButton = seen.Where(t => t.FingerId == 1).ToList();
        var open = seen.Where(t => t.FingerId == 2).ToList();
        // Assert.All judges just the touches collected, so these checks first make sure that the
        // move and the lift are among them.
        Assert.Contains(onButton, t => t.Phase == TouchPhase.Moved);
        Assert.Contains(onButton, t => t.Phase == TouchPhase.Ended);
        Assert.All(onButton, t => Assert.True(t.StartedOverUi, $"{t.Phase} at {t.Position}"));
        Assert.Contains(open, t => t.Phase == TouchPhase.Moved);
        Assert.All(open, t => Assert.False(t.StartedOverUi, $"{t.Phase} at {t.Position}"));
    }
}
