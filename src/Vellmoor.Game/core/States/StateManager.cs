using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// A state machine over registered state instances. Changing state calls, in order: the old state's
/// <see cref="IState.TransitioningToState"/> with the new one, <see cref="IState.Exit"/> on whichever state is
/// current after that, the new state's <see cref="IState.Enter"/>, then posts <see cref="Messages.EnteredState"/>
/// with the new state's class name. Asking for the current state again does nothing.
/// </summary>
public sealed class StateManager
{
    public const string NullStateError = "Trying to enter null state";

    private readonly List<IState> states = [];

    public IState? CurrentState { get; private set; }

    /// <summary>The registered states, in registration order.</summary>
    public IReadOnlyList<IState> States => states;

    public void AddState<T>(T state) where T : IState => states.Add(state);

    /// <summary>
    /// Goes to the first registered state, in registration order, that is a <typeparamref name="T"/> or derives
    /// from it; with none registered the request is refused and logged.
    /// </summary>
    public void GoToState<T>() where T : IState => GoToState(FindState<T>());

    /// <summary>
    /// Goes to the first registered state whose class, or one of whose base classes, is named
    /// <paramref name="className"/>. This is how the transition table names states whose classes it does not
    /// reference.
    /// </summary>
    public void GoToState(string className) => GoToState(FindState(className));

    public void GoToState(IState? newState)
    {
        if (ReferenceEquals(newState, CurrentState))
        {
            if (newState is null)
            {
                Log.Error(NullStateError);
            }
            return;
        }
        if (newState is null)
        {
            Log.Error(NullStateError);
            return;
        }
        if (CurrentState is not null)
        {
            CurrentState.TransitioningToState(newState);
            // The hook may itself have changed state; leave whichever state is current now.
            CurrentState?.Exit();
        }
        CurrentState = newState;
        newState.Enter();
        GlobalHub.Post(Messages.EnteredState, newState.GetType().Name);
    }

    public T? FindState<T>() where T : IState
    {
        foreach (var state in states)
        {
            if (state is T match)
            {
                return match;
            }
        }
        return default;
    }

    public IState? FindState(string className)
    {
        foreach (var state in states)
        {
            if (IsOfClass(state, className))
            {
                return state;
            }
        }
        return null;
    }

    /// <summary>True when the current state's class, or one of its base classes, is named <paramref name="className"/>.</summary>
    public bool IsCurrent(string className) => IsOfClass(CurrentState, className);

    /// <summary>True when <paramref name="state"/>'s class, or one of its base classes, is named <paramref name="className"/>.</summary>
    public static bool IsOfClass(IState? state, string className)
    {
        for (var type = state?.GetType(); type is not null; type = type.BaseType)
        {
            if (type.Name == className)
            {
                return true;
            }
        }
        return false;
    }
}
