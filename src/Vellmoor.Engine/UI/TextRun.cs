using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// One piece of laid-out text of one style on one line. <see cref="Position"/> is the top-left of its line box,
/// measured from the text rectangle's top-left corner with y growing downwards, in canvas units.
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, Vector2 Position, float Width, int Line);
