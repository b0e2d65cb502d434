/*
 * Runs each layer's state machine and blends the layers into one pose. EvaluateTransitions picks a
 * transition and StartTransition cuts or begins a cross-fade; AdvanceLayer then moves the playing
 * states on in time, gathers root motion, fires clip events and completes the fade; ComposePose
 * samples the states at the times reached. A layer holds one state, or two while fading, in its
 * LayerRuntime. State times are normalised and keep growing past 1, so loops, exit times and
 * events can tell cycles apart. Weight and pose buffers are shared between calls and overwritten
 * by each use.
 */
using System.Numerics;
using System.Reflection;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Animation;

public sealed partial class Animator
{
    private sealed class LayerRuntime(AnimatorLayer layer)
    {
        public AnimatorLayer Layer { get; } = layer;

        public float Weight { get; set; } = 1f;

        /// <summary>
        /// Null until a state is entered; the layer is then skipped when evaluating, advancing and
        /// composing.
        /// </summary>
        public AnimatorState? Current { get; set; }

        /// <summary>Normalised time of the current state, not wrapped.</summary>
        public float CurrentTime { get; set; }

        /// <summary>
        /// Non-null exactly while a cross-fade runs; the fade fields mean something only then.
        /// </summary>
        public AnimatorState? Next { get; set; }

        public float NextTime { get; set; }

        public float FadeElapsed { get; set; }

        public float FadeDuration { get; set; }

        /// <summary>
        /// Share of Next in the blend: 0.1 s into a 0.4 s fade gives 0.25. A zero duration counts
        /// as finished, which also avoids dividing by zero.
        /// </summary>
        public float FadeWeight => Next is null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
    }

    private void EnterState(int layer, AnimatorState state, float normalizedTime)
    {
        var runtime = layers[layer];
        runtime.Current = state;
        runtime.CurrentTime = normalizedTime;
        foreach (var behaviour in state.Behaviours)
        {
            behaviour.OnStateEnter(this, Info(state, normalizedTime), layer);
        }
    }

    private void ExitState(int layer, AnimatorState state, float normalizedTime)
    {
        foreach (var behaviour in state.Behaviours)
        {
            behaviour.OnStateExit(this, Info(state, normalizedTime), layer);
        }
    }

    /// <summary>
    /// Enter callbacks run when a fade starts and exit callbacks when it ends, so both states count
    /// as entered while it lasts.
    /// </summary>
    private void StartTransition(int layer, AnimatorState destination, float durationSeconds, float startNormalizedTime)
    {
        var runtime = layers[layer];
        if (runtime.Current is null || durationSeconds <= 0f)
        {
            if (runtime.Current is not null)
            {
                ExitState(layer, runtime.Current, runtime.CurrentTime);
            }
            EnterState(layer, destination, startNormalizedTime);
            return;
        }
        if (runtime.Next is not null)
        {
            // A new cross-fade interrupts the running one: the state being faded in becomes the one faded out.
            ExitState(layer, runtime.Current, runtime.CurrentTime);
            // This state's OnStateEnter already ran when its own fade began, so it is moved over
            // directly; EnterState would call it a second time.
            runtime.Current = runtime.Next;
            runtime.CurrentTime = runtime.NextTime;
        }
        runtime.Next = destination;
        runtime.NextTime = startNormalizedTime;
        runtime.FadeElapsed = 0f;
        runtime.FadeDuration = durationSeconds;
        // Not done through EnterState, which would replace Current while it still has to fade out.
        foreach (var behaviour in destination.Behaviours)
        {
            behaviour.OnStateEnter(this, Info(destination, startNormalizedTime), layer);
        }
    }

