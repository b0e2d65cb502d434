/*
 * Supplies fake states that do no game work and append each call to a list of strings passed in by
 * the caller. Recording does the journaling; the named classes add only their runtime type name,
 * which becomes the label. States built by one GameStates or UiStates call hold the same list, so
 * entries from several states stand in the order the calls happened. Both methods build new
 * instances on every call. TutorialOnFootState is in neither list, so a test that needs it must
 * construct it.
 */
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Tests.Core;

/// <summary>
/// Recording stand-ins named like the game's states, so the transition table finds them by class name. Every call
/// is written to one shared journal as "ClassName.Operation".
/// </summary>
public static class TestStates
{
    public class Recording(List<string> journal) : IState
    {
        /// <summary>
        /// This is the caller's own list, not a copy, so a test can read or clear it while the
        /// states go on writing to it.
        /// </summary>
        public List<string> Journal { get; } = journal;

        /// <summary>
        /// Lets a test run code in the middle of a transition. It is called after the journal line
        /// is added, so whatever it triggers is logged below that line; null means nothing extra
        /// happens.
        /// </summary>
        public Action? OnTransitioning { get; set; }

        /// <summary>
        /// Uses the runtime type, so a derived state logs its own name:
        /// "TutorialOnFootState.Enter", not "OnFootState.Enter".
        /// </summary>
        private string Label => GetType().Name;

        public virtual void Enter() => Journal.Add($"{Label}.Enter");

        public virtual void Exit() => Journal.Add($"{Label}.Exit");

        public virtual void TransitioningToState(IState nextState)
        {
            Journal.Add($"{Label}.TransitioningTo({nextState.GetType().Name})");
            OnTransitioning?.Invoke();
        }

        public virtual void Update() => Journal.Add($"{Label}.Update");
    }

    public sealed class FtueState(List<string> j) : Recording(j);

    public sealed class MainMenuState(List<string> j) : Recording(j);

    public sealed class InCarState(List<string> j) : Recording(j);

    public class OnFootState(List<string> j) : Recording(j);

    /// <summary>Derives from the on-foot state, so every test for <c>OnFootState</c> accepts it.</summary>
    public sealed class TutorialOnFootState(List<string> j) : OnFootState(j);

    public sealed class CharacterCustomizationState(List<string> j) : Recording(j);

    public sealed class CarCustomizationState(List<string> j) : Recording(j);

    public sealed class FreeFlyState(List<string> j) : Recording(j);

    public sealed class GamePausedState(List<string> j) : Recording(j);

    public sealed class FtueUiState(List<string> j) : Recording(j);

    public sealed class MainMenuUiState(List<string> j) : Recording(j);

    public sealed class InCarUiState(List<string> j) : Recording(j);

    public sealed class OnFootUiState(List<string> j) : Recording(j);

    public sealed class BuildModeUiState(List<string> j) : Recording(j);

    public sealed class SettingsUiState(List<string> j) : Recording(j);

    public sealed class ShopUiState(List<string> j) : Recording(j);

    public sealed class MissionsUiState(List<string> j) : Recording(j);

    public sealed class QuitUiState(List<string> j) : Recording(j);

    public sealed class CharacterCustomizationUIState(List<string> j) : Recording(j);

    public sealed class CarCustomizationUIState(List<string> j) : Recording(j);

    public sealed class EmptyUiState(List<string> j) : Recording(j);

    /// <summary>Every game state, in the controller's registration order.</summary>
    public static List<IState> GameStates(List<string> j) =>
    [
        new FtueState(j), new MainMenuState(j), new InCarState(j), new OnFootState(j),
        new CharacterCustomizationState(j), new CarCustomizationState(j), new FreeFlyState(j), new GamePausedState(j),
    ];

    /// <summary>Every UI state, in the controller's registration order.</summary>
    public static List<IState> UiStates(List<string> j) =>
    [
        new FtueUiState(j), new MainMenuUiState(j), new InCarUiState(j), new OnFootUiState(j), new BuildModeUiState(j),
        new SettingsUiState(j), new ShopUiState(j), new MissionsUiState(j), new QuitUiState(j),
        new CharacterCustomizationUIState(j), new CarCustomizationUIState(j), new EmptyUiState(j),
    ];
}
