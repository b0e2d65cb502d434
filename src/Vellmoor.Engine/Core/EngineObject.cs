namespace Vellmoor.Engine.Core;

/// <summary>
/// Base of everything that can be destroyed: scene objects and components. A destroyed object reads as gone from
/// every reference still held: <see cref="IsAlive"/> is false and the object converts to false.
/// </summary>
public abstract class EngineObject
{
    private static long nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique and increasing in creation order; used to keep execution order stable.</summary>
    public long InstanceId { get; private set; }

    private protected void ResetInstanceIdForClone() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>True between a destroy request and its end-of-frame effect.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True when the reference is null or the object it names has been destroyed.</summary>
    public static bool IsGone(EngineObject? obj) => obj is null || !obj.IsAlive;
}
