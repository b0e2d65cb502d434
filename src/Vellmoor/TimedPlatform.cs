using System.Diagnostics;
using Vellmoor.Engine.Core;

namespace Vellmoor;

/// <summary>Wraps a machine to time its drawing, for the benchmark mode.</summary>
public sealed class TimedPlatform(IPlatform inner) : IPlatform
{
    public IPlatform Inner { get; } = inner;

    /// <summary>Milliseconds the last <see cref="Render"/> took (drawing and presenting).</summary>
    public double LastRenderMilliseconds { get; private set; }

    public int ScreenWidth => Inner.ScreenWidth;

    public int ScreenHeight => Inner.ScreenHeight;

    public bool CloseRequested => Inner.CloseRequested;

    public bool HasFocus => Inner.HasFocus;

    public void BeginFrame(Application app) => Inner.BeginFrame(app);

    public void Render(Application app)
    {
        var start = Stopwatch.GetTimestamp();
        Inner.Render(app);
        LastRenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose() => Inner.Dispose();
}
