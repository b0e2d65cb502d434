using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using EngineCamera = Vellmoor.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Draws the world's texts as glyph quads from the interface atlases, after the solid world: depth tested, not
/// written. A text seen from behind is skipped, so no sign ever shows mirrored writing; a sign readable from both
/// sides carries two texts. Each text picks the atlas of the size it appears on screen, and its colour is fogged
/// by its distance on the CPU (the batch's shader has no fog).
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    public int Drawn { get; private set; }

    public void Draw(RenderWorld world, EngineCamera camera, Frustum frustum, Ui.UiFonts? fonts, int screenHeight)
    {
        Drawn = 0;
        var texts = world.Texts;
        if (texts.Count == 0 || fonts is null)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var pixelsPerMetreAtOne = screenHeight / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        var settings = world.Settings;
        var fog = settings.FogColor;
        var began = false;
        uint texture = 0;
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text.Text) || text.HeightMetres <= 0f)
            {
                continue;
            }
            var toWorld = text.Transform.LocalToWorldMatrix;
            var centre = text.Transform.Position;
            var distance = Vector3.Distance(centre, eye);
            // Read from behind: the reader looks along the text's forward, so its forward points away from them.
            if (distance > text.MaxDistanceMetres || Vector3.Dot(text.Transform.Forward, centre - eye) <= 0f)
            {
                continue;
            }
            var width = fonts.Measure(text.Text, 100f) / 100f * text.HeightMetres;
            var height = text.HeightMetres;
            if (text.MaxWidthMetres > 0f && width > text.MaxWidthMetres)
            {
                height *= text.MaxWidthMetres / width;
                width = text.MaxWidthMetres;
            }
            var bounds = new Mathematics.Bounds(centre, new Vector3(width + height));
            if (!frustum.Intersects(bounds))
            {
                continue;
            }
            var font = fonts.AtlasFor(height * pixelsPerMetreAtOne / MathF.Max(0.1f, distance));
            if (!began || font.Texture.Id != texture)
            {
                if (began)
                {
                    Rlgl.End();
                }
                else
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                }
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(font.Texture.Id);
                texture = font.Texture.Id;
                began = true;
            }
            var keep = settings.FogFactor(distance);
            var c = text.Color;
            Rlgl.Color4f(fog.R + (c.R - fog.R) * keep, fog.G + (c.G - fog.G) * keep, fog.B + (c.B - fog.B) * keep, c.A);
            Emit(font, text.Text, fonts.SpacingFactor, width, height, toWorld);
            Drawn++;
        }
        if (began)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The glyph quads of one line, centred on the text's origin, in world space.</summary>
    private static void Emit(Font font, string line, float spacingFactor, float width, float height, Matrix4x4 toWorld)
    {
        var scale = height / font.BaseSize;
        var padding = font.GlyphPadding;
        var texWidth = (float)font.Texture.Width;
        var texHeight = (float)font.Texture.Height;
        var pen = -width * 0.5f;
        var top = height * 0.5f;
        for (var i = 0; i < line.Length; i++)
        {
            int codePoint = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length)
            {
                codePoint = char.ConvertToUtf32(line[i], line[++i]);
            }
            var index = RL.GetGlyphIndex(font, codePoint);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (codePoint != ' ')
            {
                var x0 = pen + (glyph.OffsetX - padding) * scale;
                var y0 = top - (glyph.OffsetY - padding) * scale;
                var x1 = x0 + (rec.Width + 2 * padding) * scale;
                var y1 = y0 - (rec.Height + 2 * padding) * scale;
                var u0 = (rec.X - padding) / texWidth;
                var v0 = (rec.Y - padding) / texHeight;
                var u1 = (rec.X + rec.Width + padding) / texWidth;
                var v1 = (rec.Y + rec.Height + padding) / texHeight;
                Vertex(toWorld, x0, y0, u0, v0);
                Vertex(toWorld, x0, y1, u0, v1);
                Vertex(toWorld, x1, y1, u1, v1);
                Vertex(toWorld, x1, y0, u1, v0);
            }
            var advance = glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
            pen += advance * scale + height * spacingFactor;
        }
    }

    private static void Vertex(Matrix4x4 toWorld, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
