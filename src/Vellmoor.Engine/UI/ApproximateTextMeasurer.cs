namespace Vellmoor.Engine.UI;

/// <summary>
/// A font-free measurer: CJK glyphs are one em wide, everything else 0.55 em, lines 1.2 em apart. Close enough
/// to the interface font for headless layout, and exactly reproducible in tests.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsLowSurrogate(c))
            {
                continue;
            }
            width += TextLayout.IsWide(c) ? fontSize : fontSize * 0.55f;
        }
        return width;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
