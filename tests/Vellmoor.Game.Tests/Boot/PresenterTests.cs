/*
 * Exercises the presenters that draw over the game: floating money, notifications, the popup, the
 * damage flash, the screen fade, the community link and the menu camera. Most tests start a
 * GameFixture, trigger a presenter through a message or a changed saved value, and run the host
 * for set times to sample the animation before and after a turning point. The times are tied to
 * the presenters' own durations, so changing a duration there means changing the waits here.
 */
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Tests.Boot;

[Collection("Game")]
public sealed class PresenterTests
{
    /// <summary>
    /// Finds the live copies as active siblings that share the template's name, leaving out the
    /// template itself by reference. A copy given another name or parent would be missed, and a
    /// deactivated one counts as gone.
    /// </summary>
    private static List<Text> FloatingMoney(GameFixture game)
    {
        var template = game.Find<CommonUiPresenter>().moneyChangeFloatingText!;
        return template.Transform.Parent!.Children.Select(c => c.SceneObject.GetComponent<Text>())
            .Where(t => t is not null && !ReferenceEquals(t, template) && t.SceneObject.Name == template.SceneObject.Name
                && t.SceneObject.ActiveSelf).Cast<Text>().ToList();
    }

    [Fact]
    public void AMoneyChange_FloatsGreenUpOrRedDown_AndEachCopyGoesAwayAfterItsFade()
    {
        using var game = new GameFixture(store => store.SetInt(StoreKeys.Money, 1000));
        game.StartPlaying();
        var common = game.Find<CommonUiPresenter>();

        // Two changes in the same frame must give two texts, not one combined "-380". The balance
        // ends at 1000 - 500 + 120 = 620.
        PlayerPersistentData.Money -= 500;
        PlayerPersistentData.Money += 120;
        game.Host.RunFor(1f);

        Assert.Equal("620", common.moneyText!.Content);
        var texts = FloatingMoney(game);
        Assert.Equal(2, texts.Count);
        var lost = texts.Single(t => t.Content == "-500");
        var won = texts.Single(t => t.Content == "+120");
        // The template stays where copies start, so its height is the reference: a loss has to be
        // below it and a gain above it.
        var start = common.moneyChangeFloatingText!.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        Assert.True(lost.GetComponent<RectTransform>()!.AnchoredPosition.Y < start);
        Assert.True(won.GetComponent<RectTransform>()!.AnchoredPosition.Y > start);
        Assert.True(lost.Color.R > 0.9f && lost.Color.G < 0.1f);
        Assert.True(won.Color.G > 0.9f && won.Color.R < 0.1f);

        game.Host.RunFor(1.2f);
        Assert.Empty(FloatingMoney(game));
    }

    [Fact]
    public void Notifications_PostedInOneFrame_AppearOneAfterAnother()
    {
        using var game = new GameFixture();
        var feed = game.Find<NotificationTextPresenter>();
        GlobalHub.Post(Messages.ShowNotificationText, "一");
        GlobalHub.Post(Messages.ShowNotificationText, "二");
        GlobalHub.Post(Messages.ShowNotificationTextWithColor, new NotificationData("三", Color.Red));

        // Counts the active siblings of the template, without the template, as the notifications
        // now on screen.
        int Shown() => feed.floatingTextInstance!.Transform.Parent!.Children.Count(c =>
            c.SceneObject.ActiveSelf && !ReferenceEquals(c.SceneObject, feed.floatingTextInstance.SceneObject));
        game.Host.RunFrames(2);
        Assert.Equal(1, Shown());
        Assert.Equal(2, feed.QueuedCount);
        // The first text is up and two wait. At the start delay plus 0.45 seconds both still wait,
        // and 0.1 seconds later one has left the queue, so the gap between texts is about half a
        // second longer than the delay alone.
        game.Host.RunFor(feed.textFloatStartDelay + 0.45f);
        Assert.Equal(2, feed.QueuedCount);
        game.Host.RunFor(0.1f);
        Assert.Equal(1, feed.QueuedCount);
    }

