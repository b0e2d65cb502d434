/*
 * Plays scripted touches against a MobileJoystick and reads its input, its knob and the finger
 * that holds it. Stick builds the canvas, background and knob, then adds an InputScriptPlayer that
 * feeds the touches in at their script times. The tests stop the clock between two script entries,
 * so each reading belongs to a known finger position. Script coordinates count from the top of the
 * window, while the background is placed from the bottom.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The touch screen's movement stick: a 200 × 200 background centred at (200, 200) bottom-left pixels.</summary>
[Collection("Game")]
public sealed class MobileJoystickTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    private static (Vellmoor.Game.Hosting.GameHost Host, MobileJoystick Stick) Stick(string script, float deadZone = 0.1f)
    {
        MobileJoystick? stick = null;
        var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas", 0, new Vector2(1280f, 720f));
            var background = UiFactory.CreateRect("Stick", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
            background.Position = new Vector2(200f, 200f);
            var knob = UiFactory.CreateRect("Knob", background.Transform, Vector2.Zero, new Vector2(60f, 60f));
            stick = background.SceneObject.AddComponent<MobileJoystick>();
            stick.Background = background;
            stick.Knob = knob;
            stick.deadZone = deadZone;
        });
        host.App.AddSystem(new InputScriptPlayer(InputScript.Parse(script)));
        return (host, stick!);
    }

    [Fact]
    public void AThumbOnTheStick_Steers_WithTheKnobFollowing_UpToLengthOne_AndLettingGoStops()
    {
        // Window pixels from the top: the stick's centre is at (200, 520). Finger 2 looks around elsewhere meanwhile.
        var (host, stick) = Stick("0 touch 1 200 520\n0 touch 2 900 300\n0.1 touch 1 250 520\n0.1 touch 2 700 100\n0.2 touch 1 200 300\n0.3 lift 1");
        using var _ = host;
        host.RunFor(0.15f);
        Assert.Equal(1, stick.pointerId);
        // The finger is 50 pixels right of the centre and the background's half width is 100, so
        // the reading is 0.5. It is not rescaled for the dead zone of 0.1.
        Assert.Equal(0.5f, stick.Input.X, 2);
        Assert.Equal(0f, stick.Input.Y, 2);
        Assert.Equal(new Vector2(50f, 0f), stick.Knob!.AnchoredPosition);
        // At 0.25 s the finger is at y = 300 from the top, 220 pixels above the centre, which
        // would be 2.2 without the limit.
        host.RunFor(0.1f);
        Assert.Equal(new Vector2(0f, 1f), stick.Input);   // far above the stick: pushed fully up, no further
        host.RunFor(0.1f);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Input);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void InsideTheDeadZone_TheKnobMoves_ButTheReadingStaysZero_AndAFingerFromElsewhereNeverTakesTheStick()
    {
        var (host, stick) = Stick("0 touch 2 900 300\n0.1 touch 2 210 520\n0.2 touch 1 200 520\n0.3 touch 1 210 520", deadZone: 0.2f);
        using var _ = host;
        host.RunFor(0.15f);
        Assert.False(stick.IsHeld, "a finger that came down off the stick and slid onto it");
        host.RunFor(0.2f);
        Assert.Equal(1, stick.pointerId);
        // 10 pixels of 100 are 0.1, inside the dead zone of 0.2, so only the knob shows the
        // movement.
        Assert.Equal(Vector2.Zero, stick.Input);
        Assert.Equal(new Vector2(10f, 0f), stick.Knob!.AnchoredPosition);
    }
}
