using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Tweening;

/// <summary>
/// One running animation of a value. Made by <see cref="TweenSystem"/> (or the transform helpers) and stepped once
/// per frame after the frame step and routines, on game time unless set to real time. Configure it with the fluent
/// settings of <see cref="TweenSettings"/> right after making it. A tween whose target is a destroyed object (or the
/// transform of one) stops without touching the value and without its completion callback. Main thread only.
/// </summary>
public abstract class Tween
{
    private float delayElapsed;
    private float position;
    private bool started;

    protected Tween(float durationSeconds)
    {
        Duration = float.IsFinite(durationSeconds) ? MathF.Max(0f, durationSeconds) : 0f;
    }

    /// <summary>What the tween animates, for <see cref="TweenSystem.Kill"/>, <see cref="TweenSystem.IsTweening"/> and
    /// the destroyed-target rule; may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the first cycle; the start value is read when it ends.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Overshoot of the back curves.</summary>
    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>An authored curve that replaces <see cref="Ease"/> when set: progress 0–1 in, eased progress out.</summary>
    public Func<float, float>? CustomEase { get; internal set; }

    /// <summary>True when stepped by real (unscaled) time, so slow motion and pauses do not hold it.</summary>
    public bool RealTime { get; internal set; }

    /// <summary>Cycles to play; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds into the current cycle (0 while delayed).</summary>
    public float Elapsed => position;

    /// <summary>True once the delay is over and the start value was taken.</summary>
    public bool HasStarted => started;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed: delayed or playing.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    internal Action? CompleteCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and raises its
    /// completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Jumps to the end of the last cycle (of the current one when looping for ever) and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        if (!IsTargetAlive())
        {
            IsKilled = true;
            return;
        }
        if (!started && !Start())
        {
            return;
        }
        var lastCycle = Loops < 0 ? CompletedLoops : Math.Max(0, Loops - 1);
        Finish(lastCycle);
    }

    /// <summary>Advances by this frame's game and real seconds. Returns false once the tween is over.</summary>
    internal bool Step(float gameSeconds, float realSeconds)
    {
        if (!IsActive)
        {
            return false;
        }
        if (!IsTargetAlive())
        {
            IsKilled = true;
            return false;
        }
        var delta = RealTime ? realSeconds : gameSeconds;
        if (!started)
        {
            delayElapsed += delta;
            if (delayElapsed < Delay)
            {
                return true;
            }
            // Time past the end of the delay already counts toward the first cycle.
            delta = delayElapsed - Delay;
            if (!Start())
            {
                return false;
            }
        }
        position += delta;
        while (position >= Duration)
        {
            if (Loops >= 0 && CompletedLoops + 1 >= Loops)
            {
                Finish(CompletedLoops);
                return false;
            }
            CompletedLoops++;
            if (Duration <= 0f)
            {
                // A zero-length cycle that loops for ever completes one cycle per frame rather than spinning.
                position = 0f;
                break;
            }
            position -= Duration;
        }
        var t = Duration > 0f ? position / Duration : 1f;
        if (!Write(IsBackward(CompletedLoops) ? 1f - t : t))
        {
            return false;
        }
        Raise(UpdateCallback, "update");
        return IsActive;
    }

    private bool IsBackward(int cycle) => LoopType == LoopType.Yoyo && cycle % 2 == 1;

    private bool Start()
    {
        started = true;
        try
        {
            Begin();
            return true;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Tween on {Target ?? "(no target)"} could not read its start value");
            IsKilled = true;
            return false;
        }
    }

    private void Finish(int lastCycle)
    {
        CompletedLoops = lastCycle + 1;
        position = Duration;
        if (!Write(IsBackward(lastCycle) ? 0f : 1f))
        {
            return;
        }
        IsComplete = true;
        Raise(UpdateCallback, "update");
        Raise(CompleteCallback, "completion");
    }

    private bool Write(float progress)
    {
        try
        {
            Apply(CustomEase is { } curve ? curve(progress) : Easing.Evaluate(Ease, progress, Overshoot));
            return true;
        }
        catch (Exception exception)
        {
            // A broken setter would fail every frame; stop the tween after reporting it once.
            Log.Exception(exception, $"Tween on {Target ?? "(no target)"} could not set its value");
            IsKilled = true;
            return false;
        }
    }

    private void Raise(Action? callback, string what)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Tween {what} callback on {Target ?? "(no target)"}");
        }
    }

    private bool IsTargetAlive() => Target switch
    {
        EngineObject engineObject => engineObject.IsAlive,
        Transform transform => transform.SceneObject.IsAlive,
        _ => true,
    };

    /// <summary>Reads the start value (once, when the delay ends).</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at this eased progress; back and elastic curves pass values outside [0, 1].</summary>
    protected abstract void Apply(float easedProgress);
}
