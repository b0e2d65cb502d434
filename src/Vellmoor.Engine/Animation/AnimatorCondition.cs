namespace Vellmoor.Engine.Animation;

public enum ConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter; a trigger condition consumes the trigger when its transition fires.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    internal int Hash { get; } = Animator.StringToHash(Parameter);

    internal bool Holds(AnimatorParameters parameters)
    {
        var value = parameters.GetFloat(Hash);
        return Mode switch
        {
            ConditionMode.If => value != 0f,
            ConditionMode.IfNot => value == 0f,
            ConditionMode.Greater => value > Threshold,
            ConditionMode.Less => value < Threshold,
            ConditionMode.Equals => MathF.Abs(value - Threshold) < 1e-4f,
            _ => MathF.Abs(value - Threshold) >= 1e-4f,
        };
    }
}
