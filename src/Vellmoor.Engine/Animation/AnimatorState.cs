namespace Vellmoor.Engine.Animation;

/// <summary>A state of a layer: a motion, a playback speed, behaviours and transitions out.</summary>
public sealed class AnimatorState(string name, Motion motion)
{
    public string Name { get; } = name;

    public int ShortNameHash { get; } = Animator.StringToHash(name);

    public Motion Motion { get; } = motion;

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
