using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.UI;
using Vellmoor.Game.World;

namespace Vellmoor.Game.Tests.Hud;

[Collection("Game")]
public sealed class GameSceneHudTests
{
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

    [Fact]
    public void MissionGiversMarker_CarriesAnIndicatorTarget_InHisColour()
    {
        using var game = new GameFixture();
        var marker = game.Host.Scene.Find(MissionsAssembly.MarkerName) ?? game.Find<Vellmoor.Game.Missions.MissionNPC>().indicatorTarget!;
        var target = marker.GetComponent<IndicatorTarget>()!;
        Assert.Equal(Vellmoor.Game.Missions.MissionNPC.MarkerColour, target.targetColor);
        Assert.NotNull(game.Find<PlayerUiPresenter>());
    }
}
