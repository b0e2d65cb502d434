/*
 * Paints the facade atlas and the ground textures pixel by pixel from a seed. Facades has DrawBand
 * paint an upper and a ground band for each style, with Fill laying noisy plain walls and Window
 * adding framed glass. FacadeBand gives wall quads the v range of a band, so it and the painter
 * must agree on the order of the bands. Asphalt, Paving and Grass stand alone, each with its own
 * generator, and no state is kept between calls.
 */
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The procedural textures of the city. Facades share one atlas of horizontal bands, one window bay wide and one
/// floor high: upper floors and ground floor for each facade style. A facade quad covers one floor and repeats
/// its band across the bays, so every building draws with the same material.
/// </summary>
internal static class CityTextures
{
    /// <summary>
    /// Style 5 is drawn by the default case of DrawBand, so a new style needs its own case as well
    /// as a higher count here.
    /// </summary>
    public const int FacadeStyles = 6;
    /// <summary>
    /// Patterns must repeat a whole number of times across this width, or a seam shows between
    /// bays: bricks repeat every 16 pixels and corrugation every 8, and both divide 64.
    /// </summary>
    public const int BandPixels = 64;
    /// <summary>
    /// Rows cut from each end of a band's v range, so that texture filtering at a floor's edge does
    /// not blend in the neighbouring band.
    /// </summary>
    private const int Pad = 3;

    /// <summary>Texture v range of a band (ground floor or upper floors of a style), inside its padding.</summary>
    public static (float V0, float V1) FacadeBand(int style, bool groundFloor)
    {
        // Upper floors take the even bands and ground floors the odd ones; a style out of range
        // falls to the nearest valid one. Style 1 at ground level is band 3, so its range is (192
        // + 3) / 768 to (256 − 3) / 768, about 0.254 to 0.329.
        var band = Math.Clamp(style, 0, FacadeStyles - 1) * 2 + (groundFloor ? 1 : 0);
        var height = (float)(FacadeStyles * 2 * BandPixels);
        return ((band * BandPixels + Pad) / height, ((band + 1) * BandPixels - Pad) / height);
    }

    public static Texture2D Facades(int seed)
    {
        var random = new EngineRandom(seed);
        var t = new Texture2D("Facades", BandPixels, FacadeStyles * 2 * BandPixels);
        // One generator serves the bands in turn, so an extra draw in one band changes the noise
        // of those after it. The rising order matters too: a window reaching the foot of its band
        // puts two rows of frame into the next band, which then paints over them.
        for (var style = 0; style < FacadeStyles; style++)
        {
            for (var ground = 0; ground < 2; ground++)
            {
                var y0 = (style * 2 + ground) * BandPixels;
                DrawBand(t, y0, style, ground == 1, random);
            }
        }
        t.Apply();
        return t;
    }

    private static readonly Color Glass = new(0.30f, 0.38f, 0.46f);
    private static readonly Color GlassLight = new(0.52f, 0.62f, 0.70f);
    private static readonly Color Frame = new(0.93f, 0.93f, 0.90f);

