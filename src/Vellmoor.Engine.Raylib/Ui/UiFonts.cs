using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using EngineColor = Vellmoor.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib.Ui;

/// <summary>
/// The interface's glyphs in one atlas: CJK glyphs from the interface font and Latin (and every other narrow)
/// glyph from a Latin face, because the CJK font carries no Latin letters or digits. One atlas means mixed text
/// draws without switching textures, and the atlas also holds a white patch that panels and rings are drawn
/// from, so a whole screen of panels and labels goes out in very few batches (each batch is costly on a
/// software renderer). Sizes and positions are window pixels, origin top-left.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    /// <summary>Glyph height in the atlas, near the sizes text is drawn at, so plain bilinear scaling stays crisp.</summary>
    public const int AtlasSize = 36;

    /// <summary>A private-use code point for the white patch shapes are drawn from.</summary>
    private const int WhiteCodePoint = 0xE000;

    private const int Padding = 4;

    private readonly RaylibFontService cjk;
    private Font font;
    private Rectangle white;
    private bool merged;

    public UiFonts(RaylibFontService cjk, string contentFolder)
    {
        this.cjk = cjk;
        font = cjk.Font;
        // Both faces are checked before the native loader sees them; with either unusable, text uses the
        // interface font service's face alone (which has fallen back itself when its own file is the broken one).
        var cjkPath = Path.Combine(contentFolder, "fonts", "DroidSansFallbackFull.ttf");
        var latinPath = Path.Combine(contentFolder, "fonts", "DejaVuSans.ttf");
        if (!FontFileCheck.TryRead(cjkPath, out var cjkData, out var reason))
        {
            Log.Error($"Interface font {cjkPath} cannot be used ({reason}); text uses one face alone.");
            return;
        }
        if (!FontFileCheck.TryRead(latinPath, out var latinData, out reason))
        {
            Log.Error($"Latin face {latinPath} cannot be used ({reason}); text uses the interface font alone, without Latin letters or digits.");
            return;
        }
        merged = Merge(cjkData, latinData);
        if (!merged)
        {
            font = cjk.Font;
        }
    }

    /// <summary>Extra space between glyphs as a fraction of the size (the interface font's setting).</summary>
    public float SpacingFactor => cjk.SpacingFactor;

    public Font Font => font;

    /// <summary>CJK glyphs (and full-width forms) come from the CJK font; everything else from the Latin face.</summary>
    public static bool IsCjk(int codePoint) => codePoint <= char.MaxValue && TextLayout.IsWide((char)codePoint);

    private bool Merge(byte[] cjkData, byte[] latinData)
    {
        var cjkPoints = new List<int>();
        var latinPoints = new List<int>();
        foreach (var c in cjk.CodePoints)
        {
            (IsCjk(c) ? cjkPoints : latinPoints).Add(c);
        }
        foreach (var extra in "·…—–×°±•“”‘’")
        {
            if (!latinPoints.Contains(extra))
            {
                latinPoints.Add(extra);
            }
        }
        var cjkGlyphs = Load(cjkData, cjkPoints, out var cjkCount);
        var latinGlyphs = Load(latinData, latinPoints, out var latinCount);
        if (cjkGlyphs == null || latinGlyphs == null)
        {
            if (cjkGlyphs != null)
            {
                RL.UnloadFontData(cjkGlyphs, cjkCount);
            }
            if (latinGlyphs != null)
            {
                RL.UnloadFontData(latinGlyphs, latinCount);
            }
            Log.Error("Interface font glyphs could not be rasterised; text uses the interface font alone.");
            return false;
        }
        var total = cjkCount + latinCount + 1;
        var all = (GlyphInfo*)RL.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        for (var i = 0; i < cjkCount; i++)
        {
            all[i] = cjkGlyphs[i];
        }
        for (var i = 0; i < latinCount; i++)
        {
            var g = latinGlyphs[i];
            // The Latin face sits a little high against the CJK one at the same pixel height.
            g.OffsetY += AtlasSize / 24;
            all[cjkCount + i] = g;
        }
        all[total - 1] = new GlyphInfo
        {
            Value = WhiteCodePoint,
            AdvanceX = 0,
            Image = RL.GenImageColor(12, 12, Raylib_cs.Color.White),
        };
        // The glyph images now belong to the merged array; free only the two outer arrays.
        RL.MemFree(cjkGlyphs);
        RL.MemFree(latinGlyphs);
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(all, &recs, total, AtlasSize, Padding, 0);
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            RL.UnloadFontData(all, total);
            RL.MemFree(recs);
            return false;
        }
        // Bilinear, not trilinear: mipmapped sampling of every glyph costs a software renderer several ms a frame.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = total,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = all,
        };
        var r = recs[total - 1];
        white = new Rectangle(r.X + 3f, r.Y + 3f, r.Width - 6f, r.Height - 6f);
        Log.Info($"Interface atlas: {cjkCount} CJK and {latinCount} Latin glyphs, {texture.Width}x{texture.Height}.");
        return true;
    }

    private static GlyphInfo* Load(byte[] data, List<int> points, out int count)
    {
        var array = points.ToArray();
        count = array.Length;
        fixed (byte* bytes = data)
        fixed (int* codes = array)
        {
            return RL.LoadFontData(bytes, data.Length, AtlasSize, codes, array.Length, FontType.Default);
        }
    }

    /// <summary>Makes raylib's shapes (panels, rings, sectors) draw from the atlas's white patch, so they share
    /// its batch with the text. Call <see cref="EndShapes"/> before anything else draws.</summary>
    public void BeginShapes()
    {
        if (merged)
        {
            RL.SetShapesTexture(font.Texture, white);
        }
    }

    public void EndShapes()
    {
        if (merged)
        {
            var fallback = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetShapesTexture(fallback, new Rectangle(0f, 0f, 1f, 1f));
        }
    }

    /// <summary>The texture and pixel rectangle of the white patch (the default texture when not merged).</summary>
    public (uint TextureId, Rectangle Region, int Width, int Height) WhitePatch =>
        merged ? (font.Texture.Id, white, font.Texture.Width, font.Texture.Height) : (Rlgl.GetTextureIdDefault(), new Rectangle(0f, 0f, 1f, 1f), 1, 1);

    /// <summary>Advance width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size) =>
        text.IsEmpty ? 0f : RL.MeasureTextEx(font, text.ToString(), size, size * SpacingFactor).X;

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="topLeft"/>, turned by
    /// <paramref name="rotationDegrees"/> (clockwise on screen) about that corner.</summary>
    public void Draw(string text, Vector2 topLeft, float size, EngineColor colour, float rotationDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var tint = new Raylib_cs.Color(colour.R8, colour.G8, colour.B8, colour.A8);
        if (rotationDegrees == 0f)
        {
            RL.DrawTextEx(font, text, topLeft, size, size * SpacingFactor, tint);
        }
        else
        {
            RL.DrawTextPro(font, text, topLeft, Vector2.Zero, rotationDegrees, size, size * SpacingFactor, tint);
        }
    }

    public void Dispose()
    {
        if (merged)
        {
            RL.UnloadFont(font);
            merged = false;
        }
    }
}
