namespace Vellmoor.Game.Core.States;

/// <summary>
/// Class names of the game and UI states the transition table moves between. The table tests states by these names
/// (the class or any base class), so a state class plugs in by being registered under its own name.
/// </summary>
public static class StateNames
{
    public const string FtueState = nameof(FtueState);
    public const string MainMenuState = nameof(MainMenuState);
    public const string InCarState = nameof(InCarState);
    public const string OnFootState = nameof(OnFootState);
    public const string CharacterCustomizationState = nameof(CharacterCustomizationState);
    public const string CarCustomizationState = nameof(CarCustomizationState);
    public const string FreeFlyState = nameof(FreeFlyState);
    public const string GamePausedState = nameof(GamePausedState);

    public const string FtueUiState = nameof(FtueUiState);
    public const string MainMenuUiState = nameof(MainMenuUiState);
    public const string InCarUiState = nameof(InCarUiState);
    public const string OnFootUiState = nameof(OnFootUiState);
    public const string BuildModeUiState = nameof(BuildModeUiState);
    public const string SettingsUiState = nameof(SettingsUiState);
    public const string ShopUiState = nameof(ShopUiState);
    public const string MissionsUiState = nameof(MissionsUiState);
    public const string QuitUiState = nameof(QuitUiState);
    public const string CharacterCustomizationUIState = nameof(CharacterCustomizationUIState);
    public const string CarCustomizationUIState = nameof(CarCustomizationUIState);
    public const string EmptyUiState = nameof(EmptyUiState);

    /// <summary>The game states in the order the state controller registers them.</summary>
    public static readonly IReadOnlyList<string> GameStateOrder =
    [
        FtueState, MainMenuState, InCarState, OnFootState, CharacterCustomizationState, CarCustomizationState,
        FreeFlyState, GamePausedState,
    ];

    /// <summary>The UI states in the order the state controller registers them.</summary>
    public static readonly IReadOnlyList<string> UiStateOrder =
    [
        FtueUiState, MainMenuUiState, InCarUiState, OnFootUiState, BuildModeUiState, SettingsUiState, ShopUiState,
        MissionsUiState, QuitUiState, CharacterCustomizationUIState, CarCustomizationUIState, EmptyUiState,
    ];
}
