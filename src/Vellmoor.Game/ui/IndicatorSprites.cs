using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>The indicators' two shapes, drawn in white so the target's colour tints them: a box of four corner
/// brackets and an arrow pointing right (the indicator turns it towards its target).</summary>
public static class IndicatorSprites
{
    public const int Size = 64;

    public static Sprite Box()
    {
        var t = new Texture2D("IndicatorBox", Size, Size);
        t.Fill(Color.Clear);
        const int arm = 18;
        const int thick = 5;
        foreach (var (x, y) in new[] { (0, 0), (Size - arm, 0), (0, Size - thick), (Size - arm, Size - thick) })
        {
            t.FillRect(x, y, arm, thick, Color.White);
        }
        foreach (var (x, y) in new[] { (0, 0), (Size - thick, 0), (0, Size - arm), (Size - thick, Size - arm) })
        {
            t.FillRect(x, y, thick, arm, Color.White);
        }
        t.Apply();
        return Sprite.Whole(t);
    }

    public static Sprite Arrow()
    {
        var t = new Texture2D("IndicatorArrow", Size, Size);
        t.Fill(Color.Clear);
        // A chevron-backed triangle: tip at the right edge, base a third in from the left.
        const float tipX = Size - 4f;
        const float baseX = Size * 0.3f;
        const float half = Size * 0.42f;
        const float notch = Size * 0.45f;
        for (var y = 0; y < Size; y++)
        {
            var dy = MathF.Abs(y + 0.5f - Size / 2f);
            for (var x = 0; x < Size; x++)
            {
                var px = x + 0.5f;
                var edge = tipX - (tipX - baseX) * (dy / half);
                var back = baseX + (notch - baseX) * (1f - dy / half);
                if (dy <= half && px <= edge && px >= back)
                {
                    t.SetPixel(x, y, Color.White);
                }
            }
        }
        t.Apply();
        return Sprite.Whole(t);
    }
}
