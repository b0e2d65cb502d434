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
/// Text is drawn from an atlas rasterised near the size it is drawn at — one per size band, rasterised on workers from
/// the start and put on the GPU the first time the band is needed — because a CJK glyph scaled down far from its
/// atlas size loses strokes and one scaled up blurs.
/// Layout always measures with the main atlas, so a line keeps its width whichever band draws it.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    /// <summary>Glyph height in the atlas, near the sizes text is drawn at, so plain bilinear scaling stays crisp.</summary>
    public const int AtlasSize = 36;

    /// <summary>A private-use code point for the white patch shapes are drawn from.</summary>
    private const int WhiteCodePoint = 0xE000;

    private const int Padding = 4;

    /// <summary>Glyph heights of the extra atlases; text uses the smallest band at least about as tall as it is drawn.</summary>
    public static readonly int[] SizeBands = [14, 20, 28, 48, 64, 88];

    private readonly RaylibFontService cjk;
    private readonly Dictionary<int, Font> bands = [];
    private readonly Dictionary<int, Task<PreparedAtlas?>> preparing = [];
    private readonly List<int> cjkPoints = [];
    private readonly List<int> latinPoints = [];
    private byte[] cjkBytes = [];
    private byte[] latinBytes = [];
    private Font font;
    private Rectangle white;
    private bool merged;

    public UiFonts(RaylibFontService cjk, string contentFolder)
    {
        this.cjk = cjk;
        // Both faces are checked before the native loader sees them; with either unusable, text uses the
        // interface font service's face alone (which has fallen back itself when its own file is the broken one).
        var cjkPath = Path.Combine(contentFolder, "fonts", "DroidSansFallbackFull.ttf");
        var latinPath = Path.Combine(contentFolder, "fonts", "DejaVuSans.ttf");
        if (!FontFileCheck.TryRead(cjkPath, out var cjkData, out var reason))
        {
            Log.Error($"Interface font {cjkPath} cannot be used ({reason}); text uses one face alone.");
            font = cjk.Font;
            return;
        }
        if (!FontFileCheck.TryRead(latinPath, out var latinData, out reason))
        {
            Log.Error($"Latin face {latinPath} cannot be used ({reason}); text uses the interface font alone, without Latin letters or digits.");
            font = cjk.Font;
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
        cjkBytes = cjkData;
        latinBytes = latinData;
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
        if (Build(AtlasSize) is not { } main)
        {
            return false;
        }
        font = main;
        foreach (var band in SizeBands)
        {
            preparing[band] = Task.Run(() => Prepare(band));
        }
        var r = font.Recs[font.GlyphCount - 1];
        white = new Rectangle(r.X + 3f, r.Y + 3f, r.Width - 6f, r.Height - 6f);
        Log.Info($"Interface atlas: {cjkPoints.Count} CJK and {latinPoints.Count} Latin glyphs, {font.Texture.Width}x{font.Texture.Height}.");
        return true;
    }

    /// <summary>Both faces' glyphs rasterised at <paramref name="atlasSize"/> pixels into one atlas with a white patch.</summary>
    private Font? Build(int atlasSize) => Prepare(atlasSize) is { } atlas ? Upload(atlas) : null;

    /// <summary>The glyphs of both faces and the atlas image of one size, not yet on the GPU.</summary>
    private readonly struct PreparedAtlas(int size, GlyphInfo* glyphs, int count, Rectangle* recs, Raylib_cs.Image image)
    {
        public int Size { get; } = size;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public int Count { get; } = count;
        public Rectangle* Recs { get; } = recs;
        public Raylib_cs.Image Image { get; } = image;

        public void Free()
        {
            RL.UnloadImage(Image);
            RL.UnloadFontData(Glyphs, Count);
            RL.MemFree(Recs);
        }
    }

    /// <summary>
    /// The CPU half of an atlas: rasterising both faces and packing the image. It touches no GPU state, so the size
    /// bands are made on workers while the game starts and only their upload waits for the first text that needs one.
    /// </summary>
    private PreparedAtlas? Prepare(int atlasSize)
    {
        var cjkGlyphs = Load(cjkBytes, cjkPoints, atlasSize, out var cjkCount);
        var latinGlyphs = Load(latinBytes, latinPoints, atlasSize, out var latinCount);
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
            Log.Error($"Interface font glyphs could not be rasterised at {atlasSize} px; text uses the interface font alone.");
            return null;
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
            g.OffsetY += atlasSize / 24;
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
        var atlas = RL.GenImageFontAtlas(all, &recs, total, atlasSize, Padding, 0);
        return new PreparedAtlas(atlasSize, all, total, recs, atlas);
    }

    /// <summary>The GPU half: the atlas image becomes the font's texture (main thread).</summary>
    private static Font? Upload(PreparedAtlas atlas)
    {
        var texture = RL.LoadTextureFromImage(atlas.Image);
        RL.UnloadImage(atlas.Image);
        if (texture.Id == 0)
        {
            RL.UnloadFontData(atlas.Glyphs, atlas.Count);
            RL.MemFree(atlas.Recs);
            return null;
        }
        // Bilinear, not trilinear: mipmapped sampling of every glyph costs a software renderer several ms a frame.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = atlas.Size,
            GlyphCount = atlas.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
    }

    private static GlyphInfo* Load(byte[] data, List<int> points, int atlasSize, out int count)
    {
        var array = points.ToArray();
        count = array.Length;
        fixed (byte* bytes = data)
        fixed (int* codes = array)
        {
            return RL.LoadFontData(bytes, data.Length, atlasSize, codes, array.Length, FontType.Default);
        }
    }

    /// <summary>The size band an atlas is drawn from for text <paramref name="size"/> pixels high (0: the main atlas).</summary>
    public static int BandFor(float size)
    {
        // The main atlas serves from just above the band below it to a little above its own size.
        if (size > SizeBands[2] * 1.05f && size <= AtlasSize * 1.15f)
        {
            return 0;
        }
        foreach (var band in SizeBands)
        {
            if (band >= size * 0.95f)
            {
                return band;
            }
        }
        return SizeBands[^1];
    }

    /// <summary>The atlas to draw text of <paramref name="size"/> pixels from, made on first use.</summary>
    public Font AtlasFor(float size) => FontFor(size);

    private Font FontFor(float size)
    {
        var band = merged ? BandFor(size) : 0;
        if (band == 0)
        {
            return font;
        }
        if (!bands.TryGetValue(band, out var found))
        {
            // A band that cannot be made falls back to the main atlas, once.
            found = (TakePrepared(band) is { } atlas ? Upload(atlas) : Build(band)) ?? font;
            bands[band] = found;
        }
        return found;
    }

    /// <summary>The band's atlas made on a worker (waiting for it if it is not done yet), or none when its making failed.</summary>
    private PreparedAtlas? TakePrepared(int band)
    {
        if (!preparing.Remove(band, out var task))
        {
            return null;
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Preparing the {band} px interface atlas on a worker; making it here instead");
            return null;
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
        var face = FontFor(size);
        if (rotationDegrees == 0f)
        {
            RL.DrawTextEx(face, text, topLeft, size, size * SpacingFactor, tint);
        }
        else
        {
            RL.DrawTextPro(face, text, topLeft, Vector2.Zero, rotationDegrees, size, size * SpacingFactor, tint);
        }
    }

    public void Dispose()
    {
        foreach (var band in preparing.Keys.ToArray())
        {
            TakePrepared(band)?.Free();
        }
        if (merged)
        {
            foreach (var band in bands.Values)
            {
                if (band.Texture.Id != font.Texture.Id)
                {
                    RL.UnloadFont(band);
                }
            }
            bands.Clear();
            RL.UnloadFont(font);
            merged = false;
        }
    }
}
