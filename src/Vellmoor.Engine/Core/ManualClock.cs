namespace Vellmoor.Engine.Core;

/// <summary>A clock that advances exactly one frame length per tick: tests and the headless host.</summary>
public sealed class ManualClock(double frameSeconds = 1.0 / 60.0) : IClock
{
    public double FrameSeconds { get; set; } = frameSeconds;

    public double Now { get; private set; }

    public void Tick() => Now += FrameSeconds;

    /// <summary>Moves time on without a frame, as a hitch would.</summary>
    public void Advance(double seconds) => Now += seconds;
}
