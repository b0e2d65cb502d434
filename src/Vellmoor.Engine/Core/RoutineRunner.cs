/*
 * Resumes routines and fires delayed calls from two passes, one after a physics step and one after
 * the frame step. Start runs a body at once up to its first wait; from then on a pass checks
 * whether the wait is over and Advance runs the body to its next one. Ended routines and cancelled
 * calls are first marked, then dropped from their lists at the end of a pass. The passes share a
 * buffer, so neither may run inside the other.
 */
using System.Collections;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Core;

/// <summary>Steps the routines and delayed calls of one application. Routines resume after the frame step.</summary>
public sealed class RoutineRunner
{
    private readonly Application app;
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> delays = [];
    /// <summary>
    /// The passes walk this copy because a resumed body may call Start, which adds to the routine
    /// list, and changing a list during a foreach over it throws.
    /// </summary>
    private readonly List<Routine> stepBuffer = [];
    private readonly List<DelayedCall> delayBuffer = [];
    private long physicsSteps;

    internal RoutineRunner(Application app)
    {
        this.app = app;
    }

    /// <summary>
    /// Includes routines that have ended but are not yet swept, such as one that finished inside
    /// Start.
    /// </summary>
    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.running)
        {
            // A routine started on an inactive component ends at once, as it would be stopped there anyway.
            Log.Warning($"Routine not started: {owner} is not active.");
            routine.Stop();
            return routine;
        }
        (owner.routines ??= []).Add(routine);
        // Listed before its first run, so a routine that its body starts comes after it in later
        // passes.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal DelayedCall Delay(Component owner, Action action, float delay, float interval, bool realTime)
    {
        // Counting from the clock as it reads now means a call made during the frame step does not also get that
        // frame's time, which has already passed by then, and fire a frame early.
        var call = new DelayedCall(owner, action, delay, interval, realTime)
        {
            LastSeen = realTime ? app.Time.RealTime : app.Time.GameTime,
        };
        delays.Add(call);
        return call;
    }

    internal void CancelDelays(Component owner)
    {
        // Marks without removing, because a delayed action may cancel calls while the pass is
        // running. The pass checks the mark before it fires a call and removes marked ones at its
        // end.
        foreach (var d in delays)
        {
            if (d.Owner == owner)
            {
                d.Cancel();
            }
        }
    }

    internal bool HasDelays(Component owner) => delays.Any(d => d.Owner == owner && !d.IsCancelled);

    /// <summary>After each physics step: resume routines that waited for it.</summary>
    internal void AfterPhysicsStep()
    {
        // The count goes up first: a wait set while it read 4 stores 4 and is due once it reads 5.
        // A body resumed here that waits again stores 5, so it sits out until the next step.
        physicsSteps++;
        stepBuffer.Clear();
        foreach (var r in routines)
        {
            if (r.wait is WaitForPhysicsStep && r.resumeAfterStep < physicsSteps)
            {
                stepBuffer.Add(r);
            }
        }
        foreach (var r in stepBuffer)
        {
            if (!r.IsDone)
            {
                Advance(r);
            }
        }
        Sweep();
    }

    /// <summary>After the frame step: resume due routines, then run due delayed calls.</summary>
    internal void AfterFrameStep()
    {
        stepBuffer.Clear();
        stepBuffer.AddRange(routines);
        foreach (var r in stepBuffer)
        {
            if (!r.IsDone && IsDue(r))
            {
                Advance(r);
            }
        }
        ResumeWaitersOfFinished();
        Sweep();

        delayBuffer.Clear();
        delayBuffer.AddRange(delays);
        foreach (var d in delayBuffer)
        {
            if (d.IsCancelled)
            {
                continue;
            }
            if (!d.Owner.IsAlive)
            {
                d.Cancel();
                continue;
            }
            var clockNow = d.RealTime ? app.Time.RealTime : app.Time.GameTime;
            var passed = clockNow - d.LastSeen;
            // Moved on before the pause check, so a call whose owner resumes keeps the Remaining
            // it had and is not charged for the whole pause at once.
            d.LastSeen = clockNow;
            if (!d.Owner.running)
            {
                // Paused: the time passes without counting.
                continue;
            }
            d.Remaining -= passed;
            if (d.Remaining > 1e-6f)
            {
                continue;
            }
            if (d.Interval > 0f)
            {
                // Adding to the remainder carries lateness over: with an interval of 0.5 and a
                // call 0.1 s late, Remaining goes from -0.1 to 0.4. A call fires at most once per
                // pass, so a backlog from a long frame is worked off over later passes.
                d.Remaining += d.Interval;
            }
            else
            {
                // Cancelled before the action runs, so HasDelays no longer counts it from inside
                // the action. An interval of zero ends here too.
                d.Cancel();
            }
            app.Guard(d.Action, d.Owner, "delayed call");
        }
        delays.RemoveAll(d => d.IsCancelled);
    }

    /// <summary>
    /// A routine that waits on another resumes in the same pass in which the other ends, whichever of the two was
    /// started first; each resumed routine may end others in turn.
    /// </summary>
    private void ResumeWaitersOfFinished()
    {
        // A waiter listed before the routine it waits on may need another round. The cap ends the
        // loop for a body that keeps yielding a finished routine; it goes on in the next frame
        // pass.
        for (var round = 0; round < 64; round++)
        {
            var resumed = false;
            stepBuffer.Clear();
            stepBuffer.AddRange(routines);
            foreach (var r in stepBuffer)
            {
                if (!r.IsDone && r.wait is Routine { IsDone: true })
                {
                    Advance(r);
                    resumed = true;
                }
            }
            if (!resumed)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Physics waits are left to AfterPhysicsStep. An unrecognised value is due at the next frame
    /// pass, even within the frame it was yielded in, whereas null needs a later frame.
    /// </summary>
    private bool IsDue(Routine r) => r.wait switch
    {
        null => r.resumeAfterFrame < app.Time.FrameCount,
        WaitForPhysicsStep => false,
        WaitForSeconds => app.Time.GameTime + 1e-6 >= r.deadline,
        WaitForRealSeconds => app.Time.RealTime + 1e-6 >= r.deadline,
        WaitUntil until => Evaluate(until.Condition, r),
        WaitWhile whileCondition => !Evaluate(whileCondition.Condition, r),
        Routine other => other.IsDone,
        _ => true,
    };

    private bool Evaluate(Func<bool> condition, Routine r)
    {
        try
        {
            return condition();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Routine wait condition of {r.Owner}");
            r.Stop();
            // For WaitWhile this false reads as due, but Stop has emptied the stack, so the
            // Advance that follows runs nothing.
            return false;
        }
    }

    /// <summary>
    /// Runs the body until it yields something to wait for, ends or throws. A nested enumerator
    /// starts within the same call, and its parent goes on as soon as it ends, so nesting itself
    /// costs no frame. An exception at any depth ends the whole routine.
    /// </summary>
    private void Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Routine of {r.Owner}");
                r.Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and the Pop below would throw.
            if (r.IsDone)
            {
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
        r.Finish();
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.wait = yielded;
        switch (yielded)
        {
            case null:
                // Yielded in frame 10, this resumes in frame 11 at the earliest, so the pass that
                // follows the same frame step leaves it alone.
                r.resumeAfterFrame = app.Time.FrameCount;
                break;
            case WaitForPhysicsStep:
                r.resumeAfterStep = physicsSteps;
                break;
            case WaitForSeconds seconds:
                r.deadline = app.Time.GameTime + seconds.Seconds;
                break;
            case WaitForRealSeconds real:
                r.deadline = app.Time.RealTime + real.Seconds;
                break;
        }
    }

    private void Sweep()
    {
        routines.RemoveAll(r => r.IsDone);
    }

    internal void Clear()
    {
        foreach (var r in routines)
        {
            // Marked as done so that a pass still walking its copy skips it.
            r.Stop();
        }
        routines.Clear();
        delays.Clear();
    }
}
