/*
 * Decodes an image file through raylib into a managed byte array and measures it, so that tests
 * can judge a game picture by counts and thresholds. Load is the only way to get an instance,
 * since the constructor is private, and it frees raylib's memory before returning. Count and
 * Changed read through Pixel, while DistinctColours walks the bytes directly; all three ignore
 * alpha.
 */
using Raylib_cs;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>A decoded PNG as RGBA bytes, row 0 at the top, with a few questions tests ask of game screens.</summary>
public sealed class Screenshot
{
    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // Raylib reports a failed load as an image of zero size instead of throwing. Refusing it
        // here also means Changed has at least one sample to divide by.
        if (image.Width == 0 || image.Height == 0)
        {
            throw new InvalidOperationException($"{path} is not a readable image.");
        }
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // LoadImageColors yields four bytes per pixel whatever the file's own format,
                // hence the factor 4. The copy must come before the finally blocks release the
                // native memory.
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
                return new Screenshot(image.Width, image.Height, bytes);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Pixels in a rectangle (top-left origin) for which <paramref name="test"/> holds.</summary>
    public int Count(Func<byte, byte, byte, bool> test, int x0 = 0, int y0 = 0, int width = int.MaxValue, int height = int.MaxValue)
    {
        // The width is capped before x0 is added, because x0 plus the default int.MaxValue would
        // overflow. On an 800-pixel image, x0 = 400 and width = 160 cover columns 400 to 559.
        var x1 = Math.Min(Width, x0 + Math.Min(width, Width));
        var y1 = Math.Min(Height, y0 + Math.Min(height, Height));
        var n = 0;
        for (var y = Math.Max(0, y0); y < y1; y++)
        {
            for (var x = Math.Max(0, x0); x < x1; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (test(r, g, b))
                {
                    n++;
                }
            }
        }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        }
        return set.Count;
    }

    /// <summary>How different two screenshots are: the share of sampled pixels (every 8th in each direction) that changed clearly.</summary>
    public static double Changed(Screenshot a, Screenshot b)
    {
        var changed = 0;
        var total = 0;
        // The grid comes from a alone, so b must have the same size. A 1280 × 720 picture gives
        // 160 × 90 = 14400 samples.
        for (var y = 0; y < a.Height; y += 8)
        {
            for (var x = 0; x < a.Width; x += 8)
            {
                var (r1, g1, b1) = a.Pixel(x, y);
                var (r2, g2, b2) = b.Pixel(x, y);
                total++;
                // The three channel differences are summed: 20 on each makes 60 and does not
                // count, 21 on each makes 63 and does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60)
                {
                    changed++;
                }
            }
        }
        return (double)changed / total;
    }
}
