namespace Vellmoor.Engine.Core;

/// <summary>A pending delayed call; <see cref="Cancel"/> drops it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, float delay, float interval, bool realTime)
    {
        Owner = owner;
        Action = action;
        Remaining = delay;
        Interval = interval;
        RealTime = realTime;
    }

    public Component Owner { get; }

    internal Action Action { get; }

    internal float Remaining { get; set; }

    /// <summary>The game (or real) time when the delay pass last looked at this call; only time after it counts.</summary>
    internal float LastSeen { get; set; }

    /// <summary>Seconds between repeats; negative for a one-shot call.</summary>
    internal float Interval { get; }

    internal bool RealTime { get; }

    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}
