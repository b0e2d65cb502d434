namespace Vellmoor.Game.Core.States;

/// <summary>One state of a <see cref="StateManager"/>: a play mode or a screen. Instances live for the whole scene.</summary>
public interface IState
{
    /// <summary>The state became current.</summary>
    void Enter();

    /// <summary>The state stopped being current.</summary>
    void Exit();

    /// <summary>Called on the current state with the state about to be entered, just before its <see cref="Exit"/>.</summary>
    void TransitioningToState(IState nextState);

    /// <summary>Once per frame while current.</summary>
    void Update();
}
