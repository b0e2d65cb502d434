namespace Vellmoor.Engine.Animation;

/// <summary>A layer of states; layers above 0 override the bones of their mask by their weight.</summary>
public sealed class AnimatorLayer(string name)
{
    public string Name { get; } = name;

    public List<AnimatorState> States { get; } = [];

    /// <summary>Transitions that may fire from whatever state plays.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    /// <summary>The state entered at start; the first state when null.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Bones the layer affects (null: all).</summary>
    public bool[]? BoneMask { get; set; }

    public float DefaultWeight { get; set; } = 1f;

    public AnimatorState Add(AnimatorState state)
    {
        States.Add(state);
        return state;
    }

    public AnimatorState? Find(int shortNameHash)
    {
        foreach (var s in States)
        {
            if (s.ShortNameHash == shortNameHash)
            {
                return s;
            }
        }
        return null;
    }
}
