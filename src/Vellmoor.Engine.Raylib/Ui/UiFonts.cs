using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using EngineColor = Vellmoor.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib.Ui;

/// <summary>
/// The interface's two faces: CJK glyphs from the interface font and Latin (and every other narrow) glyph from a
/// Latin face, because the CJK font carries no Latin letters or digits. Text is split into runs by face and
/// drawn run after run on one baseline. Sizes and positions are window pixels, origin top-left.
/// </summary>
public sealed class UiFonts : IDisposable
{
    /// <summary>Atlas glyph height of the Latin face; drawn text is scaled from it with mipmaps.</summary>
    public const int LatinAtlasSize = 40;

    private readonly RaylibFontService cjk;
    private readonly StringBuilder piece = new();
    private Font latin;
    private bool latinLoaded;

    public UiFonts(RaylibFontService cjk, string contentFolder)
    {
        this.cjk = cjk;
        var path = Path.Combine(contentFolder, "fonts", "DejaVuSans.ttf");
        if (!File.Exists(path))
        {
            Log.Error($"Latin interface font {path} is missing; Latin text uses the interface font.");
            latin = cjk.Font;
            return;
        }
        var points = new List<int>();
        foreach (var c in cjk.CodePoints)
        {
            if (!IsCjk(c))
            {
                points.Add(c);
            }
        }
        foreach (var extra in "·…—–×°±™©®€£¥•‹›«»“”‘’")
        {
            if (!points.Contains(extra))
            {
                points.Add(extra);
            }
        }
        var array = points.ToArray();
        latin = RL.LoadFontEx(path, LatinAtlasSize, array, array.Length);
        if (latin.GlyphCount <= 0 || latin.Texture.Id == 0)
        {
            Log.Error($"Latin interface font {path} could not be loaded; Latin text uses the interface font.");
            latin = cjk.Font;
            return;
        }
        latinLoaded = true;
        RL.GenTextureMipmaps(ref latin.Texture);
        RL.SetTextureFilter(latin.Texture, TextureFilter.Trilinear);
    }

    /// <summary>Extra space between glyphs as a fraction of the size (the interface font's setting).</summary>
    public float SpacingFactor => cjk.SpacingFactor;

    /// <summary>CJK glyphs (and full-width forms) come from the interface font; everything else from the Latin face.</summary>
    public static bool IsCjk(int codePoint) => codePoint <= char.MaxValue && TextLayout.IsWide((char)codePoint);

    /// <summary>Advance width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        var spacing = size * SpacingFactor;
        var start = 0;
        var runs = 0;
        while (start < text.Length)
        {
            var wide = TextLayout.IsWide(text[start]);
            var end = start + 1;
            while (end < text.Length && TextLayout.IsWide(text[end]) == wide)
            {
                end++;
            }
            piece.Clear();
            piece.Append(text[start..end]);
            width += RL.MeasureTextEx(wide ? cjk.Font : latin, piece.ToString(), size, spacing).X;
            runs++;
            start = end;
        }
        return width + spacing * Math.Max(0, runs - 1);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="topLeft"/>, turned by
    /// <paramref name="rotationDegrees"/> (clockwise on screen) about that corner.</summary>
    public void Draw(string text, Vector2 topLeft, float size, EngineColor colour, float rotationDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var tint = new Raylib_cs.Color(colour.R8, colour.G8, colour.B8, colour.A8);
        var spacing = size * SpacingFactor;
        var radians = rotationDegrees * (MathF.PI / 180f);
        var along = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var x = 0f;
        var start = 0;
        while (start < text.Length)
        {
            var wide = TextLayout.IsWide(text[start]);
            var end = start + 1;
            while (end < text.Length && TextLayout.IsWide(text[end]) == wide)
            {
                end++;
            }
            var run = text[start..end];
            var font = wide ? cjk.Font : latin;
            // The Latin face sits a little high against the CJK one at the same pixel height.
            var drop = wide || !latinLoaded ? 0f : size * 0.04f;
            var at = topLeft + along * x + new Vector2(-along.Y, along.X) * drop;
            if (rotationDegrees == 0f)
            {
                RL.DrawTextEx(font, run, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, spacing, tint);
            }
            else
            {
                RL.DrawTextPro(font, run, at, Vector2.Zero, rotationDegrees, size, spacing, tint);
            }
            x += RL.MeasureTextEx(font, run, size, spacing).X + spacing;
            start = end;
        }
    }

    public void Dispose()
    {
        if (latinLoaded)
        {
            RL.UnloadFont(latin);
            latinLoaded = false;
        }
    }
}
