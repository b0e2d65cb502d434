using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

[Collection("Game")]
public sealed class PlayerUiPresenterTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Theory]
    [InlineData(0.375f, 38)]
    [InlineData(0.385f, 38)]
    [InlineData(0.125f, 12)]
    [InlineData(1.25f, 125)]
    [InlineData(0f, 0)]
    public void HealthPercent_RoundsHalvesToEven_AndMayPassAHundred(float fraction, int expected) =>
        Assert.Equal(expected, PlayerUiPresenter.HealthPercent(fraction));

    [Fact]
    public void HealthBar_TurnsFromRedToWhite_AndWritesThePercentage()
    {
        PlayerUiPresenter? hud = null;
        using var host = CoreFixture.Host(_ => hud = PlayerHudBuilder.Build(null, null, null));
        host.RunFrames(1);
        hud!.PlayerHealth = 0f;
        Assert.Equal(PlayerUiPresenter.zeroHealthColor, hud.healthImage!.Color);
        Assert.Equal("0", hud.healthText!.Content);
        hud.PlayerHealth = 0.375f;
        Assert.Equal("38", hud.healthText.Content);
        hud.PlayerHealth = 1.2f;
        Assert.Equal(PlayerUiPresenter.fullWhiteColor, hud.healthImage.Color);
        Assert.Equal("120", hud.healthText.Content);
    }

    [Fact]
    public void TalkPanel_FollowsTheMissionGiversRange_AndWaitsWhileTheHudIsHidden()
    {
        PlayerUiPresenter? hud = null;
        using var host = CoreFixture.Host(_ => hud = PlayerHudBuilder.Build(null, null, null));
        host.RunFrames(1);
        var panel = hud!.twoButtonPanel!;
        GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, true);
        Assert.False(panel.SceneObject.ActiveSelf, "the HUD is hidden over the menu");
        hud.Enabled = true;
        host.RunFrames(1);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(PlayerUiPresenter.TalkTitle, panel.titleText!.Content);
        Assert.Equal(PlayerUiPresenter.TalkLabel, panel.firstButtonTextComponent!.Content);
        Assert.False(panel.secondButton!.SceneObject.ActiveSelf);
        var talked = 0;
        GlobalHub.Connect(Messages.TalkToMissionNPC, () => talked++);
        panel.firstButton!.OnClick.Invoke();
        Assert.Equal(1, talked);
        GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, false);
        Assert.False(panel.SceneObject.ActiveSelf);
        hud.Enabled = false;
        host.RunFrames(1);
        Assert.False(hud.healthParent!.ActiveSelf);
        Assert.False(hud.buildButton!.SceneObject.ActiveSelf);
    }
}
