namespace Vellmoor.Engine.Animation;

/// <summary>
/// A state of a layer: a motion, a playback speed, behaviours and transitions out. A state without a motion is
/// empty: on an upper layer it leaves the layers below untouched (an idle upper body that plays no action).
/// </summary>
public sealed class AnimatorState(string name, Motion? motion)
{
    public string Name { get; } = name;

    public int ShortNameHash { get; } = Animator.StringToHash(name);

    public Motion? Motion { get; } = motion;

    public bool IsEmpty => Motion is null;

    public float Speed { get; init; } = 1f;

    public List<StateBehaviour> Behaviours { get; } = [];

    public List<AnimatorTransition> Transitions { get; } = [];

    public AnimatorState To(AnimatorTransition transition)
    {
        Transitions.Add(transition);
        return this;
    }

    public AnimatorState With(StateBehaviour behaviour)
    {
        Behaviours.Add(behaviour);
        return this;
    }
}
