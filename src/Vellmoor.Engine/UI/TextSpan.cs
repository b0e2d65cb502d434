using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>A piece of text with one style: its colour (null = the text's own colour), bold and italic flags.</summary>
public readonly record struct TextSpan(string Text, Color? Color = null, bool Bold = false, bool Italic = false);
