using System.Diagnostics;

namespace Vellmoor.Engine.Core;

/// <summary>The desktop clock; the only place in the engine that reads the wall clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Now { get; private set; }

    public void Tick() => Now = stopwatch.Elapsed.TotalSeconds;

    public bool FollowsWallClock => true;
}
