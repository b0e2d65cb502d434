/*
 * Checks partial display of laid-out text through MaxVisibleCharacters, and the TypewriterEffect
 * that drives that number over time. Label makes a Text inside a rect of chosen width, and Shown
 * joins the runs visible at the current limit. A limit of -1 means no limit, and it is the value
 * the typewriter leaves behind once it is done.
 */
using System.Numerics;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tests.UI;

public sealed class TypewriterTests
{
    private static Text Label(UiFixture ui, string content, float width = 400f)
    {
        var rect = UiFactory.CreateRect("Line", ui.Root, Vector2.Zero, new Vector2(width, 200f));
        var text = UiFactory.CreateText("Label", rect.Transform, content, 20f, Color.White);
        return text;
    }

    private static string Shown(Text text) => string.Concat(text.VisibleRunsFor(text.Layout).Select(r => r.Text));

    /// <summary>
    /// Zero shows nothing, while -1 or a count past the end shows the whole text. Tags use up none
    /// of the count: 2 in "a&lt;color=red&gt;红色&lt;/color&gt;b" reaches "a红".
    /// </summary>
    [Theory]
    [InlineData("你好世界", 0, "")]
    [InlineData("你好世界", 2, "你好")]
    [InlineData("你好世界", 4, "你好世界")]
    [InlineData("你好世界", 99, "你好世界")]
    [InlineData("你好世界", -1, "你好世界")]
    [InlineData("a<color=red>红色</color>b", 2, "a红")]
    [InlineData("a<color=red>红色</color>b", 3, "a红色")]
    // A letter outside the basic plane is two UTF-16 units: half of it is never drawn.
    [InlineData("x\U0001F600y", 2, "x\U0001F600")]
    public void Reveal_CutsTheLaidOutText_MarkupUncounted_PairsWhole(string content, int count, string expected)
    {
        using var ui = new UiFixture();
        var text = Label(ui, content);
        text.MaxVisibleCharacters = count;
        Assert.Equal(expected, Shown(text));
    }

    [Fact]
    public void RevealedLetters_StandWhereTheWholeTextPutsThem()
    {
        using var ui = new UiFixture();
        var text = Label(ui, "维尔摩尔是一座永不停歇的城市，欢迎你的到来", width: 120f);
        var whole = text.Layout.Runs;
        Assert.True(text.Layout.LineCount > 1);
        // One letter past the first line, so the second run is cut in the middle. Its position
        // must equal that of the full run, as the layout is made from the whole text and letters
        // do not shift or change lines while they appear.
        text.MaxVisibleCharacters = whole[0].Text.Length + 1;
        var part = text.VisibleRunsFor(text.Layout);
        Assert.Equal(2, part.Count);
        Assert.Equal(whole[0], part[0]);
        Assert.Equal(whole[1].Position, part[1].Position);
        Assert.Equal(1, part[1].Line);
    }

    [Fact]
    public void Typewriter_RevealsOnRealTime_ThroughPauses_AndFinishesWithEverythingShown()
    {
        using var ui = new UiFixture();
        var text = Label(ui, "");
        var typewriter = text.SceneObject.AddComponent<TypewriterEffect>();
        ui.App.RunFrame();
        // Game time stands still; the typing does not.
        ui.App.Time.TimeScale = 0f;
        typewriter.Play("一二三四五六七八九十", 10f);
        Assert.Equal(0, text.MaxVisibleCharacters);
        Assert.True(typewriter.IsTyping);

        // Ten letters a second for half a second is about five; the range leaves room for a
        // frame's rounding. The next 0.6 s brings the total to 1.1 s, past the full second that
        // ten letters need.
        ui.Host.RunFor(0.5f);
        Assert.InRange(text.MaxVisibleCharacters, 4, 6);
        ui.Host.RunFor(0.6f);
        Assert.False(typewriter.IsTyping);
        Assert.Equal(-1, text.MaxVisibleCharacters);
        Assert.Equal("一二三四五六七八九十", Shown(text));
    }

    [Fact]
    public void Typewriter_Finish_ShowsAllAtOnce_AndAnEmptyOrBadSpeedStillWorks()
    {
        using var ui = new UiFixture();
        var text = Label(ui, "");
        var typewriter = text.SceneObject.AddComponent<TypewriterEffect>();
        // A NaN speed must neither throw nor end the typing at once: it is still running a frame
        // later, and Finish completes it.
        typewriter.Play("慢慢来", float.NaN);
        ui.App.RunFrame();
        Assert.True(typewriter.IsTyping);
        typewriter.Finish();
        Assert.Equal("慢慢来", Shown(text));

        // With no letters to reveal, Play is over on return, without a frame being run.
        typewriter.Play("");
        Assert.False(typewriter.IsTyping);
        Assert.Equal(-1, text.MaxVisibleCharacters);
    }
}
