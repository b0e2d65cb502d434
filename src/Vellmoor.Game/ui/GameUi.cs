using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.UI;

/// <summary>What <see cref="GameUiBuilder"/> made: the presenters and controls the scene wires to the states.</summary>
public sealed record GameUi(
    EventSystem Events,
    CommonUiPresenter Common,
    Canvas CommonCanvas,
    NotificationTextPresenter Notifications,
    PopupPresenter Popup,
    GameOverPresenter GameOver,
    MainMenuUiPresenter MainMenu,
    Canvas MainMenuCanvas,
    QuitUiPresenter Quit,
    SceneObject SettingsButton,
    HUDNavigationManager Navigation);
