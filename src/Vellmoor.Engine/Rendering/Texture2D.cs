namespace Vellmoor.Engine.Rendering;

/// <summary>
/// A texture whose pixels are made in code (facades, windows, road markings): RGBA, 8 bits a channel, row 0 at the
/// top. The renderer uploads it once and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' size {width}x{height} is outside 1..8192.");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Smooth (bilinear, with mipmaps) or blocky (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside [0, 1]; otherwise clamp to the edge.</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var i = (y * Width + x) * 4;
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>Fills a rectangle clipped to the texture.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + width);
        var y1 = Math.Min(Height, y + height);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                SetPixel(px, py, color);
            }
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"Texture2D({Name}, {Width}x{Height})";
}
