using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Animation;

/// <summary>Steps every running animator in its phase: per physics step before the world steps, or per frame after the frame step.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = [];
    private Animator[] snapshot = [];
    private bool changed;

    public int Count => animators.Count;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
            changed = true;
        }
    }

    internal void Unregister(Animator animator)
    {
        if (animators.Remove(animator))
        {
            changed = true;
        }
    }

    private Animator[] Snapshot()
    {
        if (changed)
        {
            snapshot = animators.ToArray();
            changed = false;
        }
        return snapshot;
    }

    protected internal override void BeforePhysicsStep(float stepSeconds)
    {
        foreach (var animator in Snapshot())
        {
            if (animator.UpdateMode == AnimatorUpdateMode.AnimatePhysics && animator.IsActiveAndEnabled)
            {
                animator.Tick(stepSeconds);
            }
        }
    }

    protected internal override void LateFrame(float deltaSeconds)
    {
        foreach (var animator in Snapshot())
        {
            if (!animator.IsActiveAndEnabled)
            {
                continue;
            }
            switch (animator.UpdateMode)
            {
                case AnimatorUpdateMode.Normal:
                    animator.Tick(deltaSeconds);
                    break;
                case AnimatorUpdateMode.UnscaledTime:
                    animator.Tick(App.Time.UnscaledDeltaTime);
                    break;
            }
        }
    }
}
