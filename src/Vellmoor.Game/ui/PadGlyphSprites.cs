using System.Numerics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// The pad buttons the HUD's prompts name, drawn in code: the Xbox pad's A and X face buttons in their colours, and the
/// PlayStation pad's triangle and L1 bumper. Each glyph is made once and shared by every prompt.
/// </summary>
public static class PadGlyphSprites
{
    public const int Size = 64;

    private static readonly Color XboxGreen = Color.FromBytes(96, 176, 54);
    private static readonly Color XboxBlue = Color.FromBytes(36, 122, 214);
    private static readonly Color PsTriangleGreen = Color.FromBytes(64, 226, 160);
    private static readonly Color PadBody = Color.FromBytes(36, 40, 48);

    private static Sprite? xboxA;
    private static Sprite? xboxX;
    private static Sprite? psTriangle;
    private static Sprite? psL1;

    /// <summary>The Xbox pad's Interact button.</summary>
    public static Sprite XboxA => xboxA ??= Disc("PadXboxA", XboxGreen, t =>
    {
        Stroke(t, new Vector2(20f, 46f), new Vector2(32f, 16f), Color.White);
        Stroke(t, new Vector2(44f, 46f), new Vector2(32f, 16f), Color.White);
        Stroke(t, new Vector2(25f, 36f), new Vector2(39f, 36f), Color.White);
    });

    /// <summary>The Xbox pad's button for the second action (the weapon change).</summary>
    public static Sprite XboxX => xboxX ??= Disc("PadXboxX", XboxBlue, t =>
    {
        Stroke(t, new Vector2(21f, 19f), new Vector2(43f, 45f), Color.White);
        Stroke(t, new Vector2(43f, 19f), new Vector2(21f, 45f), Color.White);
    });

    /// <summary>The PlayStation pad's Interact button.</summary>
    public static Sprite PsTriangle => psTriangle ??= Disc("PadPsTriangle", PadBody, t =>
    {
        var top = new Vector2(32f, 15f);
        var left = new Vector2(16f, 44f);
        var right = new Vector2(48f, 44f);
        Stroke(t, top, left, PsTriangleGreen);
        Stroke(t, left, right, PsTriangleGreen);
        Stroke(t, right, top, PsTriangleGreen);
    });

    /// <summary>The PlayStation pad's button for the second action: the left bumper.</summary>
    public static Sprite PsL1 => psL1 ??= Bumper("PadPsL1", t =>
    {
        Stroke(t, new Vector2(17f, 20f), new Vector2(17f, 44f), Color.White);
        Stroke(t, new Vector2(17f, 44f), new Vector2(30f, 44f), Color.White);
        Stroke(t, new Vector2(42f, 20f), new Vector2(42f, 44f), Color.White);
        Stroke(t, new Vector2(42f, 20f), new Vector2(36f, 26f), Color.White);
    });

    private static Sprite Disc(string name, Color fill, Action<Texture2D> mark)
    {
        var t = new Texture2D(name, Size, Size);
        t.Fill(Color.Clear);
        const float radius = Size / 2f - 1f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f));
                // A soft one-pixel rim keeps the small disc round on screen.
                var alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (alpha > 0f)
                {
                    t.SetPixel(x, y, fill.WithAlpha(fill.A * alpha));
                }
            }
        }
        mark(t);
        t.Apply();
        return Sprite.Whole(t);
    }

    private static Sprite Bumper(string name, Action<Texture2D> mark)
    {
        var t = new Texture2D(name, Size, Size);
        t.Fill(Color.Clear);
        const float corner = 12f;
        for (var y = 6; y < Size - 6; y++)
        {
            for (var x = 2; x < Size - 2; x++)
            {
                var cx = Math.Clamp(x + 0.5f, 2f + corner, Size - 2f - corner);
                var cy = Math.Clamp(y + 0.5f, 6f + corner, Size - 6f - corner);
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) <= corner)
                {
                    t.SetPixel(x, y, PadBody);
                }
            }
        }
        mark(t);
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>A round-ended line five pixels wide from <paramref name="a"/> to <paramref name="b"/> (texture pixels, y down).</summary>
    private static void Stroke(Texture2D t, Vector2 a, Vector2 b, Color colour)
    {
        const float half = 2.6f;
        var ab = b - a;
        var lengthSquared = Math.Max(ab.LengthSquared(), 1e-6f);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var along = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
                var d = Vector2.Distance(p, a + ab * along);
                var alpha = Math.Clamp(half - d + 0.5f, 0f, 1f);
                if (alpha > 0f)
                {
                    var under = t.GetPixel(x, y);
                    t.SetPixel(x, y, Color.Lerp(under, colour.WithAlpha(1f), alpha).WithAlpha(Math.Max(under.A, alpha)));
                }
            }
        }
    }
}