    /// <summary>
    /// Fires at most one transition per call. Any-state transitions come first, and within each
    /// list the earlier entry wins.
    /// </summary>
    private void EvaluateTransitions(int layer)
    {
        var runtime = layers[layer];
        // A running fade blocks new transitions from here; triggers set meanwhile are left
        // untouched.
        if (runtime.Current is null || runtime.Next is not null)
        {
            return;
        }
        foreach (var transition in runtime.Layer.AnyStateTransitions)
        {
            if (TryFire(layer, transition, isAnyState: true))
            {
                return;
            }
        }
        foreach (var transition in runtime.Current.Transitions)
        {
            if (TryFire(layer, transition, isAnyState: false))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Changes nothing until every check has passed, so after a false result the caller can try the
    /// next transition.
    /// </summary>
    private bool TryFire(int layer, AnimatorTransition transition, bool isAnyState)
    {
        var runtime = layers[layer];
        // Compared with unwrapped time: an exit time of 0.75 holds from 0.75 onwards, including at
        // 1.2 in the second cycle. Null means no waiting.
        if (transition.ExitTime is { } exit && runtime.CurrentTime < exit)
        {
            return false;
        }
        foreach (var condition in transition.Conditions)
        {
            if (!condition.Holds(Parameters))
            {
                return false;
            }
        }
        var destination = runtime.Layer.Find(Animator.StringToHash(transition.Destination));
        if (destination is null)
        {
            Log.Warning($"Animator on '{Name}': transition to missing state \"{transition.Destination}\" skipped.");
            return false;
        }
        // Without this, an any-state transition whose condition stays true would keep restarting
        // the state it leads to.
        if (isAnyState && destination == runtime.Current && !transition.CanTransitionToSelf)
        {
            return false;
        }
        // Triggers are used up only once the transition is certain to fire, and before
        // StartTransition, so one set again by an OnStateEnter callback survives.
        foreach (var condition in transition.Conditions)
        {
            if (Parameters.TypeOf(condition.Hash) == AnimatorParameterType.Trigger)
            {
                Parameters.Set(condition.Hash, 0, null);
            }
        }
        StartTransition(layer, destination, transition.DurationSeconds, 0f);
        return true;
    }

    private void AdvanceLayer(int layer, float dt, out Vector3 rootPosition, out float rootYaw)
    {
        rootPosition = Vector3.Zero;
        rootYaw = 0f;
        var runtime = layers[layer];
        if (runtime.Current is null)
        {
            return;
        }
        // Read once before FadeElapsed moves on, so the two states' root motion weights, 1 - fade
        // and fade, add up to 1.
        var fade = runtime.FadeWeight;
        // Only one of the two states fires events, so a fade between similar clips does not double
        // them; at exactly 0.5 it is Next.
        var dominantIsNext = runtime.Next is not null && fade >= 0.5f;
        var before = runtime.CurrentTime;
        runtime.CurrentTime = AdvanceState(runtime.Current, before, dt, 1f - fade, !dominantIsNext, ref rootPosition, ref rootYaw);
        if (runtime.Next is not null)
        {
            runtime.NextTime = AdvanceState(runtime.Next, runtime.NextTime, dt, fade, dominantIsNext, ref rootPosition, ref rootYaw);
            runtime.FadeElapsed += dt;
            if (runtime.FadeElapsed >= runtime.FadeDuration)
            {
                ExitState(layer, runtime.Current, runtime.CurrentTime);
                // Next keeps its time and gets no second enter callback.
                runtime.Current = runtime.Next;
                runtime.CurrentTime = runtime.NextTime;
                runtime.Next = null;
            }
        }
    }

    /// <summary>Moves a state's normalised time on, adding its weighted root motion and firing its events when dominant.</summary>
    private float AdvanceState(AnimatorState state, float normalizedTime, float dt, float stateWeight, bool fireEvents,
        ref Vector3 rootPosition, ref float rootYaw)
    {
        if (state.Motion is null)
        {
            // An empty state just counts time (one second per cycle) so exit times still work.
            return normalizedTime + dt * state.Speed;
        }
        var clips = state.Motion.Clips;
        var weights = weightScratch.AsSpan(0, clips.Count);
        state.Motion.Weights(Parameters, weights);
        var length = state.Motion.Length(weights);
        // The blended length gives all clips one normalised step. With dt 0.1, speed 1 and length
        // 0.5 the step is 0.2, so a 0.4 s clip moves 0.08 s and a 0.6 s clip 0.12 s.
        var advance = dt * state.Speed / length;
        var next = normalizedTime + advance;
        // A paused or reversed state still changes its time but yields no root motion or events.
        if (advance <= 0f)
        {
            return next;
        }
        // The heaviest clip alone fires events; on a tie the earlier one keeps the role.
        var dominant = 0;
        for (var i = 1; i < clips.Count; i++)
        {
            if (weights[i] > weights[dominant])
            {
                dominant = i;
            }
        }
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var from = normalizedTime * clip.Length;
            var to = next * clip.Length;
            if (stateWeight > 0f && weights[i] > 0f && clip.HasRootMotion)
            {
                clip.RootMotion(from, to, out var deltaPosition, out var deltaYaw);
                rootPosition += deltaPosition * weights[i] * stateWeight;
                rootYaw += deltaYaw * weights[i] * stateWeight;
            }
            if (fireEvents && i == dominant)
            {
                FireEvents(clip, from, to);
            }
        }
        return next;
    }

    /// <summary>
    /// Fires events in the half-open span (from, to], so one lying on the boundary between two
    /// steps fires once. The extra test for zero lets an event at time 0 fire on the very first
    /// step.
    /// </summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0)
        {
            return;
        }
        if (!clip.Loop)
        {
            foreach (var e in clip.Events)
            {
                if (e.Time > from && e.Time <= to || from == 0f && e.Time == 0f)
                {
                    Fire(e);
                }
            }
            return;
        }
        // Each cycle crossed fires each event once; an event at exactly the start of a cycle fires with that cycle.
        var firstCycle = (int)MathF.Floor(from / clip.Length);
        var lastCycle = (int)MathF.Floor(to / clip.Length);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (var e in clip.Events)
            {
                // Event time on the unwrapped clock. For a 1 s clip stepping from 0.9 to 1.3, an
                // event at 0.2 is tested at 0.2, which is already past, and at 1.2, which fires.
                var at = cycle * clip.Length + e.Time;
                if (at > from && at <= to || from == 0f && at == 0f)
                {
                    Fire(e);
                }
            }
        }
    }

    private void Fire(AnimationEvent animationEvent)
    {
        // A throwing subscriber is logged, and the components below still get the event.
        try
        {
            EventFired?.Invoke(animationEvent);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Animation event handler of '{Name}'");
        }
        foreach (var component in SceneObject.Components)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            var method = EventMethods.GetOrAdd((component.GetType(), animationEvent.FunctionName), static key =>
            {
                var (type, name) = key;
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                // The overload taking a string wins over the one without parameters. Private
                // methods inherited from a base class are not found by this lookup.
                return type.GetMethod(name, flags, [typeof(string)]) ?? type.GetMethod(name, flags, Type.EmptyTypes);
            });
            if (method is null)
            {
                continue;
            }
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [animationEvent.StringParameter] : null);
            }
            catch (TargetInvocationException exception)
            {
                // Reflection wraps what the method threw, so the inner exception is the useful one
                // to log.
                Log.Exception(exception.InnerException ?? exception, $"Animation event {animationEvent.FunctionName} on '{Name}'");
            }
        }
    }

    /// <summary>
    /// Layer 0 replaces the pose, ignoring its weight and mask; later layers blend over the result
    /// in array order, so order matters.
    /// </summary>
    private void ComposePose()
    {
        for (var i = 0; i < layers.Length; i++)
        {
            var runtime = layers[i];
            // Upper layers with no weight, or with nothing but empty states, would leave the pose
            // unchanged, so their sampling is saved.
            if (runtime.Current is null || i > 0 && runtime.Weight <= 0f
                || i > 0 && runtime.Current.IsEmpty && (runtime.Next is null || runtime.Next.IsEmpty))
            {
                continue;
            }
            SampleState(runtime.Current, runtime.CurrentTime, layerPose);
            if (runtime.Next is not null)
            {
                SampleState(runtime.Next, runtime.NextTime, statePose);
                layerPose.BlendToward(statePose, runtime.FadeWeight);
            }
            if (i == 0)
            {
                pose.CopyFrom(layerPose);
            }
            else
            {
                pose.BlendToward(layerPose, runtime.Weight, runtime.Layer.BoneMask);
            }
        }
    }

    /// <summary>
    /// Overwrites target with the state's weighted clips. It reads pose for empty states, so the
    /// layers below must be composed first.
    /// </summary>
    private void SampleState(AnimatorState state, float normalizedTime, Pose target)
    {
        if (state.Motion is null)
        {
            // Empty: the pose of the layers below, so fading to or from it blends the layer in or out.
            target.CopyFrom(pose);
            return;
        }
        var clips = state.Motion.Clips;
        var weights = weightScratch.AsSpan(0, clips.Count);
        state.Motion.Weights(Parameters, weights);
        var first = true;
        for (var i = 0; i < clips.Count; i++)
        {
            if (weights[i] <= 1e-4f)
            {
                continue;
            }
            // Each clip starts from the bind pose, so bones its sampler does not write hold that
            // instead of the previous clip's values.
            clipPose.CopyFrom(BindPoseCache);
            clips[i].Sample(normalizedTime * clips[i].Length, clipPose);
            target.Accumulate(clipPose, weights[i], first);
            first = false;
        }
        // No clip had enough weight, so target would still hold an earlier sample.
        if (first)
        {
            target.CopyFrom(BindPoseCache);
        }
        target.Normalise();
    }

    private Pose? bindPoseCache;

    /// <summary>
    /// Built on first use, so Skeleton must be set by then. The instance is shared by all sampling
    /// and must only be copied from.
    /// </summary>
    private Pose BindPoseCache => bindPoseCache ??= Skeleton!.BindPose();
}
