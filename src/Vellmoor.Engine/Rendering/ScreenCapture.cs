using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Requests to save the next drawn frame, or what a camera drew into a render texture, as a PNG. The platform takes
/// the requests after the whole frame (3D and interface) is drawn and reports each result; a request no platform took
/// by the end of the frame (headless runs) is logged and dropped, so nothing waits forever.
/// </summary>
public sealed class ScreenCapture
{
    /// <summary>The largest enlargement of the window a capture may ask for.</summary>
    public const int MaxScale = 4;

    private readonly List<CaptureRequest> pending = [];

    /// <summary>The capture requests of <paramref name="app"/>.</summary>
    public static ScreenCapture Of(Core.Application app) => app.GetSystem<RenderWorld>().Capture;

    /// <summary>Raised on the main thread with the path and whether the file was written.</summary>
    public event Action<string, bool>? Captured;

    public int PendingCount => pending.Count;

    /// <summary>
    /// Asks for the current frame to be saved to <paramref name="path"/> (made absolute, folder created by the platform),
    /// <paramref name="scale"/> times the window's size in each direction (1 to <see cref="MaxScale"/>).
    /// </summary>
    public void Request(string path, int scale = 1)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Screen capture requested without a file path; ignored.");
            return;
        }
        pending.Add(new CaptureRequest(Path.GetFullPath(path), Math.Clamp(scale, 1, MaxScale), null));
    }

    /// <summary>
    /// Asks for what was drawn into <paramref name="texture"/> this frame (by a camera whose target it is) to be saved
    /// to <paramref name="path"/> at the texture's own size.
    /// </summary>
    public void Request(RenderTexture texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning($"Capture of {texture.Name} requested without a file path; ignored.");
            return;
        }
        pending.Add(new CaptureRequest(Path.GetFullPath(path), 1, texture));
    }

    /// <summary>The platform takes every pending request to fulfil it this frame.</summary>
    public IReadOnlyList<CaptureRequest> TakePending()
    {
        if (pending.Count == 0)
        {
            return [];
        }
        var taken = pending.ToArray();
        pending.Clear();
        return taken;
    }

    /// <summary>The platform reports the outcome of a request it took.</summary>
    public void Complete(string path, bool written)
    {
        if (written)
        {
            Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            Log.Error($"Screenshot could not be saved to {path}");
        }
        Captured?.Invoke(path, written);
    }

    internal void DropUnfulfilled()
    {
        foreach (var request in TakePending())
        {
            Log.Warning($"Screenshot {request.Path} not taken: nothing draws frames in this run.");
            Captured?.Invoke(request.Path, false);
        }
    }
}
