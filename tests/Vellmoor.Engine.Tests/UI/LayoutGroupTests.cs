/*
 * Checks where layout groups put their children and what size a fitter then gives the container.
 * Panel builds a fixed 400×300 group from a list of child sizes, and Box reads a child's resulting
 * screen rectangle. The last two tests build their own container, because its height has to follow
 * from its content. Changes made after construction are followed by RunFrame before the new
 * positions are read.
 */
using System.Numerics;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>A 400×300 panel at the screen's lower-left corner (so screen pixels read as panel offsets).</summary>
    private static UiFixture Panel<T>(Action<T> configure, out List<RectTransform> children, params (float W, float H, bool Active)[] sizes)
        where T : LayoutGroup, new()
    {
        // The callback fills this local list because a lambda may not capture an out parameter.
        // The reference is handed to children once the fixture exists.
        var made = new List<RectTransform>();
        var ui = new UiFixture(f =>
        {
            var panel = UiFactory.CreateRect("Panel", f.Root, Vector2.Zero, new Vector2(400f, 300f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            configure(panel.SceneObject.AddComponent<T>());
            foreach (var (w, h, active) in sizes)
            {
                var child = UiFactory.CreateRect($"Child{made.Count}", panel.Transform, Vector2.Zero, new Vector2(w, h));
                var element = child.SceneObject.AddComponent<LayoutElement>();
                // The preferred size equals the rect's own size, so the same numbers apply whether
                // a group controls child sizes or only positions them.
                element.PreferredWidth = w;
                element.PreferredHeight = h;
                child.SceneObject.SetActive(active);
                made.Add(child);
            }
        });
        children = made;
        return ui;
    }

    private static (float X, float Y, float W, float H) Box(RectTransform r)
    {
        // Rounding to two decimals lets tests compare whole tuples exactly despite float error. Y
        // is the lower edge, measured upwards from the bottom of the screen.
        var s = r.ScreenRect;
        return (MathF.Round(s.X, 2), MathF.Round(s.Y, 2), MathF.Round(s.Width, 2), MathF.Round(s.Height, 2));
    }

    [Fact]
    public void Vertical_StacksActiveChildrenFromTheTop_WithPaddingAndSpacing_SkippingInactiveOnes()
    {
        using var ui = Panel<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(10f, 20f, 5f, 0f);
            g.Spacing = 8f;
        }, out var c, (100f, 40f, true), (120f, 30f, false), (80f, 50f, true));
        // The top padding of 5 and the height of 40 put the first child at 300 - 5 - 40 = 255. The
        // third follows at 255 - 8 - 50 = 197, so the inactive child takes neither room nor
        // spacing.
        Assert.Equal((10f, 255f, 100f, 40f), Box(c[0]));
        Assert.Equal((10f, 197f, 80f, 50f), Box(c[2]));

        // Activating the middle child makes room for it at once, in sibling order.
        c[1].SceneObject.SetActive(true);
        ui.App.RunFrame();
        // The middle child now sits at 255 - 8 - 30 = 217, which pushes the third down to 217 - 8
        // - 50 = 159.
        Assert.Equal((10f, 217f, 120f, 30f), Box(c[1]));
        Assert.Equal((10f, 159f, 80f, 50f), Box(c[2]));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 180f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 90f)]
    [InlineData(TextAnchor.LowerRight, 200f, 0f)]
    public void Horizontal_ChildAlignment_PlacesTheRowInTheFreeSpace(TextAnchor alignment, float firstX, float y)
    {
        using var ui = Panel<HorizontalLayoutGroup>(g =>
        {
            g.ChildAlignment = alignment;
            g.Spacing = 20f;
        }, out var c, (80f, 120f, true), (100f, 120f, true));
        // The row is 80 + 20 + 100 = 200 wide and 120 high, leaving 200 free across and 180 free
        // upwards. MiddleCenter takes half of each, so the first child starts at (100, 90).
        Assert.Equal((firstX, y, 80f, 120f), Box(c[0]));
        Assert.Equal((firstX + 100f, y, 100f, 120f), Box(c[1]));
    }

    [Fact]
    public void ControlChildSize_WithForceExpand_SharesTheSpareRoomAndFillsTheCrossAxis()
    {
        using var ui = Panel<HorizontalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
            g.Padding = Padding.All(10f);
            g.Spacing = 10f;
        }, out var c, (100f, 40f, true), (60f, 40f, true), (500f, 500f, false));
        // 380 inner - 10 spacing - 160 preferred = 210 spare, half each.
        Assert.Equal((10f, 10f, 205f, 280f), Box(c[0]));
        // Widths become 100 + 105 and 60 + 105, and the second child starts at 10 + 205 + 10 =
        // 225. The inactive 500×500 child must not enter the sums, or no room would be spare.
        Assert.Equal((225f, 10f, 165f, 280f), Box(c[1]));
    }

    [Fact]
    public void IgnoreLayout_LeavesAChildWhereItIs_AndContentSizeFitterGrowsWithTheEntries()
    {
        RectTransform? content = null;
        RectTransform? badge = null;
        using var ui = new UiFixture(f =>
        {
            // Anchors and pivot are at the top left and the starting height is 0, so the height
            // checked below comes entirely from the fitter.
            content = UiFactory.CreateRect("Content", f.Root, Vector2.Zero, new Vector2(300f, 0f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
            var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.ChildControlWidth = true;
            group.ChildControlHeight = true;
            group.Spacing = 4f;
            group.Padding = new Padding(0f, 0f, 6f, 6f);
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 5; i++)
            {
                var entry = UiFactory.CreateRect($"Entry{i}", content.Transform, Vector2.Zero, Vector2.Zero);
                entry.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
            }
            badge = UiFactory.CreateRect("Badge", content.Transform, new Vector2(7f, 9f), new Vector2(20f, 20f));
            badge.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        });
        // That is 278, with four gaps for five entries. The badge adds neither its height nor a
        // gap, and it keeps the position it was given.
        Assert.Equal(6f + 5 * 50f + 4 * 4f + 6f, content!.Size.Y);
        Assert.Equal(new Vector2(7f, 9f), badge!.AnchoredPosition);

        // Child 4 is the last entry, as the badge comes after it. Hiding it removes 50 and one
        // gap, so the height drops to 224.
        content.Transform.GetChild(4).SceneObject.SetActive(false);
        ui.App.RunFrame();
        Assert.Equal(6f + 4 * 50f + 3 * 4f + 6f, content.Size.Y);
    }

    [Fact]
    public void WrappedText_InAVerticalGroup_ReportsItsHeightAtTheWidthTheGroupGaveIt()
    {
        Text? text = null;
        RectTransform? content = null;
        using var ui = new UiFixture(f =>
        {
            content = UiFactory.CreateRect("Content", f.Root, Vector2.Zero, new Vector2(200f, 0f));
            var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.ChildControlWidth = true;
            group.ChildControlHeight = true;
            // Only the vertical fit is set, so the width stays at 200. Height depends on width
            // here: the group must fix the text's width before the wrapped height can be measured
            // and passed up to the fitter.
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            text = UiFactory.CreateText("Body", content.Transform, new string('字', 30), 20f, Engine.Rendering.Color.White);
        });
        // 30 glyphs of 20 units in 200 units: three lines of ten, 24 units apart.
        Assert.Equal(200f, text!.RectTransform.Size.X);
        Assert.Equal(72f, content!.Size.Y, 3);
        Assert.Equal(3, text.Layout.LineCount);
    }
}
