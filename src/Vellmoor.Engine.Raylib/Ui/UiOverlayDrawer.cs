/*
 * Turns each canvas into a flat list of draw items and paints them with raylib in list order, so
 * later items cover earlier ones. Draw runs once per pass: it sorts the canvases, points raylib's
 * shapes at the font atlas and sends every canvas through DrawCanvas, which picks a method by the
 * graphic's type. Item geometry is in canvas units with y up, and ToWindow and WindowRect convert
 * it to window pixels with y down, using the screenHeight that Draw stores first. The clip
 * rectangle is shared state, changed only through SetClip. Install must run before anything is
 * drawn, and Dispose ends the fonts and textures the drawer owns.
 */
using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using EngineColor = Vellmoor.Engine.Rendering.Color;
using Image = Vellmoor.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using UiRect = Vellmoor.Engine.UI.Rect;

namespace Vellmoor.Engine.Raylib.Ui;

/// <summary>
/// Draws the interface over the finished 3D view: world-space canvases first (farthest first, each flat and
/// facing the camera at its projected origin), then the overlay canvases in ascending sort order. Panels may be
/// rounded, outlined, nine-sliced or filled; text goes through the interface font. Clipping uses the scissor
/// rectangle, so masks are axis-aligned.
/// </summary>
public sealed class UiOverlayDrawer : IOverlayDrawer, IDisposable
{
    private const int Triangles = 4;

    /// <summary>
    /// This list and the ones below are cleared and refilled rather than allocated anew. Its
    /// contents hold for one canvas only, because DrawCanvas clears it before building the next
    /// list.
    /// </summary>
    private readonly List<UiDrawItem> items = [];
    private readonly List<(Canvas Canvas, Matrix3x2 ToScreen, float Depth)> worldCanvases = [];
    private readonly List<Vector2> polygon = [];
    private readonly List<Canvas> overlayCanvases = [];
    private readonly UiTextureCache textures = new();
    private readonly UiFonts fonts;
    /// <summary>
    /// Window height in pixels, needed for every y flip. Draw sets it before any clip or coordinate
    /// is worked out.
    /// </summary>
    private int screenHeight;
    /// <summary>
    /// The scissor rectangle now in force, or null for none. It must mirror raylib's real scissor
    /// state, since SetClip relies on it to decide whether a scissor mode has to be ended.
    /// </summary>
    private UiRect? activeClip;

    /// <summary>After the cameras and screen labels, before any developer overlay.</summary>
    public int Order => 100;

    private UiOverlayDrawer(UiFonts fonts) => this.fonts = fonts;

