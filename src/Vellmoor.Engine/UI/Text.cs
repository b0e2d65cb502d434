using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A label. <see cref="Content"/> may carry colour markup (see <see cref="UI.RichText"/>) and mix Chinese and
/// Latin text on one line. Layout is measured by the application's <see cref="ITextMeasurer"/> and cached until
/// the text, its settings or its rectangle change. The alpha of <see cref="Graphic.Color"/> also fades tagged runs.
/// </summary>
public sealed class Text : Graphic
{
    private string content = string.Empty;
    private TextLayout? cached;
    private TextLayout? preferredLayout;
    private (string Content, float Size, bool Rich, float Spacing, float Wrap, ITextMeasurer Measurer) preferredKey;
    private (string Content, float Size, TextAnchor Align, HorizontalWrapMode H, VerticalWrapMode V, bool Rich,
        float Spacing, Vector2 Box, ITextMeasurer Measurer) cacheKey;

    public string Content
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    /// <summary>Glyph size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>When false markup is shown as typed.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow drawn just below and right of the glyphs, for text over busy backgrounds; null for none.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>
    /// How many characters of the laid-out text are drawn, from the start (markup is not counted); −1 draws all.
    /// The layout is always made for the whole text, so the lines stay put while a typewriter reveals them.
    /// </summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>The runs to draw now: the layout's, cut to <see cref="MaxVisibleCharacters"/>.</summary>
    public IReadOnlyList<TextRun> VisibleRunsFor(TextLayout layout) => layout.Reveal(MaxVisibleCharacters);

    /// <summary>The measurer in use: the application's, or the approximate one outside a running game.</summary>
    public ITextMeasurer Measurer =>
        SceneObject.Application?.FindSystem<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout => LayoutFor(RectTransform.Size);

    /// <summary>The text laid out in a rectangle of <paramref name="box"/> (the drawer knows the size already).</summary>
    public TextLayout LayoutFor(Vector2 box)
    {
        var key = (content, FontSize, Alignment, HorizontalOverflow, VerticalOverflow, RichText, LineSpacing, box, Measurer);
        if (cached is null || key != cacheKey)
        {
            cacheKey = key;
            cached = Build(box, HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity,
                VerticalOverflow == VerticalWrapMode.Truncate);
        }
        return cached;
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => Preferred(float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight => GetPreferredHeight(RectTransform.Size.X);

    public float GetPreferredHeight(float width) =>
        Preferred(HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity).Height;

    /// <summary>Layout groups ask for preferred sizes twice a frame; the answer only changes with the text.</summary>
    private TextLayout Preferred(float wrapWidth)
    {
        var key = (content, FontSize, RichText, LineSpacing, wrapWidth, Measurer);
        if (preferredLayout is not null && key == preferredKey)
        {
            return preferredLayout;
        }
        preferredKey = key;
        preferredLayout = Build(new Vector2(float.IsFinite(wrapWidth) ? wrapWidth : 0f, 0f), wrapWidth, false);
        return preferredLayout;
    }

    private TextLayout Build(Vector2 box, float wrapWidth, bool truncate)
    {
        var spans = RichText ? UI.RichText.Parse(content) : [new TextSpan(content)];
        return TextLayout.Build(spans, FontSize, wrapWidth, box, Alignment, truncate, LineSpacing, Measurer);
    }
}
