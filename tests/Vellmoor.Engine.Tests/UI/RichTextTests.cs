/*
 * Covers the path from markup to placed text: RichText.Parse turns tags into coloured spans, and
 * TextLayout.Build wraps, aligns and truncates them into lines and positioned runs. Layout tests
 * pass in ApproximateTextMeasurer, whose fixed glyph widths let the expected breaks and offsets be
 * worked out by hand. The last test goes through a real Text component and the draw list instead,
 * to tie markup and alpha to what is drawn.
 */
using System.Numerics;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static string Describe(List<TextSpan> spans) =>
        string.Join("|", spans.Select(s => s.Color is { } c ? $"{s.Text}@{c}" : s.Text));

    /// <summary>
    /// Closing a nested colour returns to the enclosing one, so the text after the inner tag is red
    /// again. Six-digit hex gets an alpha of FF.
    /// </summary>
    [Theory]
    [InlineData("plain 文本", "plain 文本")]
    [InlineData("a<color=red>红</color>b", "a|红@#FF0000FF|b")]
    [InlineData("<color=#00FF0080>半透明</color>", "半透明@#00FF0080")]
    [InlineData("<color=#4fc3f7>hex</color>", "hex@#4FC3F7FF")]
    [InlineData("<COLOR=\"Yellow\">quoted</color>", "quoted@#FFFF00FF")]
    [InlineData("<color=red>外<color=blue>内</color>外</color>", "外@#FF0000FF|内@#0000FFFF|外@#FF0000FF")]
    [InlineData("<b>粗</b>体", "粗|体")]
    public void WellFormedTags_StyleTheirText_AndDisappear(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(markup)));

    /// <summary>
    /// A tag that fails to parse or pair stays in the text as typed. In the crossed row
    /// &lt;/color&gt; arrives while &lt;b&gt; is still open, so both colour tags stay visible,
    /// whereas the &lt;b&gt; pair still matches and vanishes.
    /// </summary>
    [Theory]
    [InlineData("<color=notacolour>坏</color>", "<color=notacolour>坏</color>")]
    [InlineData("<color=#12345>短</color>", "<color=#12345>短</color>")]
    [InlineData("<color=# 12345>空格</color>", "<color=# 12345>空格</color>")]
    [InlineData("孤立 </color> 结束", "孤立 </color> 结束")]
    [InlineData("<color=red>never closed", "<color=red>never closed")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<size=30>big</size>", "<size=30>big</size>")]
    [InlineData("<color=red>红<b>交叉</color></b>", "<color=red>红交叉</color>")]
    public void BadTags_AreShownAsTyped(string markup, string shown) =>
        Assert.Equal(shown, RichText.StripTags(markup));

    [Fact]
    public void ABadTagNextToAGoodOne_LeavesTheGoodOneWorking()
    {
        var spans = RichText.Parse("<color=lime>好</color><color=nope>坏</color>");
        // The rejected tag, its content and its closing tag come out as one uncoloured span, and
        // the lime before them does not leak in.
        Assert.Equal("好@#00FF00FF|<color=nope>坏</color>", Describe(spans));
    }

    [Fact]
    public void ApproximateMeasurer_MakesCjkOneEm_OtherGlyphsPoint55Em_AndLines1Point2Em()
    {
        var m = ApproximateTextMeasurer.Instance;
        // Two CJK glyphs at 20 plus three letters at 11 make 73 units.
        Assert.Equal(20f * 2 + 20f * 0.55f * 3, m.MeasureWidth("中文abc", 20f), 3);
        Assert.Equal(24f, m.LineHeight(20f), 3);
    }

    /// <summary>
    /// The box is 1000 high and truncation is off, so the wrap width and newlines alone decide the
    /// lines.
    /// </summary>
    private static List<string> Lines(string text, float width, float size = 10f) =>
        TextLayout.Build(RichText.Parse(text), size, width, new Vector2(width, 1000f), TextAnchor.UpperLeft, false, 1f,
            ApproximateTextMeasurer.Instance).Lines();

    /// <summary>
    /// A line may fill the width exactly: "abcd" is 4 x 5.5 = 22. "aaaa bbbb" takes 49.5 of 50, and
    /// the space at a break is dropped. "欢迎 Vellmoor" takes 69.5, and a space plus one more glyph
    /// would reach 85, past 80.
    /// </summary>
    [Theory]
    // Latin breaks at spaces (5.5 units a letter at size 10).
    [InlineData("aaaa bbbb cccc", 50f, "aaaa bbbb|cccc")]
    // CJK breaks between any two glyphs (10 units each).
    [InlineData("一二三四五六七", 30f, "一二三|四五六|七")]
    // Closing punctuation never starts a line: it goes down together with the glyph before it.
    [InlineData("一二三，四五", 30f, "一二|三，四|五")]
    // Chinese and Latin on one line, breaking where either allows.
    [InlineData("欢迎 Vellmoor 城市", 80f, "欢迎 Vellmoor|城市")]
    // A word longer than the line breaks between letters.
    [InlineData("abcdefghij", 22f, "abcd|efgh|ij")]
    // Newlines always break, blank lines stay.
    [InlineData("一\n\n二", 100f, "一||二")]
    public void Wrapping_BreaksWhereTheScriptAllows(string text, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", Lines(text, width)));

    [Fact]
    public void ColourRuns_AreKeptAcrossWrappedLines_AndMeasuredInPlace()
    {
        var layout = TextLayout.Build(RichText.Parse("一二<color=red>三四五</color>六"), 10f, 30f, new Vector2(30f, 100f),
            TextAnchor.UpperLeft, false, 1f, ApproximateTextMeasurer.Instance);
        // A colour change splits a line into runs, and a wrap splits a colour into runs. "三"
        // follows two 10-unit glyphs, so x is 20; the second line starts one line height lower, at
        // y 12, since layout y grows downwards.
        var runs = layout.Runs.Select(r => (r.Text, r.Color == Color.FromBytes(255, 0, 0), r.Position.X, r.Position.Y)).ToArray();
        Assert.Equal([("一二", false, 0f, 0f), ("三", true, 20f, 0f), ("四五", true, 0f, 12f), ("六", false, 20f, 12f)], runs);
    }

    /// <summary>
    /// The text is 40 wide and 12 high, so the free space in the box is 60 by 88: centring takes
    /// half of each, lower right takes all of it. The infinite wrap width keeps it on one line.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 44f)]
    [InlineData(TextAnchor.LowerRight, 60f, 88f)]
    public void Alignment_PlacesLinesInTheBox(TextAnchor alignment, float x, float y)
    {
        var layout = TextLayout.Build(RichText.Parse("一二三四"), 10f, float.PositiveInfinity, new Vector2(100f, 100f), alignment,
            false, 1f, ApproximateTextMeasurer.Instance);
        Assert.Equal(new Vector2(x, y), layout.Runs[0].Position);
    }

    [Fact]
    public void Truncate_DropsLinesBelowTheBox_ButKeepsTheFirst()
    {
        // Lines are 12 high: two need 24 and fit in 25, a third would need 36. The 3-unit box
        // below cannot hold even one line, yet the first stays.
        var three = TextLayout.Build(RichText.Parse("一\n二\n三"), 10f, 100f, new Vector2(100f, 25f), TextAnchor.UpperLeft, true, 1f,
            ApproximateTextMeasurer.Instance);
        Assert.Equal(["一", "二"], three.Lines());
        var tiny = TextLayout.Build(RichText.Parse("一\n二"), 10f, 100f, new Vector2(100f, 3f), TextAnchor.UpperLeft, true, 1f,
            ApproximateTextMeasurer.Instance);
        Assert.Equal(["一"], tiny.Lines());
    }

    [Fact]
    public void TextComponent_WithRichTextOff_ShowsMarkupAsTyped_AndAlphaFadesTaggedRuns()
    {
        Text? text = null;
        using var ui = new UiFixture(f =>
        {
            text = UiFactory.CreateText("Label", f.Root, "<color=red>红</color>", 20f, Color.White.WithAlpha(0.5f));
        });
        Assert.Equal("红", string.Concat(text!.Layout.Lines()));
        var items = new List<UiDrawItem>();
        UiSystem.BuildDrawList(ui.Canvas, ui.Canvas.CanvasToScreen, items);
        // The red tag's own alpha is 1, so the 0.5 comes from the label's colour multiplying the
        // tagged run.
        Assert.Equal(0.5f, items.Single(i => i.Graphic == text).Color.A, 3);
        // Layout must reflect the switch on the next read, as no frame runs in between.
        text.RichText = false;
        Assert.Equal("<color=red>红</color>", string.Concat(text.Layout.Lines()));
    }
}