    /// <summary>Registers the drawer with the platform and gives the interface the real fonts' measurer.
    /// <paramref name="contentFolder"/> defaults to the content folder beside the executable.</summary>
    public static UiOverlayDrawer Install(Application app, RaylibPlatform platform, string? contentFolder = null)
    {
        // One UiFonts instance serves the measurer, the platform's labels and this drawer, so
        // layout widths come from the same glyphs that are drawn. The drawer disposes it, so the
        // others must not use it after that.
        var fonts = new UiFonts(platform.Fonts, contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"));
        var drawer = new UiOverlayDrawer(fonts);
        app.GetSystem<UiSystem>().TextMeasurer = new RaylibTextMeasurer(fonts);
        platform.LabelFonts = fonts;
        platform.AddOverlay(drawer);
        return drawer;
    }

    public void Draw(Application app, RaylibPlatform platform)
    {
        var ui = app.FindSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }
        screenHeight = platform.ScreenHeight;
        worldCanvases.Clear();
        var overlays = overlayCanvases;
        overlays.Clear();
        foreach (var canvas in ui.CanvasesInDrawOrder())
        {
            if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                overlays.Add(canvas);
            }
            else if (ui.TryGetCanvasToScreen(canvas, out var toScreen))
            {
                // Depth serves only to sort the world canvases. Without a main camera each gets 0,
                // and distance then no longer orders them.
                var depth = Rendering.Camera.MainOf(app)?.WorldToScreenPoint(canvas.Transform.Position).Z ?? 0f;
                worldCanvases.Add((canvas, toScreen, depth));
            }
        }
        // The operands are swapped to sort in descending order: depths 3 and 10 come out as 10, 3,
        // so the nearer canvas is painted last and covers the farther one.
        worldCanvases.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        fonts.BeginShapes();
        try
        {
            DrawAll(overlays, platform);
        }
        finally
        {
            // Runs even when a graphic throws. A scissor left on would cut whatever is drawn next,
            // and shapes would go on sampling the font atlas.
            SetClip(null);
            fonts.EndShapes();
        }
    }

    private void DrawAll(List<Canvas> overlays, RaylibPlatform platform)
    {
        foreach (var (canvas, toScreen, _) in worldCanvases)
        {
            DrawCanvas(canvas, toScreen, platform);
        }
        foreach (var canvas in overlays)
        {
            DrawCanvas(canvas, canvas.CanvasToScreen, platform);
        }
    }

    /// <summary>
    /// Items are drawn in the order BuildDrawList gives them. A graphic that is not an image, raw
    /// image or text draws nothing, though its clip is still applied.
    /// </summary>
    private void DrawCanvas(Canvas canvas, Matrix3x2 toScreen, RaylibPlatform platform)
    {
        items.Clear();
        UiSystem.BuildDrawList(canvas, toScreen, items);
        foreach (var item in items)
        {
            SetClip(item.Clip);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case RawImage raw:
                    DrawRawImage(raw, item, platform);
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }
        }
        SetClip(null);
    }

    private void SetClip(UiRect? clip)
    {
        // Changing the scissor flushes raylib's batch, so neighbouring items with the same clip
        // skip the change and stay in one batch.
        if (clip == activeClip)
        {
            return;
        }
        if (activeClip is not null)
        {
            RL.EndScissorMode();
        }
        activeClip = clip;
        if (clip is { } c)
        {
            // The clip has y up and the scissor y down, so the clip's YMax becomes the top edge.
            // Edges round outward to keep partly covered pixels: X 10.4 to XMax 20.2 gives x 10
            // and width 21 - 10 = 11. An inverted clip ends up with size 0, not a negative one.
            var x = (int)MathF.Floor(c.X);
            var top = (int)MathF.Floor(screenHeight - c.YMax);
            RL.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), Math.Max(0, (int)MathF.Ceiling(screenHeight - c.Y) - top));
        }
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The local rectangle in window pixels (top-left origin) for an unrotated item.</summary>
    private Rectangle WindowRect(UiRect local, in UiDrawItem item)
    {
        var a = Vector2.Transform(local.Min, item.LocalToScreen);
        var b = Vector2.Transform(local.Max, item.LocalToScreen);
        // Sorting the corners keeps width and height positive even if the transform mirrors an
        // axis. With a height of 720, a top edge at y 700 lands at window y 20.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 ToWindow(Vector2 local, in UiDrawItem item)
    {
        var s = Vector2.Transform(local, item.LocalToScreen);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    /// <summary>
    /// Turns of up to 0.05 degrees count as none, so float noise in a transform does not push an
    /// item off the axis-aligned paths.
    /// </summary>
    private static bool IsRotated(in UiDrawItem item) => MathF.Abs(item.RotationDegrees) > 0.05f;

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var local = item.LocalRect;
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }
        var colour = ToRaylib(item.Color);
        var scale = item.Scale;
        if (image.Type == ImageType.Filled && image.FillAmount <= 0f)
        {
            return;
        }
        // The pattern reads as "Horizontal or Vertical" as a whole, so all three conditions must
        // hold. Radial fills keep the full rectangle and are cut later.
        if (image.Type == ImageType.Filled && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f)
        {
            local = LinearFill(local, image);
        }
        var sprite = image.Sprite;
        if (sprite?.Texture is { } texture)
        {
            DrawSprite(image, sprite, textures.Get(texture), local, item, colour);
            return;
        }
        if (image.RingThickness > 0f)
        {
            var centre = ToWindow(local.Center, item);
            // The ring is the largest circle that fits the rectangle, and its thickness grows
            // inward. A thickness beyond the radius gives inner radius 0, a solid disc. FillAmount
            // sets the sweep here whatever the image type is.
            var outer = MathF.Min(local.Width, local.Height) * 0.5f * scale;
            var inner = MathF.Max(0f, outer - image.RingThickness * scale);
            var (start, sweep) = RadialSweep(image);
            RL.DrawRing(centre, inner, outer, start, start + sweep, Segments(outer, sweep), colour);
            return;
        }
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            // Dividing the patch's pixels by the atlas size gives texture coordinates from 0 to 1.
            // The patch is white, so the vertex colour shows unchanged.
            var (id, patch, w, h) = fonts.WhitePatch;
            DrawRadialPolygon(image, local, item, id, new UiRect(patch.X / w, patch.Y / h, patch.Width / w, patch.Height / h), colour);
            return;
        }
        if (IsRotated(item))
        {
            var size = local.Size * scale;
            var pivotWindow = ToWindow(Vector2.Zero, item);
            // The destination sits at the item's pivot, local zero, and the origin is the distance
            // from the rectangle's top-left corner to that pivot. With X -50, YMax 20 and scale 2
            // it is (100, 40). The angle is negated because flipping y reverses the direction of
            // turning.
            var origin = new Vector2(-local.X, local.YMax) * scale;
            RL.DrawRectanglePro(new Rectangle(pivotWindow.X, pivotWindow.Y, size.X, size.Y), origin, -item.RotationDegrees, colour);
            return;
        }
        var rect = WindowRect(local, item);
        var radius = image.CornerRadius * scale;
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius > 0.5f && shortest > 1f)
        {
            // raylib takes roundness as a fraction of half the shorter side: radius 8 on a side of
            // 40 gives 0.4. Larger radii stop at 1, fully round ends.
            var roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
            var segments = Math.Clamp((int)(radius / 2f) + 4, 4, 16);
            if (colour.A > 0)
            {
                RL.DrawRectangleRounded(rect, roundness, segments, colour);
            }
            if (image.OutlineWidth > 0f)
            {
                // The outline has a colour of its own, so the group's alpha is multiplied in here.
                // It is drawn even when the fill is fully transparent, which allows outline-only
                // panels.
                var outline = ToRaylib(image.OutlineColor * new EngineColor(1f, 1f, 1f, item.GroupAlpha));
                RL.DrawRectangleRoundedLinesEx(Inset(rect, image.OutlineWidth * scale * 0.5f), roundness, segments, image.OutlineWidth * scale, outline);
            }
            return;
        }
        if (colour.A > 0)
        {
            RL.DrawRectangleRec(rect, colour);
        }
        if (image.OutlineWidth > 0f)
        {
            var outline = ToRaylib(image.OutlineColor * new EngineColor(1f, 1f, 1f, item.GroupAlpha));
            RL.DrawRectangleLinesEx(rect, image.OutlineWidth * scale, outline);
        }
    }

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));

    /// <summary>
    /// Segments grow with radius and sweep: radius 20 over 360 degrees gives 30, and over 90
    /// degrees 7. The limits of 6 and 128 keep small arcs round and large ones affordable.
    /// </summary>
    private static int Segments(float radius, float sweepDegrees) =>
        Math.Clamp((int)(MathF.Abs(sweepDegrees) / 360f * MathF.Max(24f, radius * 1.5f)), 6, 128);

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    private static UiRect LinearFill(UiRect local, Image image)
    {
        var f = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = local.Width * f;
            // Origin 1 keeps the right edge fixed, any other value the left. A width of 200 from X
            // 0 at 0.25 shows 50 units, starting at 150 or at 0.
            return image.FillOrigin == 1 ? new UiRect(local.XMax - w, local.Y, w, local.Height) : local with { Width = w };
        }
        var h = local.Height * f;
        return image.FillOrigin == 1 ? new UiRect(local.X, local.YMax - h, local.Width, h) : local with { Height = h };
    }

    /// <summary>Start angle and signed sweep in raylib's degrees (0 = right, growing clockwise on screen).</summary>
    private static (float Start, float Sweep) RadialSweep(Image image)
    {
        // The mask wraps any origin into 0 to 3: bottom, right, top, left. Bottom is 90 here
        // because raylib's y points down; DrawRadialPolygon uses -90 for the same side because it
        // works with y up.
        var start = (image.FillOrigin & 3) switch
        {
            0 => 90f,
            1 => 0f,
            2 => 270f,
            _ => 180f,
        };
        var sweep = image.FillAmount * 360f;
        return (start, image.FillClockwise ? sweep : -sweep);
    }

    private void DrawSprite(Image image, Sprite sprite, Texture2D texture, UiRect local, in UiDrawItem item, Raylib_cs.Color colour)
    {
        var region = sprite.Region;
        var full = item.LocalRect;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            var uv = new UiRect(region.X / texture.Width, region.Y / texture.Height, region.Width / texture.Width, region.Height / texture.Height);
            DrawRadialPolygon(image, local, item, texture.Id, uv, colour);
            return;
        }
        var source = new Rectangle(region.X, region.Y, region.Width, region.Height);
        if (image.Type == ImageType.Filled && (local.Width < full.Width || local.Height < full.Height))
        {
            // Show the matching part of the sprite, not a squashed whole.
            var fx = full.Width > 0f ? (local.X - full.X) / full.Width : 0f;
            // Measured from the top, because the sprite's rows run downward while local y runs up.
            // A fill from the right at 0.25 gives fx 0.75, so the source is the last quarter of
            // the region.
            var fy = full.Height > 0f ? (full.YMax - local.YMax) / full.Height : 0f;
            source = new Rectangle(region.X + fx * region.Width, region.Y + fy * region.Height,
                region.Width * local.Width / full.Width, region.Height * local.Height / full.Height);
        }
        if (image.PreserveAspect && region.Width > 0f && region.Height > 0f)
        {
            var aspect = region.Width / region.Height;
            // Fits the largest rectangle of the sprite's proportions inside the local one and
            // centres it: a 64x32 region in 100x100 becomes 100x50.
            var w = MathF.Min(local.Width, local.Height * aspect);
            var h = w / aspect;
            local = new UiRect(local.Center.X - w * 0.5f, local.Center.Y - h * 0.5f, w, h);
        }
        var scale = item.Scale;
        var pivot = ToWindow(Vector2.Zero, item);
        var dest = new Rectangle(pivot.X, pivot.Y, local.Width * scale, local.Height * scale);
        var origin = new Vector2(-local.X, local.YMax) * scale;
        var rotation = -item.RotationDegrees;
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)sprite.Border.X,
                Bottom = (int)sprite.Border.Y,
                Right = (int)sprite.Border.Z,
                Top = (int)sprite.Border.W,
                Layout = NPatchLayout.NinePatch,
            };
            RL.DrawTextureNPatch(texture, patch, dest, origin, rotation, colour);
            return;
        }
        RL.DrawTexturePro(texture, source, dest, origin, rotation, colour);
    }

    /// <summary>A radial fill as a triangle fan from the centre to points on the rectangle's edge.</summary>
    private void DrawRadialPolygon(Image image, UiRect local, in UiDrawItem item, uint textureId, UiRect uv, Raylib_cs.Color colour)
    {
        polygon.Clear();
        var centre = local.Center;
        var half = local.Size * 0.5f;
        var origin = (image.FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = image.FillAmount * 360f * (image.FillClockwise ? -1f : 1f);
        // One step for each 5 degrees or part of them, at least 2: a quarter fill sweeps 90
        // degrees in 18 steps and adds 19 points.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        for (var i = 0; i <= steps; i++)
        {
            var a = (origin + sweep * i / steps) * (MathF.PI / 180f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretch the direction until it meets the rectangle's edge.
            var t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? half.X / MathF.Abs(d.X) : float.MaxValue,
                MathF.Abs(d.Y) > 1e-5f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            polygon.Add(centre + d * t);
        }
        // Culling applies when the batch is flushed, so earlier shapes go out before it is turned
        // off, and the fan goes out before it is turned back on. It has to be off because the
        // fan's winding depends on the fill direction.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Begin first: switching the batch to triangles resets its texture, so the texture is set after it.
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < polygon.Count - 1; i++)
        {
            Vertex(centre, local, uv, item);
            Vertex(polygon[i], local, uv, item);
            Vertex(polygon[i + 1], local, uv, item);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Vertex(Vector2 point, UiRect local, UiRect uv, in UiDrawItem item)
    {
        // Maps the local point into the uv rectangle, with v growing downward from the top edge.
        // DrawImage has already turned away empty rectangles, so neither division is by zero. The
        // coordinate must be set before the vertex, which picks it up.
        var u = uv.X + (point.X - local.X) / local.Width * uv.Width;
        var v = uv.Y + (local.YMax - point.Y) / local.Height * uv.Height;
        Rlgl.TexCoord2f(u, v);
        var w = ToWindow(point, item);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    private void DrawRawImage(RawImage raw, in UiDrawItem item, RaylibPlatform platform)
    {
        var local = item.LocalRect;
        var colour = ToRaylib(item.Color);
        Texture2D texture;
        Rectangle source;
        var uv = raw.UvRect;
        if (raw.Texture is { } target)
        {
            texture = platform.Renderer.TextureOf(target);
            // Render targets are stored bottom row first: a negative height flips them upright.
            source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
        }
        else if (raw.Image is { } image)
        {
            texture = textures.Get(image);
            // UvRect counts y from the bottom, while image rows start at the top. A uv of Y 0 and
            // height 0.25 on a 400-pixel texture reads rows 300 to 400.
            source = new Rectangle(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        }
        else
        {
            RL.DrawRectangleRec(WindowRect(local, item), colour);
            return;
        }
        var scale = item.Scale;
        var pivot = ToWindow(Vector2.Zero, item);
        var dest = new Rectangle(pivot.X, pivot.Y, local.Width * scale, local.Height * scale);
        RL.DrawTexturePro(texture, source, dest, new Vector2(-local.X, local.YMax) * scale, -item.RotationDegrees, colour);
    }

    private void DrawText(Text text, in UiDrawItem item)
    {
        var layout = text.LayoutFor(item.LocalRect.Size);
        if (layout.Runs.Count == 0)
        {
            return;
        }
        var local = item.LocalRect;
        var scale = item.Scale;
        var size = layout.FontSize * scale;
        if (size < 1f)
        {
            return;
        }
        // Centres the glyphs in their line: a line height of 25 with size 20 moves them down by
        // 2.5.
        var glyphOffset = (layout.LineHeight - layout.FontSize) * 0.5f;
        var rotated = IsRotated(item);
        var shadow = text.ShadowColor;
        foreach (var run in text.VisibleRunsFor(layout))
        {
            var topLeft = ToWindow(new Vector2(local.X + run.Position.X, local.YMax - run.Position.Y - glyphOffset), item);
            // Whole pixels keep the bilinear-filtered glyphs from blurring between two pixels.
            topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
            // A tagged run replaces the item's colour but is still multiplied by its alpha, so it
            // fades along with the rest.
            var colour = run.Color is { } tagged ? tagged with { A = tagged.A * item.Color.A } : item.Color;
            if (shadow is { } s && s.A > 0f)
            {
                // The shadow goes down first so the text covers it. Its offset is at least one
                // pixel: size 48 gives 3, size 12 gives 1.
                var offset = MathF.Max(1f, MathF.Round(size / 16f));
                DrawRun(run.Text, topLeft + new Vector2(offset, offset), size, s with { A = s.A * item.Color.A }, rotated, item, run.Bold);
            }
            DrawRun(run.Text, topLeft, size, colour, rotated, item, run.Bold);
        }
    }

    private void DrawRun(string text, Vector2 topLeft, float size, EngineColor colour, bool rotated, in UiDrawItem item, bool bold)
    {
        // Exactly 0 makes UiFonts.Draw take its plain, unrotated path.
        var rotation = rotated ? -item.RotationDegrees : 0f;
        fonts.Draw(text, topLeft, size, colour, rotation);
        if (bold)
        {
            // Bold is a second copy moved right by at least a pixel, 2 at size 56. The layout
            // width is not changed by it.
            fonts.Draw(text, topLeft + new Vector2(MathF.Max(1f, size / 28f), 0f), size, colour, rotation);
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
