using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Boot;

namespace Vellmoor.Game.Core.States;

/// <summary>What every game state shares: the state controller it belongs to, and setting the main camera.</summary>
public abstract class GameStateBase(StatesController states) : IState
{
    protected StatesController States { get; } = states;

    public virtual void Enter()
    {
    }

    public virtual void Exit()
    {
    }

    public virtual void TransitioningToState(IState nextState)
    {
    }

    public virtual void Update()
    {
    }

    /// <summary>The camera the game renders through from now on (the game controller keeps it).</summary>
    protected static void SetMainCamera(Camera? camera) => GameController.Instance?.SetMainCamera(camera);

    /// <summary>True when any state in the game history is a <paramref name="className"/>.</summary>
    protected bool HistoryHas(string className)
    {
        foreach (var state in States.GameStateStack)
        {
            if (StateManager.IsOfClass(state, className))
            {
                return true;
            }
        }
        return false;
    }

    protected static bool PlatformWithCursor => GameController.Instance?.IsPlatformWithCursor ?? false;

    protected static bool PlatformWithAds => GameController.Instance?.IsPlatformWithAds ?? false;
}
