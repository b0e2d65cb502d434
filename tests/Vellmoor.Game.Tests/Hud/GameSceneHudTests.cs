/*
 * Runs the whole game scene through GameFixture and checks the parts of the interface that depend
 * on how the scene is wired together. The tests find presenters in the built scene, drive them
 * with hub messages, button clicks or key presses, and step the host so that the change can take
 * effect. Fields set directly, such as a cached count, put a presenter into a known state before
 * the next frame.
 */
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.UI;
using Vellmoor.Game.World;

namespace Vellmoor.Game.Tests.Hud;

[Collection("Game")]
public sealed class GameSceneHudTests
{
    /// <summary>
    /// Looks at ActiveInHierarchy rather than the object's own flag, so an overlay hidden through a
    /// parent counts as hidden too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeveloperOverlay_ShowsOnlyInADevelopmentBuild(bool dev)
    {
        using var game = new GameFixture(devBuild: dev);
        game.Host.RunFrames(2);
        var overlay = game.Find<DebugUiPresenter>();
        Assert.Equal(dev, overlay.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The cached count of -5 cannot match a real number of cars, so the next frame has to replace
    /// \"stale\". That frame also refreshes the cache; with the count unchanged, the following
    /// frame must leave \"kept\" alone.
    /// </summary>
    [Fact]
    public void DeveloperOverlay_WritesACountOnlyWhenItChanges()
    {
        using var game = new GameFixture(devBuild: true);
        game.Host.RunFrames(2);
        var overlay = game.Find<DebugUiPresenter>();
        overlay.previousActiveCarCount = -5;
        overlay.activeCarCountText!.Content = "stale";
        game.Host.RunFrames(1);
        Assert.NotEqual("stale", overlay.activeCarCountText.Content);
        overlay.activeCarCountText.Content = "kept";
        game.Host.RunFrames(1);
        Assert.Equal("kept", overlay.activeCarCountText.Content);
    }

    /// <summary>
    /// The one-second runs give the state change and the panel's slide time to finish; only then is
    /// the panel's X back at 0, compared to one decimal. Closing goes through the back button's own
    /// click event, so its wiring is tested as well.
    /// </summary>
    [Fact]
    public void SettingsScreen_OpensOverTheMenu_AndBackClosesIt()
    {
        using var game = new GameFixture();
        game.Host.RunFor(1f);
        var screen = game.Find<SettingsUiPresenter>();
        Assert.False(screen.settingsPanelRectTransform!.SceneObject.ActiveSelf);
        GlobalHub.Post(Messages.GoToSettingsScreen);
        game.Host.RunFor(1f);
        Assert.Equal("SettingsUiState", game.Pair.Ui);
        Assert.True(screen.Enabled);
        Assert.Equal(0f, screen.settingsPanelRectTransform.AnchoredPosition.X, 1);
        screen.backButton!.OnClick.Invoke();
        game.Host.RunFor(1f);
        Assert.NotEqual("SettingsUiState", game.Pair.Ui);
        Assert.False(screen.settingsPanelRectTransform.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The marker is looked up by name first and, if the scene has none of that name, taken from
    /// the mission giver's own reference.
    /// </summary>
    [Fact]
    public void MissionGiversMarker_CarriesAnIndicatorTarget_InHisColour()
    {
        using var game = new GameFixture();
        var marker = game.Host.Scene.Find(MissionsAssembly.MarkerName) ?? game.Find<Vellmoor.Game.Missions.MissionNPC>().indicatorTarget!;
        var target = marker.GetComponent<IndicatorTarget>()!;
        Assert.Equal(Vellmoor.Game.Missions.MissionNPC.MarkerColour, target.targetColor);
        Assert.NotNull(game.Find<PlayerUiPresenter>());
    }

    /// <summary>
    /// Compares the presenter found in the scene with the one the state machine holds, since a
    /// second copy would be shown and hidden without effect on the first. Opening tab 2 must also
    /// close tab 0.
    /// </summary>
    [Fact]
    public void ControlsHelp_ShowsBesideTheMenu_WithTheKeyboardTab_AndGoesWhenPlayStarts()
    {
        using var game = new GameFixture();
        game.Host.RunFrames(2);
        var help = game.Find<ControlsUiPresenter>();
        Assert.Same(help, game.States.controlsUiPresenter);
        Assert.True(help.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, help.CurrentTab);
        help.tabButtons[2]!.OnClick.Invoke();
        Assert.True(help.tabContents[2]!.ActiveSelf);
        Assert.False(help.tabContents[0]!.ActiveSelf);

        game.StartPlaying();
        Assert.False(help.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The sign is switched off before the first press to tell restoring apart from switching
    /// everything on. The first press disables all the canvases; the second brings back those that
    /// were showing, so the sign stays off. The settings canvas is expected at index 2 of the
    /// controller's list.
    /// </summary>
    [Fact]
    public void UKey_HidesTheSettingsScreenAndTheMissionGiversSignToo_AndBringsBackWhatShowed()
    {
        using var game = new GameFixture();
        game.Host.RunFrames(2);
        var canvases = game.Controller.mainCanvases;
        var settings = game.Find<SettingsUiPresenter>().SceneObject.GetComponent<Engine.UI.Canvas>()!;
        var sign = game.Find<Vellmoor.Game.Missions.QuestGiverCanvas>().SceneObject.GetComponent<Engine.UI.Canvas>()!;
        Assert.Same(settings, canvases[2]);
        Assert.Contains(sign, canvases);
        sign.Enabled = false;

        game.Host.Press(Engine.Input.Key.U);
        game.Host.RunFrames(1);
        Assert.All(canvases, c => Assert.False(c.Enabled));

        game.Host.Press(Engine.Input.Key.U);
        game.Host.RunFrames(1);
        Assert.True(settings.Enabled);
        Assert.True(canvases[0].Enabled);
        Assert.False(sign.Enabled, "it was hidden before the first press");
    }

    /// <summary>
    /// A single call must update both the event system and the pad's frame, with no frame run in
    /// between. The frame remembers the selection even while it is not shown, so it has a target
    /// when the pad comes into use.
    /// </summary>
    [Fact]
    public void TheStatesSelection_MovesThePadsFrameToo()
    {
        using var game = new GameFixture();
        game.Host.RunFrames(2);
        var frame = game.Find<NavigationFrame>();
        var play = game.Find<MainMenuUiPresenter>().playButton!.SceneObject;

        game.States.SelectForNavigation(play);

        Assert.Same(play, game.Controller.eventSystem!.Selected);
        Assert.Same(play, frame.Selected);
        Assert.False(frame.Shown, "without the pad in use the keyboard's frame shows instead");
    }
}