    /// <summary>
    /// Each case first covers the whole 64 by 64 band, then lays details over it, so later calls
    /// win where rectangles overlap. y0 is the band's first row in the atlas.
    /// </summary>
    private static void DrawBand(Texture2D t, int y0, int style, bool ground, EngineRandom random)
    {
        const int s = BandPixels;
        // Rows are drawn top first: row y0 is the top of the floor (texture row 0 is the top).
        switch (style)
        {
            case 0: // brick
            {
                for (var y = 0; y < s; y++)
                {
                    for (var x = 0; x < s; x++)
                    {
                        // Courses are 8 rows high with a joint on the first row, and every second
                        // course shifts by 8 pixels: row 1 has upright joints at x = 0, 16, 32 and
                        // 48, row 9 at x = 8, 24, 40 and 56.
                        var mortar = y % 8 == 0 || (x + (y / 8 % 2) * 8) % 16 == 0;
                        var k = mortar ? 0.82f : 0.64f + random.Range(0f, 0.08f);
                        t.SetPixel(x, y0 + y, new Color(k, k * 0.96f, k * 0.94f));
                    }
                }
                if (ground)
                {
                    Window(t, y0, 10, 14, 44, 50, true);
                }
                else
                {
                    Window(t, y0, 16, 14, 32, 34, false);
                    t.FillRect(14, y0 + 48, 36, 3, Frame);
                }
                break;
            }
            case 1: // plaster
            {
                Fill(t, y0, new Color(0.94f, 0.93f, 0.90f), random, 0.03f);
                if (ground)
                {
                    Window(t, y0, 6, 16, 24, 48, false);
                    t.FillRect(36, y0 + 14, 20, 50, new Color(0.42f, 0.30f, 0.22f));
                }
                else
                {
                    Window(t, y0, 14, 12, 36, 36, false);
                    t.FillRect(11, y0 + 48, 42, 4, new Color(0.80f, 0.78f, 0.74f));
                }
                break;
            }
            case 2: // glass curtain wall
            {
                for (var y = 0; y < s; y++)
                {
                    var g = Color.Lerp(GlassLight, Glass, y / (float)s);
                    t.FillRect(0, y0 + y, s, 1, g);
                }
                t.FillRect(0, y0, s, 5, new Color(0.80f, 0.82f, 0.84f));
                t.FillRect(0, y0, 3, s, new Color(0.85f, 0.86f, 0.88f));
                t.FillRect(32, y0, 2, s, new Color(0.75f, 0.77f, 0.80f));
                if (ground)
                {
                    // A shop front per bay: fascia, display window, and a glazed door with its push bar.
                    t.FillRect(0, y0 + 5, s, 9, new Color(0.22f, 0.24f, 0.27f));
                    t.FillRect(0, y0 + 58, s, 6, new Color(0.55f, 0.56f, 0.58f));
                    Window(t, y0, 4, 18, 30, 38, true);
                    t.FillRect(40, y0 + 16, 20, 42, new Color(0.20f, 0.22f, 0.25f));
                    Window(t, y0, 43, 19, 14, 39, true);
                    t.FillRect(44, y0 + 38, 12, 2, new Color(0.75f, 0.76f, 0.78f));
                }
                break;
            }
            case 3: // stone offices
            {
                Fill(t, y0, new Color(0.86f, 0.84f, 0.80f), random, 0.04f);
                if (ground)
                {
                    // Display window and a panelled door under a dark fascia.
                    Window(t, y0, 4, 14, 34, 44, true);
                    t.FillRect(0, y0 + 6, s, 6, new Color(0.30f, 0.26f, 0.24f));
                    t.FillRect(43, y0 + 14, 17, 48, new Color(0.36f, 0.24f, 0.17f));
                    t.FillRect(45, y0 + 17, 13, 18, new Color(0.42f, 0.30f, 0.22f));
                    t.FillRect(45, y0 + 39, 13, 20, new Color(0.42f, 0.30f, 0.22f));
                    t.FillRect(55, y0 + 36, 2, 3, new Color(0.85f, 0.75f, 0.40f));
                }
                else
                {
                    Window(t, y0, 8, 10, 22, 40, false);
                    Window(t, y0, 34, 10, 22, 40, false);
                }
                break;
            }
            case 4: // pavilion and shop fronts
            {
                Fill(t, y0, new Color(0.92f, 0.92f, 0.92f), random, 0.02f);
                Window(t, y0, 2, 8, 60, 56, true);
                break;
            }
            default: // corrugated sheds
            {
                for (var y = 0; y < s; y++)
                {
                    for (var x = 0; x < s; x++)
                    {
                        // A full wave takes 8 pixels, so 8 ridges fit the band, and the grey runs
                        // from 0.68 to 0.88.
                        var k = 0.78f + 0.1f * MathF.Sin(x * MathF.PI / 4f);
                        t.SetPixel(x, y0 + y, new Color(k, k, k));
                    }
                }
                if (!ground)
                {
                    // A band of windows under the eaves of every storey above the loading doors.
                    Window(t, y0, 8, 14, 48, 18, false);
                }
                else
                {
                    t.FillRect(10, y0 + 20, 44, 44, new Color(0.45f, 0.47f, 0.50f));
                    for (var y = 22; y < s; y += 4)
                    {
                        t.FillRect(10, y0 + y, 44, 1, new Color(0.35f, 0.36f, 0.38f));
                    }
                }
                break;
            }
        }
    }

    private static void Fill(Texture2D t, int y0, Color c, EngineRandom random, float noise)
    {
        for (var y = 0; y < BandPixels; y++)
        {
            for (var x = 0; x < BandPixels; x++)
            {
                t.SetPixel(x, y0 + y, c * (1f - random.Range(0f, noise)));
            }
        }
    }

    /// <summary>
    /// The rectangle is the glass; the frame reaches two pixels beyond it on each side, so the
    /// caller must leave that room. The frame is filled first and the glass drawn over it. Panes
    /// other than shop windows get a bar down the middle, at x = 31 and 32 for a pane 32 wide
    /// starting at 16.
    /// </summary>
    private static void Window(Texture2D t, int y0, int x, int y, int w, int h, bool shop)
    {
        t.FillRect(x - 2, y0 + y - 2, w + 4, h + 4, Frame);
        for (var row = 0; row < h; row++)
        {
            var g = Color.Lerp(GlassLight, Glass, row / (float)h);
            t.FillRect(x, y0 + y + row, w, 1, g);
        }
        if (!shop)
        {
            t.FillRect(x + w / 2 - 1, y0 + y, 2, h, Frame);
        }
    }

    public static Texture2D Asphalt(int seed)
    {
        var random = new EngineRandom(seed);
        var t = new Texture2D("Asphalt", 128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var k = 0.9f + random.Range(-0.08f, 0.08f);
                t.SetPixel(x, y, new Color(k, k, k));
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D Paving(int seed)
    {
        var random = new EngineRandom(seed);
        var t = new Texture2D("Paving", 128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                // Slabs are 32 pixels square. Joints lie only on a slab's first row and column, so
                // repeats of the texture meet in a single joint line.
                var joint = x % 32 == 0 || y % 32 == 0;
                var k = joint ? 0.72f : 0.93f + random.Range(-0.04f, 0.04f);
                t.SetPixel(x, y, new Color(k, k, k));
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D Grass(int seed)
    {
        var random = new EngineRandom(seed);
        var t = new Texture2D("Grass", 128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var k = 0.85f + random.Range(-0.15f, 0.15f);
                // One value scales all three channels, so grass varies in brightness from 0.70 to
                // 1.00 while its green tint stays the same.
                t.SetPixel(x, y, new Color(k * 0.95f, k, k * 0.9f));
            }
        }
        t.Apply();
        return t;
    }
}
