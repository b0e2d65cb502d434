namespace Vellmoor.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are dropped (the first line is always kept).</summary>
    Truncate,

    /// <summary>Every line is drawn, past the rectangle if need be.</summary>
    Overflow,
}
