namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The interface gallery driven like a player would: keyboard navigation and submit, mouse clicks, the wheel
/// over the list, cancel to open the quit pop-up, its cancel button, a click outside it, and its quit button. Window pixels in the
/// script and the checks are for the default 1280×720 window, where the gallery's 1600×900 layout is scaled 0.8.
/// </summary>
public class UiGalleryTests
{
    private static bool Amber(byte r, byte g, byte b) => r > 225 && g is > 140 and < 215 && b < 120;

    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    private static bool Dark(byte r, byte g, byte b) => r < 70 && g < 75 && b < 90;

    [Fact]
    public void Gallery_ScriptedWithKeysMouseAndWheel_ShowsAPolishedMenuAndQuitsFromItsPopup()
    {
        using var folder = new TempFolder();
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("gallery.txt");
        // Entries that depend on each other are at least 0.4 s apart: a frame advances real time by at most a
        // third of a second, so each lands in a frame of its own however slow the machine is (and the script holds a
        // press back a frame rather than let it run into the one before it).
        File.WriteAllText(script, string.Join('\n',
            $"1.0 screenshot {Shot("start")}",
            // Keyboard: the first press selects the first control, then down and right move, Enter clicks.
            "1.4 tap Down",
            "1.8 tap Down",
            "2.2 tap Right",
            "2.6 tap Enter",
            // Mouse: the slow-motion toggle in the left panel.
            "3.0 mouse 232 541",
            "3.1 click left",
            $"3.5 screenshot {Shot("clicked")}",
            // The wheel over the mission list.
            "3.9 mouse 640 400",
            "4.0 scroll -40",
            $"4.4 screenshot {Shot("scrolled")}",
            // Cancel opens the pop-up; a click on its cancel button closes it.
            "4.8 tap Escape",
            $"5.2 screenshot {Shot("popup")}",
            "5.6 mouse 528 426",
            "5.7 click left",
            "6.2 tap Escape",
            // A click on the dimmed screen outside the dialog closes it too (a full-screen invisible button).
            "6.6 mouse 100 650",
            "6.7 click left",
            "7.1 tap Escape",
            "7.5 mouse 752 426",
            "7.6 click left",
            "30 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--gallery", "--data-dir", folder.File("data"), "--script", script,
            "--screenshot", Shot("last")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));
        // What the gallery logged, for a failure to show where the play went another way.
        var galleryLines = string.Join('\n', log.Split('\n').Where(l => l.Contains("Gallery", StringComparison.Ordinal)));
        foreach (var line in new[]
        {
            "Gallery selection: 开始游戏", "Gallery selection: 设置", "Gallery selection: 商店 Shop", "Gallery click: 商店 Shop",
            "Gallery click: 慢动作 关", "Gallery click: 确定退出",
        })
        {
            Assert.True(log.Contains(line, StringComparison.Ordinal), $"no \"{line}\" in the log:\n{galleryLines}");
        }
        Assert.True(log.Split("Gallery pop-up closed").Length - 1 == 2, $"the pop-up did not close twice:\n{galleryLines}");
        Assert.DoesNotContain("[error]", log);

        var start = Screenshot.Load(Shot("start"));
        Assert.True(start.DistinctColours() > 2000, $"only {start.DistinctColours()} colours");
        // The primary button is filled with the accent; the panels around it are dark and translucent.
        Assert.True(start.Count(Amber, 51, 190, 362, 44) > 9000, "the start button is not amber");
        var panel = start.Count(Dark, 32, 95, 400, 520);
        Assert.True(panel > 400 * 520 / 2, $"only {panel} dark pixels in the left panel");
        // Chinese text reads light on dark: the paragraph is full of light strokes, the gap under it has none.
        var paragraph = start.Count(Light, 867, 147, 362, 62);
        var gap = start.Count(Light, 867, 212, 362, 24);
        // Glyphs come from an atlas of the size they are drawn at, so strokes are thin and sharp rather than blurred wide.
        Assert.True(paragraph > 400, $"only {paragraph} light pixels in the long Chinese paragraph");
        Assert.True(gap < 40, $"{gap} light pixels where no text is");
        // The floating health bars over the pedestrians below the panels (world-space canvases).
        var green = start.Count((r, g, b) => g > 170 && r < 140 && b < 160, 200, 615, 900, 30);
        Assert.True(green > 80, $"only {green} green pixels of floating health bars");
        var thumbAtTop = start.Count(Amber, 818, 150, 10, 40);
        Assert.True(thumbAtTop > 30, "the list's scroll thumb is not at the top");

        // After the mouse click the toggle is selected: the accent frame runs around it.
        var clicked = Screenshot.Load(Shot("clicked"));
        var frame = clicked.Count(Amber, 45, 512, 375, 13);
        Assert.True(frame > 150, $"only {frame} accent pixels of the selection frame above the toggle");

        // Forty notches scroll about a sixth of the 200 entries: the thumb leaves the top of its track.
        var scrolled = Screenshot.Load(Shot("scrolled"));
        Assert.True(scrolled.Count(Amber, 818, 150, 10, 50) < 10, "the scroll thumb did not move");
        Assert.True(scrolled.Count(Amber, 818, 200, 10, 400) > 30, "the scroll thumb is gone");

        // The pop-up dims the menu behind it and shows its accent quit button.
        var popup = Screenshot.Load(Shot("popup"));
        Assert.True(popup.Count(Amber, 51, 190, 362, 44) < 500, "the menu behind the pop-up is not dimmed");
        Assert.True(popup.Count(Amber, 650, 406, 204, 40) > 4000, "no accent quit button in the pop-up");
    }

    [Fact]
    public void Gallery_ResizedWhileRunning_KeepsEveryPanelInsideTheWindowAtEachSize()
    {
        using var folder = new TempFolder();
        (int Width, int Height)[] sizes = [(800, 600), (640, 480), (1920, 1080), (1280, 720)];
        string Shot((int Width, int Height) size) => folder.File($"gallery-{size.Width}x{size.Height}.png");
        var script = folder.File("resize.txt");
        // Each size gets a second and a half to arrive and lay out before its picture.
        File.WriteAllLines(script, sizes.SelectMany((size, i) => new[]
        {
            FormattableString.Invariant($"{1.0 + i * 2.0:0.0} resize {size.Width} {size.Height}"),
            FormattableString.Invariant($"{2.5 + i * 2.0:0.0} screenshot {Shot(size)}"),
        }).Append(FormattableString.Invariant($"{sizes.Length * 2.0 + 2.0:0.0} quit")));

        var run = GameProcess.Run(["--dev", "--gallery", "--data-dir", folder.File("data"), "--script", script]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var size in sizes)
        {
            var shot = Screenshot.Load(Shot(size));
            Assert.Equal(size, (shot.Width, shot.Height));
            var area = size.Width * size.Height;
            // The accent start button in the left panel, scaled with the window.
            var amber = shot.Count(Amber, 0, 0, size.Width / 3, size.Height / 2);
            Assert.True(amber > area / 250, $"{size}: only {amber} accent pixels of the start button");
            // The right-hand panel still stands inside the window: dark panel pixels up to its right edge.
            var right = shot.Count(Dark, size.Width * 3 / 4, size.Height / 8, size.Width / 5, size.Height / 2);
            Assert.True(right > size.Width / 5 * (size.Height / 2) / 3, $"{size}: only {right} dark pixels of the right-hand panel");
        }
    }
}
