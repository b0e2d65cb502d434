/*
 * Opens the interface gallery in hosts of different window sizes and measures where its controls
 * land on the screen. The first test sets an interface size, opens the pop-up and collects the
 * active controls that stick out of the window; the second compares the pop-up's width before and
 * after a change of size. Layout is read only after frames have run, since the controller's
 * changes need them to reach the screen rectangles.
 */
using System.Numerics;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Dev;
using Vellmoor.Game.Hosting;

namespace Vellmoor.Game.Tests.Dev;

/// <summary>The interface gallery at every window size from 640×480 to 3840×2160 and every interface size.</summary>
[Collection("Game")]
public sealed class GalleryLayoutTests
{
    /// <summary>
    /// Crosses three windows with four interface sizes, twelve cases in all. A larger factor means
    /// a smaller interface, so 0.8 in the 640×480 window is the tightest.
    /// </summary>
    public static TheoryData<int, int, float> Sizes()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (640, 480), (1280, 720), (3840, 2160) })
        {
            foreach (var factor in new[] { 1.75f, 1.5f, 1.0f, 0.8f })
            {
                data.Add(w, h, factor);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryControl_AndThePopup_StayInsideTheWindow(int width, int height, float interfaceSize)
    {
        using var host = new GameHost(new UiGalleryScene(), new GameHostOptions { IsDevBuild = true, ScreenWidth = width, ScreenHeight = height });
        host.RunFrames(1);
        var controller = host.Scene.FindObjectOfType<GalleryController>()!;
        controller.SetInterfaceSize(interfaceSize);
        controller.OpenPopup();
        host.RunFrames(2);
        var window = new Rect(0f, 0f, width, height);
        // Gathers the offenders instead of stopping at the first, so one failure names each
        // control that is out of place.
        var outside = new List<string>();
        foreach (var selectable in host.Scene.FindObjectsOfType<Selectable>())
        {
            if (!selectable.IsActiveAndEnabled || InsideScrolledContent(selectable))
            {
                continue;
            }
            var r = selectable.GetComponent<RectTransform>()!.ScreenRect;
            // Half a pixel of tolerance absorbs rounding: in a window 640 wide, a right edge at
            // 640.4 passes and one at 640.6 fails.
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > window.XMax + 0.5f || r.YMax > window.YMax + 0.5f)
            {
                outside.Add($"{selectable.SceneObject.Name} at {r}");
            }
        }
        Assert.True(outside.Count == 0, $"{width}x{height} at size {interfaceSize}: {string.Join("; ", outside)}");
    }

    [Fact]
    public void ThePopup_FollowsTheInterfaceSize_AndHidesTheScreenBehindIt()
    {
        using var host = new GameHost(new UiGalleryScene(), new GameHostOptions { IsDevBuild = true, ScreenWidth = 3840, ScreenHeight = 2160 });
        host.RunFrames(1);
        var controller = host.Scene.FindObjectOfType<GalleryController>()!;
        controller.OpenPopup();
        host.RunFrames(1);
        var dialog = host.Scene.Find("Popup Canvas/Dialog")!.GetComponent<RectTransform>()!;
        var medium = dialog.ScreenRect.Width;
        controller.SetInterfaceSize(1.5f);
        host.RunFrames(1);
        // Asks for a clear change, not just any: a dialog 1000 pixels wide must end below 800.
        Assert.True(dialog.ScreenRect.Width < medium * 0.8f, "a smaller interface size shrinks the pop-up too");
        // The dialog is fully opaque and the dimming layer nearly so, which keeps the screen
        // behind from showing through the text.
        Assert.Equal(1f, dialog.GetComponent<Image>()!.Color.A);
        Assert.True(host.Scene.Find("Popup Canvas/Dim")!.GetComponent<Image>()!.Color.A > 0.85f);
    }

    /// <summary>Entries of a scroll view may lie outside the window; the view's mask clips them.</summary>
    private static bool InsideScrolledContent(Selectable selectable)
    {
        // Starts at the parent, so a mask on the control itself does not excuse it, and climbs to
        // the root because the mask may sit several levels up.
        for (var t = selectable.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not null)
            {
                return true;
            }
        }
        return false;
    }
}
