using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Raylib.Ui;

/// <summary>Measures interface text with the real font, so wrapping and layout match what is drawn.</summary>
public sealed class RaylibTextMeasurer(UiFonts fonts) : ITextMeasurer
{
    /// <summary>Baseline-to-baseline distance as a multiple of the glyph size.</summary>
    public const float LineHeightFactor = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) =>
        text.IsEmpty || fontSize <= 0f ? 0f : fonts.Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
