namespace Vellmoor.Engine.UI;

/// <summary>
/// Measures text for layout and wrapping. The desktop build supplies one backed by the real font; headless runs
/// use <see cref="ApproximateTextMeasurer"/>, which is deterministic. Sizes are in the same units as the font size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of consecutive lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
