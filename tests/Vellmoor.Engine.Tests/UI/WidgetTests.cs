/*
 * Exercises the stock widgets through a running application: scroll view, slider, hold-to-repeat
 * button, canvas groups and world-space canvases. Each test builds its widgets in the UiFixture
 * callback, sends pointer input that takes effect when the next frame runs, and then reads widget
 * state, recorded events or the draw list. The reference resolution equals the window, so sizes in
 * overlay canvas units can be checked directly as pixels.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>A 300×300 scroll view centred on the screen holding <paramref name="count"/> 50-unit entries (no spacing).</summary>
    private static UiFixture List(int count, out ScrollRect scroll, List<int> clicks)
    {
        ScrollRect? made = null;
        var ui = new UiFixture(f =>
        {
            made = UiFactory.CreateScrollView("List", f.Root, Vector2.Zero, new Vector2(300f, 300f), Color.Black, 0f);
            // With inertia the content would keep gliding after a drag, and the exact offsets
            // asserted by the tests would not hold.
            made.Inertia = false;
            for (var i = 0; i < count; i++)
            {
                // A for loop has one variable shared by all closures, so without this copy each
                // entry would report the final count.
                var n = i;
                var entry = UiFactory.CreateButton($"Entry{i}", made.Content!.Transform, $"#{i}", Vector2.Zero, Vector2.Zero, Color.Gray, Color.White);
                // The button is created with zero size; its height in the list comes from this
                // preferred height.
                entry.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
                entry.OnClick.AddListener(() => clicks.Add(n));
            }
        });
        scroll = made!;
        return ui;
    }

    [Fact]
    public void ScrollView_StartsAtTheTop_WheelAndNormalisedPositionMoveTheContent_WithinItsEnds()
    {
        var clicks = new List<int>();
        using var ui = List(200, out var scroll, clicks);
        // 200 entries of 50 units. With a 300-unit viewport the scroll range is 9700, where
        // normalised 1 is the top and 0 the bottom.
        Assert.Equal(10000f, scroll.Content!.Size.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);

        ui.MoveTo(new Vector2(640f, 360f));
        // Three steps down move the content by 180, that is 60 units a step. Ten steps up would
        // then lead to -420, which is held at 0.
        ui.Platform.Queue(app => app.Input.AddScroll(-3f));
        ui.App.RunFrame();
        Assert.Equal(180f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Single(changes);

        ui.Platform.Queue(app => app.Input.AddScroll(10f));
        ui.App.RunFrame();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 0f;
        // Read without running a frame: the setter moves the content straight away. The middle
        // position below is read after a frame, to show that the update does not push it
        // elsewhere.
        Assert.Equal(9700f, scroll.Content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.App.RunFrame();
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ScrollView_EntriesOutsideTheViewport_CannotBeClicked_AndADragScrollsWithoutClicking()
    {
        var clicks = new List<int>();
        using var ui = List(20, out var scroll, clicks);
        // The viewport spans y 210..510 on screen; entry 0 is at the top, entry 6 lies just below the viewport.
        ui.Click(new Vector2(640f, 485f));
        // Entry 6 spans 160..210 on screen, so this is its centre, and the viewport has to mask it
        // from the pointer.
        ui.Click(new Vector2(640f, 185f));
        Assert.Equal([0], clicks);

        ui.Press(new Vector2(640f, 300f));
        // The content follows the pointer by the full 120 pixels, so the pointer is still over
        // entry 4 on release. Press and release on one button would normally click it; the drag
        // has to cancel that.
        for (var y = 300f; y <= 420f; y += 20f)
        {
            ui.MoveTo(new Vector2(640f, y));
            ui.App.RunFrame();
        }
        ui.Release();
        Assert.Equal(120f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal([0], clicks);
        // Entry 2 now sits at the top of the viewport.
        ui.Click(new Vector2(640f, 485f));
        Assert.Equal([0, 2], clicks);
    }

    [Fact]
    public void Slider_PressAndDrag_SetTheValueAlongTheTrack_InWholeNumbersWhenAsked()
    {
        Slider? slider = null;
        var values = new List<float>();
        using var ui = new UiFixture(f =>
        {
            slider = UiFactory.CreateSlider("Volume", f.Root, Vector2.Zero, new Vector2(400f, 40f), Color.Gray, Color.White, Color.White);
            slider.MaxValue = 10f;
            slider.WholeNumbers = true;
            slider.OnValueChanged.AddListener(values.Add);
        });
        // The track runs from 440 to 840, so 300 along it is 7.5 of 10, which becomes 8 in whole
        // numbers. Later, 40 along gives 1, and x 100 lies left of the track and is held at 0.
        ui.Press(new Vector2(440f + 300f, 360f));
        Assert.Equal(8f, slider!.Value);
        ui.MoveTo(new Vector2(440f + 40f, 360f));
        ui.App.RunFrame();
        ui.MoveTo(new Vector2(100f, 360f));
        ui.App.RunFrame();
        ui.Release();
        Assert.Equal(0f, slider.Value);
        // One event per change of value; the release adds none.
        Assert.Equal([8f, 1f, 0f], values);
        // Handle and fill are placed through their anchors, so at value 0 both sit at the left
        // end.
        Assert.Equal(new Vector2(0f, 0f), slider.HandleRect!.AnchorMin);
        Assert.Equal(0f, slider.FillRect!.AnchorMax.X);
    }

    /// <summary>
    /// Repeats come at 0.4 s and then each 0.1 s, and one due just at the end of the hold has not
    /// fired yet: 0.5 s gives one, 1.0 s gives six (0.4 to 0.9). The 0.1 s hold ends before the
    /// delay, so its single click is the ordinary one on release.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(1.0f, 6)]
    public void HoldToRepeat_FiresAfterTheDelayThenAtTheInterval_AndTheReleaseAddsNoExtraClick(float heldSeconds, int expected)
    {
        var clicks = 0;
        using var ui = new UiFixture(f =>
        {
            var b = f.AddButton("Plus", new Vector2(640f, 360f), new Vector2(100f, 100f));
            b.HoldToRepeat = true;
            b.RepeatDelaySeconds = 0.4f;
            b.RepeatIntervalSeconds = 0.1f;
            b.OnClick.AddListener(() => clicks++);
        });
        ui.Press(new Vector2(640f, 360f));
        // Press has already run one frame of the hold, at 60 frames a second.
        ui.App.RunFrames((int)MathF.Round(heldSeconds * 60f) - 1);
        ui.Release();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesDownTheTree_UnlessAGroupIgnoresItsParents()
    {
        Image? inner = null;
        Image? independent = null;
        using var ui = new UiFixture(f =>
        {
            var outer = UiFactory.CreatePanel("Outer", f.Root, Color.White.WithAlpha(0.8f));
            outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            inner = UiFactory.CreatePanel("Inner", outer.Transform, Color.White);
            independent = UiFactory.CreatePanel("Independent", outer.Transform, Color.White);
            var own = independent.SceneObject.AddComponent<CanvasGroup>();
            own.Alpha = 0.9f;
            own.IgnoreParentGroups = true;
        });
        var items = new List<UiDrawItem>();
        UiSystem.BuildDrawList(ui.Canvas, ui.Canvas.CanvasToScreen, items);
        // The outer panel is drawn before its children, so it comes first: its colour's 0.8 times
        // the group's 0.5. The inner panel inherits just the group's 0.5, not the panel's 0.8, and
        // the independent one keeps its own 0.9.
        Assert.Equal(0.4f, items[0].Color.A, 3);
        Assert.Equal(0.5f, items.Single(i => i.Graphic == inner).Color.A, 3);
        Assert.Equal(0.9f, items.Single(i => i.Graphic == independent).Color.A, 3);
    }

    [Fact]
    public void WorldSpaceCanvas_IsDrawnAtItsProjectedOrigin_SmallerWithDistance_AndNotBehindTheCamera()
    {
        Canvas? near = null;
        Canvas? far = null;
        Canvas? behind = null;
        Camera? camera = null;
        using var ui = new UiFixture(f =>
        {
            var cam = new SceneObject("Camera") { Tag = RenderWorld.MainCameraTag };
            camera = cam.AddComponent<Camera>();
            // The 0.01 scale turns 100 canvas units into one world unit. The camera stays at the
            // origin and sees along +z, so a negative z lies behind it.
            Canvas Bar(string name, Vector3 at)
            {
                var c = UiFactory.CreateCanvas(name, 0, new Vector2(100f, 10f), RenderMode.WorldSpace);
                c.Transform.Position = at;
                c.Transform.LocalScale = new Vector3(0.01f);
                return c;
            }
            near = Bar("Near", new Vector3(0f, 0f, 5f));
            far = Bar("Far", new Vector3(1f, 0.5f, 10f));
            behind = Bar("Behind", new Vector3(0f, 0f, -3f));
        });
        var ui2 = ui.App.GetSystem<UiSystem>();
        Assert.True(ui2.TryGetCanvasToScreen(near!, out var nearToScreen));
        Assert.True(ui2.TryGetCanvasToScreen(far!, out var farToScreen));
        Assert.False(ui2.TryGetCanvasToScreen(behind!, out _));
        // A canvas straight ahead has its origin in the middle of the 1280x720 screen.
        Assert.Equal(new Vector2(640f, 360f), Vector2.Transform(Vector2.Zero, nearToScreen));
        var projected = camera!.WorldToScreenPoint(far!.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(projected.X, projected.Y), Vector2.Transform(Vector2.Zero, farToScreen)) < 0.01f);
        // M11 is the horizontal scale in pixels per canvas unit; Far is at depth 10 against 5, so
        // it is half as large.
        Assert.Equal(nearToScreen.M11 / 2f, farToScreen.M11, 2);
        // World-space canvases are not hit by the pointer.
        Assert.Null(ui2.RaycastTopmost(new Vector2(640f, 360f)));
    }
}
