namespace Vellmoor.Engine.Core;

/// <summary>Yield this from a routine to resume after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();

    private WaitForPhysicsStep()
    {
    }
}

/// <summary>Yield to resume after N seconds of game time. Safe to cache, share and yield again: the length is fixed and the deadline is kept per routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after N seconds of real (unscaled) time. Safe to cache.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume in the first frame step in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to resume in the first frame step in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Shared wait objects.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame's routine step (the same as yielding null).</summary>
    public static readonly object? NextFrame = null;

    public static WaitForPhysicsStep NextPhysicsStep => WaitForPhysicsStep.Instance;
}
