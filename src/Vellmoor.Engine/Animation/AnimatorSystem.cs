/*
 * Ticks the registered animators, which add and remove themselves as they are enabled and
 * disabled. UpdateMode decides which of the two callbacks advances an animator, so none is stepped
 * by both.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Animation;

/// <summary>Steps every running animator in its phase: per physics step before the world steps, or per frame after the frame step.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly ComponentRegistry<Animator> animators = new();

    public int Count => animators.Count;

    internal void Register(Animator animator) => animators.Add(animator);

    internal void Unregister(Animator animator) => animators.Remove(animator);

    protected internal override void BeforePhysicsStep(float stepSeconds)
    {
        foreach (var animator in animators.Snapshot())
        {
            // Tested right before each tick, since an earlier animator's handlers or behaviours
            // may have disabled this one.
            if (animator.UpdateMode == AnimatorUpdateMode.AnimatePhysics && animator.IsActiveAndEnabled)
            {
                animator.Tick(stepSeconds);
            }
        }
    }

    protected internal override void LateFrame(float deltaSeconds)
    {
        foreach (var animator in animators.Snapshot())
        {
            if (!animator.IsActiveAndEnabled)
            {
                continue;
            }
            // AnimatePhysics has no case here because BeforePhysicsStep has already advanced those
            // animators.
            switch (animator.UpdateMode)
            {
                case AnimatorUpdateMode.Normal:
                    animator.Tick(deltaSeconds);
                    break;
                case AnimatorUpdateMode.UnscaledTime:
                    // Ignores the delta passed in and takes the unscaled one from App.Time.
                    animator.Tick(App.Time.UnscaledDeltaTime);
                    break;
            }
        }
    }
}
