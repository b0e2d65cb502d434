/*
 * Drives a whole game through messages, key presses and frames, then checks which states it lands
 * in and what that does to the HUD, cursor, cameras and player input. A test builds its own
 * GameFixture, brings the game to a starting point (the main menu, or on foot after StartPlaying),
 * and then posts to GlobalHub or presses keys on the host. GameFixture.Pair names the game state
 * and the UI state together, so one assertion covers both. Effects of a post are mostly checked
 * straight away, while input needs frames to run first.
 */
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Boot;

/// <summary>The places where the states do better than a literal reading would, each shown failing the literal way.</summary>
[Collection("Game")]
public sealed class StateFaultTests
{
    /// <summary>
    /// With the game in play the reset must leave nothing selected, and holding W must not select a
    /// button either. Once the shop has paused the game, navigation events have to be on, or its
    /// buttons could not be reached by keys.
    /// </summary>
    [Fact]
    public void InPlay_AResetOfTheSelection_SelectsNoHudButton_UnlessPaused()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        var events = game.Find<EventSystem>();
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        Assert.Null(events.Selected);
        // Walking forward is not a move through the HUD's buttons.
        game.Host.Hold(Key.W, 0.3f);
        Assert.Null(events.Selected);
        GlobalHub.Post(Messages.GoToShopScreen);
        game.Host.RunFrames(1);
        Assert.True(events.SendNavigationEvents);
    }

    [Fact]
    public void TheTutorial_HidesTheCommonHud_SoItsScreenButtonsCannotOpenOverIt()
    {
        using var game = new GameFixture();
        GlobalHub.Post(Messages.StartGameRequested);
        Assert.Equal(("FtueState", "FtueUiState"), game.Pair);
        Assert.False(game.Find<CommonUiPresenter>().Enabled);
        Assert.False(CursorController.AllowCursorLocking);
    }

    /// <summary>
    /// One post of GoToPreviousGameAndUIState undoes one step: customisation to shop, then shop to
    /// menu. The menu camera must be back after the first step already, because this shop was
    /// opened over the menu and not over play.
    /// </summary>
    [Fact]
    public void CustomisationOpenedFromTheShopOverTheMenu_GivesTheMenuCameraBackOnTheWayOut()
    {
        using var game = new GameFixture(player: new FakePlayer());
        var menuCamera = game.Find<MainMenuCameraController>().SceneObject;
        GlobalHub.Post(Messages.GoToShopScreen);
        game.States.EnterCharacterCustomization();
        Assert.Equal(("CharacterCustomizationState", "CharacterCustomizationUIState"), game.Pair);
        Assert.False(menuCamera.ActiveSelf);

        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        Assert.Equal(("GamePausedState", "ShopUiState"), game.Pair);
        Assert.True(menuCamera.ActiveSelf);
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        Assert.Equal(("MainMenuState", "MainMenuUiState"), game.Pair);
        Assert.True(menuCamera.ActiveSelf);
    }

    /// <summary>
    /// Z both starts and ends the free-fly camera. Coming back has to restore what the menu had,
    /// which means its own camera on but the common HUD and its money display still off.
    /// </summary>
    [Fact]
    public void TheFreeFlyCamera_OverTheMenu_LeavesTheHudOffWhenItEnds()
    {
        using var game = new GameFixture(devBuild: true);
        var common = game.Find<CommonUiPresenter>();
        game.Host.Press(Key.Z);
        Assert.Equal(("FreeFlyState", "EmptyUiState"), game.Pair);
        game.Host.Press(Key.Z);
        Assert.Equal(("MainMenuState", "MainMenuUiState"), game.Pair);
        Assert.False(common.Enabled);
        Assert.False(common.MoneyParent!.ActiveSelf);
        Assert.True(game.Find<MainMenuCameraController>().SceneObject.ActiveSelf);
    }

    [Fact]
    public void ClosingAScreen_RecapturesTheMouseItHadCaptured()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        Assert.True(game.Host.App.Input.CursorLocked);
        game.Host.Press(Key.P);
        Assert.False(game.Host.App.Input.CursorLocked);
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        Assert.True(game.Host.App.Input.CursorLocked);
        Assert.True(game.Player!.InputEnabled);
    }

    /// <summary>
    /// The press that locks the cursor must not reach Fire1, neither in its own frame nor while the
    /// button stays down. Only a release, seen by a frame of its own, followed by a new press
    /// counts as an attack.
    /// </summary>
    [Fact]
    public void TheClickThatCapturesTheMouse_IsNotAlsoAnAttack()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        game.Host.Press(Key.Escape);
        Assert.False(game.Host.App.Input.CursorLocked);

        game.Host.Platform.MouseButton(MouseButton.Left, true);
        game.Host.RunFrames(1);
        Assert.True(game.Host.App.Input.CursorLocked);
        Assert.False(Vellmoor.Game.Player.InputHelper.Fire1);
        game.Host.RunFrames(2);
        Assert.False(Vellmoor.Game.Player.InputHelper.Fire1);

        game.Host.Platform.MouseButton(MouseButton.Left, false);
        game.Host.RunFrames(1);
        game.Host.Platform.MouseButton(MouseButton.Left, true);
        game.Host.RunFrames(1);
        Assert.True(Vellmoor.Game.Player.InputHelper.Fire1);
    }

    [Fact]
    public void Escape_OnTheMenu_OffersToQuit_AndEscapeReturnsToTheMenu()
    {
        using var game = new GameFixture();
        game.Host.Press(Key.Escape);
        Assert.Equal(("GamePausedState", "QuitUiState"), game.Pair);
        game.Host.RunFrames(1);
        game.Host.Press(Key.Escape);
        Assert.Equal(("MainMenuState", "MainMenuUiState"), game.Pair);
    }

    /// <summary>
    /// The cursor is free as soon as B has opened build mode, so a single Escape is enough to get
    /// back to OnFootUiState. Build mode keeps the money display but hides the shop button, which
    /// must return on leaving.
    /// </summary>
    [Fact]
    public void Escape_InBuildMode_FreesTheMouseThenLeavesBuildMode()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        game.Host.Press(Key.B);
        Assert.Equal(("OnFootState", "BuildModeUiState"), game.Pair);
        var common = game.Find<CommonUiPresenter>();
        Assert.True(common.MoneyParent!.ActiveSelf);
        Assert.False(common.shopButton!.SceneObject.ActiveSelf);
        Assert.False(game.Host.App.Input.CursorLocked);

        game.Host.Press(Key.Escape);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.True(common.shopButton.SceneObject.ActiveSelf);
    }
}
