using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The desktop machine: a resizable raylib window, device polling into the engine's raw input, the world renderer,
/// the interface font, screen labels, registered 2D overlays and screen captures. Escape is game input (no exit
/// key); the close button becomes a quit request so the store is flushed. Audio is not opened here.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IWindowSizeControl
{
    private readonly RaylibInput input = new();
    private readonly List<IOverlayDrawer> overlays = [];
    private readonly bool keepLastFrame;
    private Image? lastFrame;
    private bool disposed;
    private bool everFocused;
    private readonly bool uncapped;
    private int appliedFrameRate;
    private bool appliedVSync;

    public RaylibPlatform(RaylibPlatformOptions? options = null)
    {
        options ??= new RaylibPlatformOptions();
        keepLastFrame = options.KeepLastFrame;
        NativeLog.Install();
        // Plain arithmetic, made on a worker while the window and its GL context come up.
        var clouds = SkyPass.PrepareClouds();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window (is a display available?).");
        }
        RL.SetWindowMinSize(320, 240);
        RL.SetExitKey(KeyboardKey.Null);
        appliedFrameRate = Math.Max(0, options.TargetFps);
        uncapped = appliedFrameRate == 0;
        RL.SetTargetFPS(appliedFrameRate);
        if (options.Fullscreen)
        {
            RL.ToggleFullscreen();
        }
        Fonts = new RaylibFontService(options.ContentFolder);
        Renderer = new RaylibRenderer(clouds);
        HasFocus = true;
    }

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public void RequestWindowSize(int width, int height)
    {
        if (RL.IsWindowFullscreen())
        {
            Log.Warning($"The window is full screen; the size {width}x{height} is not applied.");
            return;
        }
        RL.SetWindowSize(width, height);
    }

    public bool CloseRequested { get; private set; }

    public bool HasFocus { get; private set; }

    public RaylibFontService Fonts { get; }

    /// <summary>
    /// The interface's merged atlas (CJK plus a Latin face) once the interface drawer is installed; screen labels
    /// use it so Latin letters and digits show too (the CJK font alone has none). The drawer owns and disposes it.
    /// </summary>
    public Ui.UiFonts? LabelFonts
    {
        get => labelFonts;
        set
        {
            labelFonts = value;
            Renderer.TextFonts = value;
        }
    }

    private Ui.UiFonts? labelFonts;

    public RaylibRenderer Renderer { get; }

    /// <summary>Adds a 2D drawer that runs after the cameras every frame, in ascending order.</summary>
    public void AddOverlay(IOverlayDrawer drawer)
    {
        overlays.Add(drawer);
        overlays.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveOverlay(IOverlayDrawer drawer) => overlays.Remove(drawer);

    public void BeginFrame(Application app)
    {
        if (RL.WindowShouldClose())
        {
            CloseRequested = true;
        }
        // A window on a virtual display without a window manager never gets focus; until it has had focus once,
        // count it as focused so the game does not pause itself at start.
        var focused = RL.IsWindowFocused();
        everFocused |= focused;
        HasFocus = focused || !everFocused;
        input.Poll(app.Input);
        ApplyFrameRate(app);
    }

    /// <summary>Follows the game's frame-rate target and vertical sync; an uncapped window stays uncapped.</summary>
    private void ApplyFrameRate(Application app)
    {
        if (uncapped)
        {
            return;
        }
        if (app.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = app.TargetFrameRate;
            RL.SetTargetFPS(appliedFrameRate);
        }
        if (app.VSync != appliedVSync)
        {
            appliedVSync = app.VSync;
            if (appliedVSync)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public void Render(Application app)
    {
        var width = ScreenWidth;
        var height = ScreenHeight;
        RL.BeginDrawing();
        var world = app.GetSystem<RenderWorld>();
        if (!world.Cameras.Any(c => c.TargetTexture is null))
        {
            // Nothing clears the window this frame (no camera, or all draw into textures).
            RL.ClearBackground(Raylib_cs.Color.Black);
        }
        Renderer.DrawCameras(app, width, height);
        DrawLabels(world, width, height);
        foreach (var overlay in overlays.ToArray())
        {
            try
            {
                overlay.Draw(app, this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Overlay {overlay.GetType().Name}");
            }
        }
        var captures = world.Capture.TakePending();
        if (captures.Count > 0 || keepLastFrame)
        {
            // Everything 2D is still in raylib's batch until it is flushed; read back only after that.
            Rlgl.DrawRenderBatchActive();
            if (keepLastFrame)
            {
                if (lastFrame is { } previous)
                {
                    RL.UnloadImage(previous);
                }
                lastFrame = RL.LoadImageFromScreen();
            }
            foreach (var request in captures)
            {
                var written = request.Texture is { } texture ? SaveTexture(texture, request.Path) : SaveScreen(request.Path, request.Scale);
                world.Capture.Complete(request.Path, written);
            }
        }
        RL.EndDrawing();
    }

    private void DrawLabels(RenderWorld world, int width, int height)
    {
        foreach (var label in world.Labels)
        {
            if (string.IsNullOrEmpty(label.Text))
            {
                continue;
            }
            var fontSize = label.FontSize * label.ScaleFor(height);
            var size = LabelFonts is { } merged
                ? new Vector2(merged.Measure(label.Text, fontSize), fontSize)
                : Fonts.Measure(label.Text, fontSize);
            var origin = label.BoxOrigin(width, height, size);
            var topLeft = new Vector2(origin.X, height - origin.Y - size.Y);
            if (label.Shadow)
            {
                var drop = MathF.Max(1f, MathF.Round(fontSize / 13f));
                DrawLabelText(label.Text, topLeft + new Vector2(drop, drop), fontSize, new Rendering.Color(0f, 0f, 0f, 0.6f * label.Color.A));
            }
            DrawLabelText(label.Text, topLeft, fontSize, label.Color);
        }
    }

    private void DrawLabelText(string text, Vector2 topLeft, float size, Rendering.Color color)
    {
        if (LabelFonts is { } merged)
        {
            merged.Draw(text, topLeft, size, color);
        }
        else
        {
            Fonts.Draw(text, topLeft, size, color);
        }
    }

    /// <summary>
    /// Writes the current back buffer to a PNG (call with the batch flushed), enlarged <paramref name="scale"/> times
    /// with bicubic filtering: the frame as drawn, at the size a sharper print or a high-density screen wants.
    /// </summary>
    private static unsafe bool SaveScreen(string path, int scale)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            if (scale > 1)
            {
                RL.ImageResize(&image, image.Width * scale, image.Height * scale);
            }
            return SaveImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes what a camera drew into <paramref name="texture"/> to a PNG at the texture's size.</summary>
    private unsafe bool SaveTexture(Rendering.RenderTexture texture, string path)
    {
        var image = RL.LoadImageFromTexture(Renderer.TextureOf(texture));
        try
        {
            // Render textures are stored bottom row first.
            RL.ImageFlipVertical(&image);
            return SaveImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Encodes the image as PNG and writes it. The bytes are written here rather than by the native exporter, which
    /// reports success for a file a full disk cut to nothing; a file that could not be written whole is removed.
    /// </summary>
    private static unsafe bool SaveImage(Image image, string path)
    {
        byte[] png;
        var size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            var data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                Log.Error($"Screenshot {path}: the frame could not be encoded as PNG.");
                return false;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.MemFree(data);
        }
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(png);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} could not be written: {exception.Message}");
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The unfinished screenshot {path} could not be removed: {cleanup.Message}");
            }
            return false;
        }
    }

    /// <summary>Saves the last drawn frame (needs <see cref="RaylibPlatformOptions.KeepLastFrame"/>).</summary>
    public bool SaveLastFrame(string path)
    {
        if (lastFrame is not { } image)
        {
            Log.Error($"No frame was kept to save to {path}.");
            return false;
        }
        var ok = SaveImage(image, Path.GetFullPath(path));
        if (ok)
        {
            Log.Info($"Screenshot saved to {path}");
        }
        return ok;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (lastFrame is { } image)
        {
            RL.UnloadImage(image);
        }
        Fonts.Dispose();
        Renderer.Dispose();
        RL.CloseWindow();
    }
}
