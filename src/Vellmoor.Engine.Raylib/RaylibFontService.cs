using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;
using RlColor = Raylib_cs.Color;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The interface font: one TTF loaded into a glyph atlas over exactly the code points the game can show — ASCII,
/// the committed list of every non-ASCII character in the sources and content (<c>content/fonts/charset.txt</c>),
/// and any further ones found in the content's JSON files at start-up. Characters outside the atlas draw as the
/// font's fallback glyph. Coordinates are window pixels from the top-left, as raylib draws. Main thread only,
/// after the window is open.
/// </summary>
public sealed class RaylibFontService : IDisposable
{
    /// <summary>Atlas glyph height in pixels; text is drawn scaled from it.</summary>
    public const int AtlasSize = 48;

    private Font font;
    private byte[]? fileData;
    private bool made;
    private bool loaded;

    public RaylibFontService(string contentFolder)
    {
        var cjkPath = Path.Combine(contentFolder, "fonts", "DroidSansFallbackFull.ttf");
        var latinPath = Path.Combine(contentFolder, "fonts", "DejaVuSans.ttf");
        CodePoints = CollectCodePoints(contentFolder);
        // The native loader trusts every offset in a font file: only a file that passed the check reaches it.
        // Without the interface font the Latin face draws what it has; without either, the built-in ASCII font.
        if (!FontFileCheck.TryRead(cjkPath, out var data, out var reason))
        {
            if (FontFileCheck.TryRead(latinPath, out var latin, out var latinReason))
            {
                Log.Error($"Interface font {cjkPath} cannot be used ({reason}); text falls back to {latinPath}, without Chinese characters.");
                data = latin;
            }
            else
            {
                Log.Error($"Interface font {cjkPath} cannot be used ({reason}), nor {latinPath} ({latinReason}); text falls back to the built-in ASCII font.");
                font = Raylib_cs.Raylib.GetFontDefault();
                made = true;
                return;
            }
        }
        fileData = data;
    }

    /// <summary>
    /// The face's atlas, rasterised the first time it is asked for: the interface draws from its own merged atlases,
    /// so with both faces sound this one is drawn only by screen labels made before the interface is installed.
    /// </summary>
    public Font Font
    {
        get
        {
            if (!made)
            {
                Make();
            }
            return font;
        }
    }

    private void Make()
    {
        made = true;
        var points = CodePoints.ToArray();
        font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", fileData!, AtlasSize, points, points.Length);
        fileData = null;
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Log.Error("Interface font could not be loaded; text falls back to the built-in ASCII font.");
            font = Raylib_cs.Raylib.GetFontDefault();
            return;
        }
        loaded = true;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Log.Info($"Interface font loaded with {points.Length} code points.");
    }

    /// <summary>The code points in the atlas, ascending.</summary>
    public IReadOnlyCollection<int> CodePoints { get; }

    /// <summary>Extra space between glyphs, as a fraction of the size.</summary>
    public float SpacingFactor { get; set; } = 0.02f;

    /// <summary>Width and height in pixels of <paramref name="text"/> drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0f, size) : Raylib_cs.Raylib.MeasureTextEx(Font, text, size, size * SpacingFactor);

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/> (window pixels).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Rendering.Color color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Raylib_cs.Raylib.DrawTextEx(Font, text, topLeft, size, size * SpacingFactor, ToRaylib(color));
    }

    public static RlColor ToRaylib(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>ASCII, the committed charset and every non-ASCII character of the content's JSON files.</summary>
    public static SortedSet<int> CollectCodePoints(string contentFolder)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        var charset = Path.Combine(contentFolder, "fonts", "charset.txt");
        try
        {
            AddNonAscii(set, RegularFile.ReadAllText(charset, MaxScannedFileBytes));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Character list {charset} cannot be read ({exception.Message}); only ASCII and the content's own characters are in the font atlas.");
        }
        foreach (var file in ContentJsonFiles(contentFolder))
        {
            try
            {
                AddNonAscii(set, RegularFile.ReadAllText(file, MaxScannedFileBytes));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not read {file} for font characters: {exception.Message}");
            }
        }
        return set;
    }

    /// <summary>The largest content file scanned for characters; bigger ones are logged and skipped.</summary>
    private const long MaxScannedFileBytes = 16 << 20;

    /// <summary>
    /// Every JSON file under the content folder. Linked folders are not entered, so a link that points back up the
    /// tree cannot make the walk endless; linked files are read like any other.
    /// </summary>
    private static IEnumerable<string> ContentJsonFiles(string contentFolder)
    {
        if (!Directory.Exists(contentFolder))
        {
            return [];
        }
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = false,
            IgnoreInaccessible = true,
            AttributesToSkip = 0,
        };
        var folderOptions = new EnumerationOptions
        {
            RecurseSubdirectories = false,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        var found = new List<string>();
        var pending = new Stack<string>([contentFolder]);
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            try
            {
                found.AddRange(Directory.EnumerateFiles(folder, "*.json", options));
                foreach (var sub in Directory.EnumerateDirectories(folder, "*", folderOptions))
                {
                    pending.Push(sub);
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not look through {folder} for font characters: {exception.Message}");
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static void AddNonAscii(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value > 127 && !Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune))
            {
                set.Add(rune.Value);
            }
        }
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            loaded = false;
        }
    }
}
