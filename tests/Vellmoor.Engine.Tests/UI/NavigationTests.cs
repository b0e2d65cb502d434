/*
 * Drives keyboard and gamepad navigation through UiFixture and checks which control ends up
 * selected or clicked. Most tests start from the button layout made by Cross, select a control,
 * send keys and compare Events.Selected. Others use a layout suited to one rule, such as wide
 * rows, a long column or a slider. The gamepad and input map tests also rename the axis and button
 * that the event system reads, to show that the names are looked up while running.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tests.UI;

public sealed class NavigationTests
{
    // A cross of buttons around a centre one, plus a closer but off-axis one up and to the right.
    private static UiFixture Cross(out Dictionary<string, Button> buttons)
    {
        // Filled inside the callback and handed out afterwards, since a lambda cannot capture the
        // out parameter.
        var map = new Dictionary<string, Button>();
        var ui = new UiFixture(f =>
        {
            map["Centre"] = f.AddButton("Centre", new Vector2(640f, 360f), new Vector2(80f, 40f));
            map["Right"] = f.AddButton("Right", new Vector2(900f, 360f), new Vector2(80f, 40f));
            map["FarRight"] = f.AddButton("FarRight", new Vector2(1150f, 360f), new Vector2(80f, 40f));
            // Left and Down are each 10 units off the axis, so a small misalignment must not rule
            // a control out.
            map["Left"] = f.AddButton("Left", new Vector2(400f, 350f), new Vector2(80f, 40f));
            map["Up"] = f.AddButton("Up", new Vector2(640f, 560f), new Vector2(80f, 40f));
            // About 163 units from the centre, nearer than Up at 200 or Right at 260. Choosing by
            // distance alone would pick this button for both directions, so the expected results
            // show that being off the axis counts against a control.
            map["UpRight"] = f.AddButton("UpRight", new Vector2(760f, 470f), new Vector2(80f, 40f));
            map["Down"] = f.AddButton("Down", new Vector2(650f, 150f), new Vector2(80f, 40f));
        });
        buttons = map;
        return ui;
    }

    [Theory]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.D, "Right")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.W, "Up")]
    [InlineData(Key.Down, "Down")]
    public void DirectionKey_SelectsTheNearestControlInThatDirection(Key key, string expected)
    {
        using var ui = Cross(out var buttons);
        ui.Events.SetSelected(buttons["Centre"].SceneObject);
        ui.Tap(key);
        Assert.Equal(buttons[expected].SceneObject, ui.Events.Selected);
    }

    [Fact]
    public void Down_FromAWideButton_ReachesTheNarrowRowJustBelow_NotAFartherCentredOne()
    {
        var b = new Dictionary<string, Button>();
        using var ui = new UiFixture(f =>
        {
            b["Wide"] = f.AddButton("Wide", new Vector2(640f, 500f), new Vector2(460f, 60f));
            b["LeftHalf"] = f.AddButton("LeftHalf", new Vector2(525f, 425f), new Vector2(220f, 50f));
            b["RightHalf"] = f.AddButton("RightHalf", new Vector2(755f, 425f), new Vector2(220f, 50f));
            b["FarCentre"] = f.AddButton("FarCentre", new Vector2(640f, 200f), new Vector2(120f, 40f));
        });
        ui.Events.SetSelected(b["Wide"].SceneObject);
        ui.Tap(Key.Down);
        // The halves lie 75 below and 115 to the side, while FarCentre is straight below but 300
        // away. Both halves are equally far from Wide, and the one added first is expected, so
        // swapping their creation order may change the result.
        Assert.Equal(b["LeftHalf"].SceneObject, ui.Events.Selected);
        ui.Tap(Key.Right);
        Assert.Equal(b["RightHalf"].SceneObject, ui.Events.Selected);
        ui.Tap(Key.Down);
        Assert.Equal(b["FarCentre"].SceneObject, ui.Events.Selected);
        // The first Up leads to one of the two halves and the second to Wide. Which half it passes
        // through is not checked.
        ui.Tap(Key.Up);
        ui.Tap(Key.Up);
        Assert.Equal(b["Wide"].SceneObject, ui.Events.Selected);
    }

    [Fact]
    public void Navigation_SkipsInactiveAndNonInteractableControls()
    {
        using var ui = Cross(out var buttons);
        // Right is still visible but cannot be used, and UpRight is gone, so the search has to
        // pass over both and continue to FarRight instead of stopping.
        buttons["Right"].Interactable = false;
        buttons["UpRight"].SceneObject.SetActive(false);
        ui.Events.SetSelected(buttons["Centre"].SceneObject);
        ui.Tap(Key.Right);
        Assert.Equal(buttons["FarRight"].SceneObject, ui.Events.Selected);

        // With UpRight already inactive, nothing remains above the centre. The selection then
        // stays where it is; it neither wraps round nor clears.
        buttons["Up"].SceneObject.SetActive(false);
        ui.Events.SetSelected(buttons["Centre"].SceneObject);
        ui.Tap(Key.Up);
        Assert.Equal(buttons["Centre"].SceneObject, ui.Events.Selected);
    }

    [Fact]
    public void HeldDirection_RepeatsAfterTheDelay()
    {
        var column = new List<Button>();
        using var ui = new UiFixture(f =>
        {
            // Eight buttons leave room below the highest index the test accepts, so the end of the
            // column cannot hide a repeat that is too fast.
            for (var i = 0; i < 8; i++)
            {
                column.Add(f.AddButton($"B{i}", new Vector2(640f, 650f - i * 80f), new Vector2(80f, 40f)));
            }
        });
        ui.Events.SetSelected(column[0].SceneObject);
        ui.Key(Key.Down, true);
        // The first step comes with the press itself. The 20 frames that follow are still inside
        // the delay and must not add another.
        Assert.Equal(column[1].SceneObject, ui.Events.Selected);
        ui.App.RunFrames(20);
        Assert.Equal(column[1].SceneObject, ui.Events.Selected);
        // 0.4 s delay, then one step per 0.12 s: after 0.9 s held in all, five more steps at most.
        ui.App.RunFrames(34);
        var index = column.FindIndex(b => b.SceneObject == ui.Events.Selected);
        // One step from the press plus at most five repeats gives index 6. The lower bound of 3
        // requires at least two repeats, and a lost selection gives -1, which fails as well.
        Assert.InRange(index, 3, 6);
        ui.Key(Key.Down, false);
    }

    [Fact]
    public void SubmitAndCancel_ReachTheSelectedControl_AndSubmitWithNothingSelectedSelectsTheTopLeftControl()
    {
        var clicks = new List<string>();
        using var ui = Cross(out var buttons);
        buttons["Up"].OnClick.AddListener(() => clicks.Add("Up"));
        buttons["Centre"].OnClick.AddListener(() => clicks.Add("Centre"));
        var cancels = 0;
        ui.Events.CancelPressed += () => cancels++;

        // With nothing selected, the first submit only selects and does not click. Up is chosen
        // although Left lies further left, so height on screen comes before horizontal position.
        ui.Tap(Key.Enter);
        Assert.Equal(buttons["Up"].SceneObject, ui.Events.Selected);
        Assert.Empty(clicks);
        // Space and Enter both submit: Space clicks Up, then Down moves to Centre and Enter clicks
        // that. Escape raises CancelPressed once and clicks nothing.
        ui.Tap(Key.Space);
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        ui.Tap(Key.Escape);
        Assert.Equal(["Up", "Centre"], clicks);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void GamepadDpadAndFaceButton_Navigate_AndAxisNamesCanBeSwitchedAtRunTime()
    {
        var clicks = new List<string>();
        using var ui = Cross(out var buttons);
        buttons["Right"].OnClick.AddListener(() => clicks.Add("Right"));
        ui.Events.SetSelected(buttons["Centre"].SceneObject);
        var pad = ui.App.Input.Gamepad(0);
        pad.Connected = true;
        // Queues the button change on the platform and runs one frame, so every call is one frame
        // of input. A full press therefore takes two calls, down and then up.
        void Button(int index, bool down)
        {
            ui.Platform.Queue(_ => pad.Buttons[index] = down);
            ui.App.RunFrame();
        }

        Button(2, true);
        Button(2, false);
        Assert.Equal(buttons["Right"].SceneObject, ui.Events.Selected);
        Button(7, true);
        Button(7, false);
        Assert.Equal(["Right"], clicks);

        // With only the gamepad names read, the keyboard no longer navigates.
        var devices = (DeviceUiInput)ui.Events.Input;
        devices.ReadFromPadOnly("HorizontalJoystick", UiPadControl.Horizontal);
        devices.ReadFromPadOnly("SubmitJoystick", UiPadControl.Submit);
        // The names must be registered as pad-only before they matter here: the event system reads
        // whatever name is set at the time, so from this point keyboard input no longer counts.
        ui.Events.HorizontalAxis = "HorizontalJoystick";
        ui.Events.SubmitButton = "SubmitJoystick";
        // If the keyboard were still read, Left would move the selection to Centre and Enter would
        // click again. Both checks below stay as they were.
        ui.Tap(Key.Left);
        ui.Tap(Key.Enter);
        Assert.Equal(buttons["Right"].SceneObject, ui.Events.Selected);
        Assert.Equal(["Right"], clicks);
        // A negative value on axis 0 moves left, from Right back to Centre. The axis is then
        // returned to zero so that it is not left held.
        ui.Platform.Queue(_ => pad.Axes[0] = -1f);
        ui.App.RunFrame();
        ui.Platform.Queue(_ => pad.Axes[0] = 0f);
        ui.App.RunFrame();
        Assert.Equal(buttons["Centre"].SceneObject, ui.Events.Selected);
    }

    [Fact]
    public void AxisAndButtonNamesOnlyTheInputMapDefines_DriveNavigationAndSubmit()
    {
        var clicks = new List<string>();
        using var ui = Cross(out var buttons);
        buttons["Right"].OnClick.AddListener(() => clicks.Add("Right"));
        var input = ui.App.GetSystem<InputSystem>();
        // Replaces the whole map, and the two names exist nowhere else in the test. Navigation can
        // work only if the event system asks the input map for them.
        input.Map = new InputMap([
            new InputAxisDefinition
            {
                Name = "Menu Horizontal", Type = InputAxisType.Button, Positive = InputBinding.Of(Key.E),
                Negative = InputBinding.Of(Key.Q), Gravity = 0f, Sensitivity = 0f,
            },
            new InputAxisDefinition { Name = "Menu Confirm", Positive = InputBinding.Of(Key.F) },
        ]);
        ui.Events.HorizontalAxis = "Menu Horizontal";
        ui.Events.SubmitButton = "Menu Confirm";
        ui.Events.SetSelected(buttons["Centre"].SceneObject);

        ui.Tap(Key.E);
        Assert.Equal(buttons["Right"].SceneObject, ui.Events.Selected);
        // Enter no longer submits once SubmitButton names an entry bound to F, so the list stays
        // empty until F is tapped.
        ui.Tap(Key.Enter);
        Assert.Empty(clicks);
        ui.Tap(Key.F);
        Assert.Equal(["Right"], clicks);
        // Q is the negative binding of the same axis, so it leads back the way E came.
        ui.Tap(Key.Q);
        Assert.Equal(buttons["Centre"].SceneObject, ui.Events.Selected);
    }

    [Fact]
    public void Slider_UsesLeftAndRight_ButLetsUpAndDownMoveTheSelection()
    {
        Slider? slider = null;
        Button? below = null;
        using var ui = new UiFixture(f =>
        {
            slider = UiFactory.CreateSlider("Volume", f.Root, new Vector2(0f, 100f), new Vector2(400f, 40f),
                Color.Gray, Color.White, Color.White);
            below = f.AddButton("Below", new Vector2(640f, 300f), new Vector2(80f, 40f));
        });
        slider!.Value = 0.5f;
        ui.Events.SetSelected(slider.SceneObject);
        // Each tap changes the value by a tenth: 0.5 to 0.6, then back through 0.5 to 0.4. The
        // slider keeps the selection, because it uses the key itself.
        ui.Tap(Key.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        // A horizontal slider has no use for Down, so the key moves the selection on. Without
        // this, keyboard users could not leave the slider.
        ui.Tap(Key.Down);
        Assert.Equal(below!.SceneObject, ui.Events.Selected);
    }
}