    [Fact]
    public void ThePopupsCancel_ClosesIt_WithoutAlsoClosingTheQuitScreenBehind()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        // The first press only frees the captured mouse; the second opens the quit screen.
        game.Host.Press(Key.Escape);
        game.Host.Press(Key.Escape);
        Assert.Equal(("GamePausedState", "QuitUiState"), game.Pair);
        var popup = game.Find<PopupPresenter>();
        GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
        Assert.True(popup.IsShown);
        Assert.Equal(PopupPresenter.NotEnoughMoneyText, popup.text!.Content);

        // The popup and the quit screen both answer to this key. The press must be used up by the
        // popup, or the screen behind would close in the same frame.
        game.Host.Press(Key.Escape);
        Assert.False(popup.IsShown);
        Assert.Equal(("GamePausedState", "QuitUiState"), game.Pair);
    }

    [Fact]
    public void TheDamageFlash_GoesRedThenClearsAndHides()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        var overlay = game.Find<CommonUiPresenter>().damageOverlay!;
        GlobalHub.Post(Messages.PlayerTookDamage);
        game.Host.RunFor(0.1f);
        Assert.True(overlay.Enabled);
        Assert.True(overlay.Color.R > 0.9f && overlay.Color.A > 0.4f);
        // 0.45 seconds after the hit the overlay must be disabled, not merely transparent.
        game.Host.RunFor(0.35f);
        Assert.False(overlay.Enabled);
    }

    [Fact]
    public void TheSubwayFade_Completes_EvenWhenAScreenDisablesTheHudMidway()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        var log = new List<string>();
        GlobalHub.Connect(Messages.ScreenFadeOutComplete, () => log.Add("out"));
        GlobalHub.Connect(Messages.ScreenFadeInComplete, () => log.Add("in"));
        GlobalHub.Post(Messages.ScreenFadeOutIn);
        game.Host.RunFor(0.5f);
        // The shop opens half a second into the fade, stopping game time and disabling the HUD.
        // The fade must still post both messages, once each and in order, because whoever waits
        // for them would otherwise wait forever.
        GlobalHub.Post(Messages.GoToShopScreen);
        game.Host.RunFor(0.5f);
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        game.Host.RunFor(3f);
        Assert.Equal(["out", "in"], log);
        Assert.False(game.Find<CommonUiPresenter>().Fading);
        Assert.False(game.Find<CommonUiPresenter>().fadeImage!.Enabled);
    }

    /// <summary>
    /// Only the http and https rows pass. Local files, scripts and command text are refused, since
    /// the address is handed on to be opened outside the game.
    /// </summary>
    [Theory]
    [InlineData("https://discord.gg/vellmoor", true)]
    [InlineData("http://example.org/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("", false)]
    public void TheCommunityLink_OpensOnlyWebAddresses(string url, bool opens) =>
        Assert.Equal(opens, MainMenuUiPresenter.IsWebAddress(url));

    [Fact]
    public void TheMenuCamera_WithNoMoveTime_LandsAtOnceInsteadOfGoingToNaN()
    {
        using var game = new GameFixture(player: new FakePlayer(), menuMoveSeconds: 0f);
        var camera = game.Find<MainMenuCameraController>();
        // The fake player has no camera, so the glide gets a target made by hand. It must be
        // assigned before play starts, because with no move time the camera lands at once.
        var target = new Vellmoor.Engine.Core.SceneObject("PlayerCamera");
        target.Transform.Position = new System.Numerics.Vector3(1f, 2f, 3f);
        camera.playerCameraTransform = target.Transform;
        game.StartPlaying();
        Assert.Equal(target.Transform.Position, camera.Transform.Position);
        // Zero elapsed time divided by a zero duration is NaN in floating point, and a rotation
        // blended with it would carry NaN in its W as well.
        Assert.False(float.IsNaN(camera.Transform.Rotation.W));
    }
}
