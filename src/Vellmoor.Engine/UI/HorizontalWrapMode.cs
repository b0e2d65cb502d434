namespace Vellmoor.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces and between CJK glyphs to fit the width.</summary>
    Wrap,

    /// <summary>Lines break only at newlines and may run past the rectangle.</summary>
    Overflow,
}
