/*
 * Checks the order in which StateManager calls state hooks and posts EnteredState, how it looks up
 * registered states, and how it refuses requests it cannot meet. The test states write their hook
 * calls to journal, and a GlobalHub handler adds "posted" lines to the same list, so hooks and
 * messages are compared as one sequence. A test usually registers states, enters the first, clears
 * the journal to drop that entry, and then makes the change it is about.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using IState = Vellmoor.Game.Core.States.IState;
using StateManager = Vellmoor.Game.Core.States.StateManager;
using StateNames = Vellmoor.Game.Core.States.StateNames;
using static Vellmoor.Game.Tests.Core.TestStates;

namespace Vellmoor.Game.Tests.Core;

[Collection("Game")]
public sealed class StateManagerTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly List<string> journal = [];
    private readonly StateManager manager = new();

    public StateManagerTests() => GlobalHub.Connect<string>(Messages.EnteredState, name => journal.Add($"posted {name}"));

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void StateChange_CallsTransitioningThenExitThenEnter_ThenPostsTheNewClassName()
    {
        var menu = new MainMenuState(journal);
        var onFoot = new OnFootState(journal);
        manager.AddState(menu);
        manager.AddState(onFoot);
        manager.GoToState(menu);
        journal.Clear();

        manager.GoToState<OnFootState>();

        Assert.Equal(
            ["MainMenuState.TransitioningTo(OnFootState)", "MainMenuState.Exit", "OnFootState.Enter", "posted OnFootState"],
            journal);
        Assert.Same(onFoot, manager.CurrentState);
    }

    /// <summary>
    /// The same state is requested by instance, by class and by name. All three must end in the
    /// same check against the current state, so none of them leaves and re-enters it.
    /// </summary>
    [Fact]
    public void RequestingTheCurrentStateAgain_CallsNothing_AndPostsNothing()
    {
        var menu = new MainMenuState(journal);
        manager.AddState(menu);
        manager.GoToState(menu);
        journal.Clear();

        manager.GoToState(menu);
        manager.GoToState<MainMenuState>();
        manager.GoToState(StateNames.MainMenuState);

        Assert.Empty(journal);
    }

    /// <summary>
    /// Covers both ways of asking for nothing, each with and without a current state, because a
    /// refused request must not disturb either situation.
    /// </summary>
    public static TheoryData<string, bool> RefusedRequests => new()
    {
        { "unregistered class", true },
        { "unregistered class", false },
        { "none", true },
        { "none", false },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public void RequestForNoState_IsLoggedAndLeavesTheMachineWhereItWas(string request, bool hasCurrent)
    {
        var menu = new MainMenuState(journal);
        manager.AddState(menu);
        if (hasCurrent)
        {
            manager.GoToState(menu);
        }
        journal.Clear();

        if (request == "none")
        {
            // The cast selects the overload that takes a state; a bare null would fit the string
            // overload as well and not compile.
            manager.GoToState((IState?)null);
        }
        else
        {
            manager.GoToState<GamePausedState>();
        }

        Assert.Empty(journal);
        Assert.Equal(hasCurrent ? menu : null, manager.CurrentState);
        Assert.True(fixture.LogSink.Contains(LogLevel.Error, "Trying to enter null state"));
    }

    /// <summary>
    /// Registration order wins over an exact class match: the derived state was added before the
    /// plain one, so it is chosen for OnFootState, and IsCurrent accepts it under the base name
    /// too.
    /// </summary>
    [Fact]
    public void ClassLookup_TakesTheFirstRegisteredStateOfTheClassOrDerivedFromIt()
    {
        var derived = new TutorialOnFootState(journal);
        var plain = new OnFootState(journal);
        manager.AddState(new MainMenuState(journal));
        manager.AddState(derived);
        manager.AddState(plain);

        manager.GoToState<OnFootState>();
        Assert.Same(derived, manager.CurrentState);
        Assert.True(manager.IsCurrent(StateNames.OnFootState));
        Assert.False(manager.IsCurrent(StateNames.MainMenuState));

        // Leaving first is necessary, since asking for the current state again does nothing and
        // would prove nothing about the lookup by name.
        manager.GoToState(StateNames.MainMenuState);
        manager.GoToState(StateNames.OnFootState);
        Assert.Same(derived, manager.CurrentState);
    }

    /// <summary>
    /// The hook of the menu starts a complete change to paused before the outer request goes on.
    /// The outer request then exits paused, not the menu, so the menu is exited only once. It does
    /// not call the transitioning hook again for paused.
    /// </summary>
    [Fact]
    public void StateChangedInsideTransitioningHook_TheStateCurrentAfterTheHookIsTheOneLeft()
    {
        var menu = new MainMenuState(journal);
        var paused = new GamePausedState(journal);
        var onFoot = new OnFootState(journal);
        foreach (var s in new IState[] { menu, paused, onFoot })
        {
            manager.AddState(s);
        }
        manager.GoToState(menu);
        menu.OnTransitioning = () =>
        {
            // Cleared before the nested request, because that request also starts from the menu
            // and would call this hook again without end.
            menu.OnTransitioning = null;
            manager.GoToState(paused);
        };
        journal.Clear();

        manager.GoToState(onFoot);

        Assert.Equal(
        [
            "MainMenuState.TransitioningTo(OnFootState)",
            "MainMenuState.TransitioningTo(GamePausedState)", "MainMenuState.Exit", "GamePausedState.Enter",
            "posted GamePausedState",
            "GamePausedState.Exit", "OnFootState.Enter", "posted OnFootState",
        ], journal);
    }
}
