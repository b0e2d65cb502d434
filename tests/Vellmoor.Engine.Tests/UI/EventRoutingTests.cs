/*
 * Drives simulated pointer input through UiFixture and checks which control receives it. Tests
 * build their canvases and buttons in the fixture callback, then click, press or move in screen
 * pixels. Most listeners append a name to a list, so one comparison covers who was called, how
 * often and in what order. The cases cover stacking order, the ways a control can let a pointer
 * through or block it, selection states, and listeners that remove their own button or throw.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    /// <summary>
    /// The middle of the 1280×720 screen. Tests stack their controls here so that a single click
    /// has several candidates.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    [Fact]
    public void Click_OnOverlappingButtons_GoesToTheLaterSiblingOnly()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(f =>
        {
            f.AddButton("Back", Centre, new Vector2(300f, 200f)).OnClick.AddListener(() => clicks.Add("Back"));
            f.AddButton("Front", Centre + new Vector2(50f, 0f), new Vector2(300f, 200f)).OnClick.AddListener(() => clicks.Add("Front"));
        });
        // Back covers x 490 to 790 and Front 540 to 840. The click at 640 lies in both and goes to
        // Front; the one at 500 lies only in Back, which proves that Back can be clicked at all.
        ui.Click(Centre);
        ui.Click(Centre - new Vector2(140f, 0f));
        Assert.Equal(["Front", "Back"], clicks);
    }

    [Fact]
    public void Click_OnCanvasWithHigherSortOrder_WinsOverLaterCanvasBelowIt()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(f =>
        {
            // The popup is created before the HUD, so creation order alone would favour the HUD.
            // Only the sort order of 10 against 0 can make the popup win.
            var popup = UiFactory.CreateCanvas("Popup", 10, new Vector2(1280f, 720f));
            f.AddButton("OnPopup", Centre, new Vector2(100f, 100f), popup.Transform).OnClick.AddListener(() => clicks.Add("Popup"));
            var hud = UiFactory.CreateCanvas("Hud", 0, new Vector2(1280f, 720f));
            f.AddButton("OnHud", Centre, new Vector2(100f, 100f), hud.Transform).OnClick.AddListener(() => clicks.Add("Hud"));
        });
        ui.Click(Centre);
        Assert.Equal(["Popup"], clicks);
        Assert.True(ui.Events.IsPointerOverUI());
    }

    [Fact]
    public void CanvasesOfEqualSortOrder_StackInSceneOrder_SoTheLaterOneIsHitFirst()
    {
        var clicks = new List<string>();
        Canvas? first = null;
        using var ui = new UiFixture(f =>
        {
            first = UiFactory.CreateCanvas("First", 3, new Vector2(1280f, 720f));
            f.AddButton("A", Centre, new Vector2(100f, 100f), first.Transform).OnClick.AddListener(() => clicks.Add("First"));
            var second = UiFactory.CreateCanvas("Second", 3, new Vector2(1280f, 720f));
            f.AddButton("B", Centre, new Vector2(100f, 100f), second.Transform).OnClick.AddListener(() => clicks.Add("Second"));
        });
        ui.Click(Centre);
        // Both canvases keep sort order 3. Moving the first one behind its sibling changes only
        // the scene order, and the next click must follow that change, so the order cannot be
        // fixed at creation.
        first!.Transform.SetAsLastSibling();
        ui.Click(Centre);
        Assert.Equal(["Second", "First"], clicks);
    }

    [Fact]
    public void LockedCursor_NeitherHoversNorClicks_AndIsNotOverUI()
    {
        var clicks = 0;
        using var ui = new UiFixture(f => f.AddButton("A", Centre, new Vector2(100f, 100f)).OnClick.AddListener(() => clicks++));
        // The pointer sits over the button in both halves of the test, and only the lock differs.
        // The second click shows that unlocking is enough to restore hits, with nothing to
        // rebuild.
        ui.App.Input.CursorLocked = true;
        ui.Click(Centre);
        Assert.Equal(0, clicks);
        Assert.False(ui.Events.IsPointerOverUI());
        ui.App.Input.CursorLocked = false;
        ui.Click(Centre);
        Assert.Equal(1, clicks);
        Assert.True(ui.Events.IsPointerOverUI());
    }

    /// <summary>
    /// The ways in which the test below takes its cover button out of hit testing. A new value
    /// needs a case in that test's switch as well as an InlineData row, otherwise the cover stays
    /// hittable and the test fails.
    /// </summary>
    public enum Blocker
    {
        InactiveObject,
        DisabledImage,
        DisabledCanvas,
        GroupNotBlocking,
        NotRaycastTarget,
    }

    [Theory]
    [InlineData(Blocker.InactiveObject)]
    [InlineData(Blocker.DisabledImage)]
    [InlineData(Blocker.DisabledCanvas)]
    [InlineData(Blocker.GroupNotBlocking)]
    [InlineData(Blocker.NotRaycastTarget)]
    public void Click_PassesThroughAnOverlayThatCannotBeHit(Blocker blocker)
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(f =>
        {
            f.AddButton("Below", Centre, new Vector2(200f, 200f)).OnClick.AddListener(() => clicks.Add("Below"));
            // Sort order 5 puts this canvas above the one holding Below, and the cover is larger
            // than the button beneath. Without the change made in the switch, the cover would take
            // the click.
            var overlayCanvas = UiFactory.CreateCanvas("Overlay", 5, new Vector2(1280f, 720f));
            var cover = f.AddButton("Cover", Centre, new Vector2(400f, 400f), overlayCanvas.Transform);
            cover.OnClick.AddListener(() => clicks.Add("Cover"));
            switch (blocker)
            {
                case Blocker.InactiveObject:
                    cover.SceneObject.SetActive(false);
                    break;
                case Blocker.DisabledImage:
                    // The Button component stays enabled here. Hits are found through the graphic,
                    // so switching off the Image alone lets the pointer through.
                    cover.GetComponent<Image>()!.Enabled = false;
                    break;
                case Blocker.DisabledCanvas:
                    overlayCanvas.Enabled = false;
                    break;
                case Blocker.GroupNotBlocking:
                    // The group sits on the canvas object, not on the button, so this case also
                    // relies on the setting reaching down to children.
                    overlayCanvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                    break;
                case Blocker.NotRaycastTarget:
                    cover.GetComponent<Image>()!.RaycastTarget = false;
                    break;
            }
        });
        ui.Click(Centre);
        Assert.Equal(["Below"], clicks);
    }

    [Fact]
    public void NonInteractableButton_OnTop_ClicksNothing_AndLeavesPointerOverUI()
    {
        var clicks = new List<string>();
        Button? cover = null;
        using var ui = new UiFixture(f =>
        {
            f.AddButton("Below", Centre, new Vector2(200f, 200f)).OnClick.AddListener(() => clicks.Add("Below"));
            cover = f.AddButton("Cover", Centre, new Vector2(200f, 200f));
            cover.OnClick.AddListener(() => clicks.Add("Cover"));
            cover.Interactable = false;
        });
        ui.Click(Centre);
        // Being non-interactable is different from being unhittable: the cover still takes the
        // pointer and swallows the click, so Below hears nothing.
        Assert.Empty(clicks);
        Assert.True(ui.Events.IsPointerOverUI());
        Assert.Equal(SelectionState.Disabled, cover!.CurrentState);

        // The same click now reaches Cover, which confirms that it was the top control all along
        // and that the setting takes effect at run time.
        cover.Interactable = true;
        ui.Click(Centre);
        Assert.Equal(["Cover"], clicks);
    }

    [Fact]
    public void CanvasGroupNotInteractable_SilencesItsButtons_ButStillBlocks()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(f =>
        {
            f.AddButton("Below", Centre, new Vector2(200f, 200f)).OnClick.AddListener(() => clicks.Add("Below"));
            var panel = UiFactory.CreateStretched("Panel", f.Root);
            // The group switches off interaction but leaves BlocksRaycasts alone, so Inside is
            // still hit and hides Below, while its own listener stays silent. Both lists of names
            // would otherwise show up in clicks.
            panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
            f.AddButton("Inside", Centre, new Vector2(200f, 200f), panel.Transform).OnClick.AddListener(() => clicks.Add("Inside"));
        });
        ui.Click(Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void InvisibleFullScreenButton_BehindAPopup_CatchesClicksOutsideIt()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(f =>
        {
            // A fully transparent panel still counts as a hit target, which lets it serve as a
            // click catcher. It must be created before Ok, because the later sibling wins where
            // the two overlap.
            var closer = UiFactory.CreatePanel("Closer", f.Root, Color.Clear);
            closer.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Close"));
            f.AddButton("Ok", Centre, new Vector2(200f, 100f)).OnClick.AddListener(() => clicks.Add("Ok"));
        });
        ui.Click(Centre);
        // Ok covers x 540 to 740 and y 310 to 410, so this point touches only the closer.
        ui.Click(new Vector2(20f, 20f));
        Assert.Equal(["Ok", "Close"], clicks);
    }

    [Fact]
    public void PressThenReleaseElsewhere_DoesNotClick_ButSendsUpToThePressedControl()
    {
        var clicks = 0;
        Button? button = null;
        using var ui = new UiFixture(f =>
        {
            button = f.AddButton("A", Centre, new Vector2(100f, 100f));
            button.OnClick.AddListener(() => clicks++);
        });
        ui.Press(Centre);
        Assert.Equal(SelectionState.Pressed, button!.CurrentState);
        // The button ends at x 590, so this point is well outside it. The frame lets the event
        // system see the pointer leave while the press is still held.
        ui.MoveTo(new Vector2(10f, 10f));
        ui.App.RunFrame();
        ui.Release();
        Assert.Equal(0, clicks);
        // The button must learn of the release even though the pointer is elsewhere, or it would
        // stay drawn as pressed. Its exact new state is left open.
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
    }

    [Fact]
    public void EnterAndExit_FollowThePointer()
    {
        Button? a = null;
        using var ui = new UiFixture(f => a = f.AddButton("A", Centre, new Vector2(100f, 100f)));
        ui.MoveTo(Centre);
        // Hover state is read after a frame has run with the pointer in its new place; the same
        // holds for the exit below.
        ui.App.RunFrame();
        Assert.Equal(SelectionState.Highlighted, a!.CurrentState);
        ui.MoveTo(new Vector2(10f, 10f));
        ui.App.RunFrame();
        Assert.Equal(SelectionState.Normal, a.CurrentState);
        Assert.False(ui.Events.IsPointerOverUI());
    }

    /// <summary>
    /// What the click handler in the next test does to its own button while the click is still
    /// being delivered. PoolAndReuseAtOnce is the one value that leaves the button active, so it
    /// has its own expected list.
    /// </summary>
    public enum SelfHarm
    {
        DestroyButton,
        DeactivateButton,
        DeactivateScreen,
        PoolAndReuseAtOnce,
    }

    [Theory]
    [InlineData(SelfHarm.DestroyButton)]
    [InlineData(SelfHarm.DeactivateButton)]
    [InlineData(SelfHarm.DeactivateScreen)]
    [InlineData(SelfHarm.PoolAndReuseAtOnce)]
    public void ClickHandler_ThatRemovesItsOwnButton_LeavesTheEventSystemWorking(SelfHarm harm)
    {
        var clicks = new List<string>();
        Button? doomed = null;
        RectTransform? screen = null;
        using var ui = new UiFixture(f =>
        {
            screen = UiFactory.CreateStretched("Screen", f.Root);
            doomed = f.AddButton("Doomed", Centre, new Vector2(100f, 100f), screen.Transform);
            f.AddButton("Other", new Vector2(200f, 200f), new Vector2(100f, 100f)).OnClick.AddListener(() => clicks.Add("Other"));
        });
        // This listener is added after construction because it uses ui, which cannot be used
        // inside the fixture's own callback before it is assigned.
        doomed!.OnClick.AddListener(() =>
        {
            clicks.Add("Doomed");
            switch (harm)
            {
                case SelfHarm.DestroyButton:
                    ui.App.Destroy(doomed.SceneObject);
                    break;
                case SelfHarm.DeactivateButton:
                    doomed.SceneObject.SetActive(false);
                    break;
                case SelfHarm.DeactivateScreen:
                    screen!.SceneObject.SetActive(false);
                    break;
                case SelfHarm.PoolAndReuseAtOnce:
                    // A re-roll: the entry goes back to its pool and comes straight out again as a new entry.
                    doomed.SceneObject.SetActive(false);
                    doomed.SceneObject.SetActive(true);
                    break;
            }
        });
        // Registered after the harmful listener, so it shows that the call list is finished even
        // when an earlier entry has destroyed or deactivated the button.
        doomed.OnClick.AddListener(() => clicks.Add("SecondListener"));

        ui.Click(Centre);
        // Frames run with the button gone before any new input, so leftover press or hover state
        // has a chance to cause trouble. The click on Other then proves that routing still works.
        ui.App.RunFrames(2);
        ui.Click(new Vector2(200f, 200f));
        ui.Click(Centre);

        // The last click lands where the button was. A destroyed or hidden button adds nothing,
        // while the reused one is active again and calls both of its listeners a second time.
        var expected = harm == SelfHarm.PoolAndReuseAtOnce
            ? new[] { "Doomed", "SecondListener", "Other", "Doomed", "SecondListener" }
            : ["Doomed", "SecondListener", "Other"];
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void InstantiatedButtons_EachHaveTheirOwnListeners_StartingFromTheTemplatesOnes()
    {
        var clicks = new List<string>();
        SceneObject? a = null;
        SceneObject? b = null;
        using var ui = new UiFixture(f =>
        {
            var template = SceneObject.Template("Entry");
            template.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
            template.AddComponent<Image>();
            // Instantiate must carry this listener over to the copies, yet give each copy its own
            // list. With a shared list, the click on b would also report "A".
            template.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("template wiring"));
            a = f.App.Instantiate(template, parent: f.Root);
            b = f.App.Instantiate(template, parent: f.Root);
        });
        // The copies are moved apart, with a covering x 150 to 250 and b 550 to 650, so the click
        // below can reach only b.
        a!.GetComponent<RectTransform>()!.Position = new Vector2(200f, 200f);
        b!.GetComponent<RectTransform>()!.Position = new Vector2(600f, 200f);
        a.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("A"));
        b.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("B"));
        ui.Click(new Vector2(600f, 200f));
        Assert.Equal(["template wiring", "B"], clicks);
    }

    [Fact]
    public void Listeners_CanBeRemovedOneByOneOrAllAtOnce_AndAThrowingListenerDoesNotStopTheRest()
    {
        var calls = new List<string>();
        Button? button = null;
        using var ui = new UiFixture(f => button = f.AddButton("A", Centre, new Vector2(100f, 100f)));
        // Kept in a variable because RemoveListener needs the same delegate that was added; a
        // second lambda with the same body would not be a dependable match.
        Action first = () => calls.Add("first");
        // Added first on purpose: if the exception ended the loop, neither of the later listeners
        // would run and the first click would record nothing.
        button!.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => calls.Add("second"));
        ui.Click(Centre);
        button.OnClick.RemoveListener(first);
        ui.Click(Centre);
        button.OnClick.RemoveAllListeners();
        ui.Click(Centre);
        // The first click gives "first" and "second", the second click only "second", and the
        // third nothing because the list is empty.
        Assert.Equal(["first", "second", "second"], calls);
    }
}
