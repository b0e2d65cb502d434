using System.Collections;

namespace Vellmoor.Engine.Core;

/// <summary>A running routine. Yield one from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double deadline;
    internal long resumeAfterStep;
    internal long resumeAfterFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    internal void Finish() => IsDone = true;
}
