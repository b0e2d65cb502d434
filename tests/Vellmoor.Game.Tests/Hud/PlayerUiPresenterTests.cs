/*
 * Tests the player's HUD: the health bar, the key hints and the panels that offer talking,
 * collecting, buying and riding. Most tests build the HUD through ShownHud, post proximity
 * messages on GlobalHub as the world would, and read the panels straight afterwards, because the
 * presenter answers within the post. The offers share two panels, so much of the checking is about
 * which offer wins, what returns when it goes, and what is held back while the HUD is disabled.
 * RecordingBuyPanel takes the place of the buy panel and keeps the last request.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

[Collection("Game")]
public sealed class PlayerUiPresenterTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>
    /// A half goes to the even neighbour: 0.375 gives 37.5 and becomes 38, while 0.125 gives 12.5
    /// and becomes 12, where rounding up would give 13. Values above 1 are not cut off, so 1.25
    /// reads 125.
    /// </summary>
    [Theory]
    [InlineData(0.375f, 38)]
    [InlineData(0.385f, 38)]
    [InlineData(0.125f, 12)]
    [InlineData(1.25f, 125)]
    [InlineData(0f, 0)]
    public void HealthPercent_RoundsHalvesToEven_AndMayPassAHundred(float fraction, int expected) =>
        Assert.Equal(expected, PlayerUiPresenter.HealthPercent(fraction));

    /// <summary>
    /// Colour and text are read directly after each assignment, so the setter itself must write
    /// them. At 1.2 the colour stays at full white although the text goes on to 120: the colour is
    /// limited, the number is not.
    /// </summary>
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

    /// <summary>
    /// Two frames after the drop from 1 to 0.25 the bar must be on its way, strictly between the
    /// ends; after a further 0.4 seconds it must have arrived. Once the HUD is disabled the new
    /// value is checked without running a frame, since a hidden bar has to jump there at once.
    /// </summary>
    [Fact]
    public void HealthBar_SlidesToANewHealthWhileShown_AndSnapsWhileHidden()
    {
        var (host, hud) = ShownHud();
        using var _ = host;
        var bar = hud.healthImage!;
        Assert.Equal(1f, bar.FillAmount);

        hud.PlayerHealth = 0.25f;
        host.RunFrames(2);
        Assert.InRange(bar.FillAmount, 0.26f, 0.99f);
        host.RunFor(0.4f);
        Assert.Equal(0.25f, bar.FillAmount, 3);

        hud.Enabled = false;
        hud.PlayerHealth = 0.8f;
        Assert.Equal(0.8f, bar.FillAmount, 3);
    }

    /// <summary>
    /// The range message arrives while the HUD is still disabled, so the presenter must remember it
    /// and open the panel when it is enabled. Talking needs one button, so the second is hidden.
    /// Pressing the first posts the talk message once, and leaving the range closes the panel
    /// without a frame being run.
    /// </summary>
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

    /// <summary>
    /// Builds a HUD, enables it after its first frame and runs one more so that it is fully shown.
    /// The optional callback runs in the same scene build, after the HUD, for the objects a test
    /// needs. The caller must dispose the host.
    /// </summary>
    private static (GameHost Host, PlayerUiPresenter Hud) ShownHud(Action<Scene>? more = null)
    {
        PlayerUiPresenter? hud = null;
        var host = CoreFixture.Host(scene =>
        {
            hud = PlayerHudBuilder.Build(null, null, null);
            more?.Invoke(scene);
        });
        host.RunFrames(1);
        hud!.Enabled = true;
        host.RunFrames(1);
        return (host, hud);
    }

    /// <summary>
    /// Both ends of the range are the same, so the amount is fixed: (25, 25) can only give 25.
    /// Weapons need the derived component, while the other types use the plain one.
    /// </summary>
    private static Pickup LyingPickup(Pickup.Type type, int amount)
    {
        var root = new SceneObject("Pickup") { Tag = "Pickup" };
        var pickup = type == Pickup.Type.Weapon ? root.AddComponent<PickupRandomWeapon>() : root.AddComponent<Pickup>();
        pickup.type = type;
        pickup.range = (amount, amount);
        return pickup;
    }

    /// <summary>
    /// The health listener adds up what it receives, so 25 also shows that the pickup paid out
    /// once. The icon check accepts a panel without an icon as well as one whose icon is inactive.
    /// Collecting must close the offer by itself, with no message that the player has left.
    /// </summary>
    [Fact]
    public void PickupPanel_OnTheDesktop_OffersOneCollectButton_AndClosesWhenPickedUp()
    {
        Pickup? pickup = null;
        var (host, hud) = ShownHud(_ => pickup = LyingPickup(Pickup.Type.Health, 25));
        using var _ = host;
        var panel = hud.twoButtonPanel!;
        var healed = 0;
        GlobalHub.Connect<int>(Messages.PlayerGainHealth, amount => healed += amount);

        GlobalHub.Post<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, pickup);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("<color=\"yellow\">25</color> Health", panel.titleText!.Content);
        Assert.Equal(PlayerUiPresenter.CollectLabel, panel.firstButtonTextComponent!.Content);
        Assert.False(panel.secondButton!.SceneObject.ActiveSelf);
        Assert.False(panel.adIcon is { ActiveSelf: true });
        panel.firstButton!.OnClick.Invoke();
        Assert.Equal(25, healed);
        Assert.False(panel.SceneObject.ActiveSelf, "the pickup was taken: its offer closes");
    }

    /// <summary>
    /// The platform flags are set before the host is built, so the HUD starts with advertisements
    /// on. Money has an amount that can be tripled, so a plain collect is offered beside it; a
    /// weapon has none, so its single button is the advertisement. The action passed with the
    /// request is caught but not run, which is why the panel must still be open at the end.
    /// </summary>
    [Theory]
    [InlineData(Pickup.Type.Money, PlayerUiPresenter.CollectThreeTimesAdLabel, true)]
    [InlineData(Pickup.Type.Weapon, PlayerUiPresenter.CollectAdLabel, false)]
    public void PickupPanel_WithAds_OffersTheAdvertisementFirst_AndThePlainCollectOnlyForAmounts(Pickup.Type type, string firstLabel,
        bool plainSecond)
    {
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: true));
        Pickup? pickup = null;
        var (host, hud) = ShownHud(_ => pickup = LyingPickup(type, 40));
        using var _ = host;
        var panel = hud.twoButtonPanel!;
        Action? afterAd = null;
        GlobalHub.Connect<Action>(Messages.RequestRewardedAd, action => afterAd = action);

        GlobalHub.Post<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, pickup);

        Assert.Equal(firstLabel, panel.firstButtonTextComponent!.Content);
        Assert.Equal(plainSecond, panel.secondButton!.SceneObject.ActiveSelf);
        Assert.True(panel.adIcon is { ActiveSelf: true });
        if (plainSecond)
        {
            Assert.Equal(PlayerUiPresenter.CollectLabel, panel.secondButtonTextComponent!.Content);
        }
        panel.firstButton!.OnClick.Invoke();
        Assert.NotNull(afterAd);
        Assert.True(panel.SceneObject.ActiveSelf, "nothing is collected before the advertisement has run");
    }

    /// <summary>
    /// Timed boosts carry an \"s\" after the number, amounts do not. The value 9 is no member of
    /// the enum and shows the fallback title instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(CargoDrop.DropItem.SpeedUp, 60, "<color=\"yellow\">60s</color> Movement Speed Boost")]
    [InlineData(CargoDrop.DropItem.MoneyMultiplier, 100, "<color=\"yellow\">100s</color> Money Pickup Multiplier Boost")]
    [InlineData(CargoDrop.DropItem.Money, 250, "<color=\"yellow\">250</color> Money")]
    [InlineData(CargoDrop.DropItem.Ammo, 30, "<color=\"yellow\">30</color> Ammo")]
    [InlineData((CargoDrop.DropItem)9, 1, "Title")]
    public void CargoDropTitle_NamesWhatTheCrateHolds(CargoDrop.DropItem drop, int amount, string title) =>
        Assert.Equal(title, PlayerUiPresenter.CargoDropTitle(drop, amount));

    /// <summary>
    /// The crate holds one item with a chance of 1, so its draw is certain and the expected title
    /// and the 60 seconds are known. After the collect, two frames pass before the null message
    /// reports that no crate is in reach; the panel must be closed by then.
    /// </summary>
    [Fact]
    public void CargoDropPanel_OnTheDesktop_CollectsWithTheFirstButton_AndClosesWhenTheCrateGoes()
    {
        CargoDrop? crate = null;
        var (host, hud) = ShownHud(_ =>
        {
            crate = new SceneObject("Crate").AddComponent<CargoDrop>();
            crate.items.Add(new CargoDrop.DropItemWithChance { dropItem = CargoDrop.DropItem.SpeedUp, chance = 1f });
        });
        using var _ = host;
        var panel = hud.twoButtonPanel!;
        var boost = 0;
        GlobalHub.Connect<int>(Messages.PlayerSpeedUpBoost, seconds => boost = seconds);

        GlobalHub.Post<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, crate);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("<color=\"yellow\">60s</color> Movement Speed Boost", panel.titleText!.Content);
        Assert.Equal(PlayerUiPresenter.CollectLabel, panel.firstButtonTextComponent!.Content);
        Assert.False(panel.secondButton!.SceneObject.ActiveSelf);

        panel.firstButton!.OnClick.Invoke();
        Assert.Equal(60, boost);
        host.RunFrames(2);
        GlobalHub.Post<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, null);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The mission giver stays in range throughout. The pickup's later message covers his offer,
    /// and a null pickup uncovers it again with no new message from him, so the presenter has to
    /// keep both. The panel closes only when the last offer is gone.
    /// </summary>
    [Fact]
    public void Offers_FollowTheLatestProximityMessage_AndTheEarlierOneReturnsWhenTheLaterGoes()
    {
        Pickup? pickup = null;
        var (host, hud) = ShownHud(_ => pickup = LyingPickup(Pickup.Type.Ammo, 12));
        using var _ = host;
        var panel = hud.twoButtonPanel!;

        GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, true);
        Assert.Equal(PlayerUiPresenter.TalkTitle, panel.titleText!.Content);
        GlobalHub.Post<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, pickup);
        Assert.Equal("<color=\"yellow\">12</color> Ammo", panel.titleText.Content);
        GlobalHub.Post<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, null);
        Assert.Equal(PlayerUiPresenter.TalkTitle, panel.titleText.Content);
        Assert.True(panel.SceneObject.ActiveSelf);
        GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, false);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Goes from the car stand to a shelf item and then to nothing, checking both panels at each
    /// step so that switching leaves neither behind. The second half posts the item while the HUD
    /// is disabled: the buy panel stays closed, yet opens as soon as the HUD is enabled, with no
    /// further message and no frame run.
    /// </summary>
    [Fact]
    public void ShopItems_TheCarStandUsesTheTwoButtonPanel_AndShelfItemsTheBuyPanel_NeverBoth()
    {
        ShopItem? car = null;
        ShopItem? bat = null;
        RecordingBuyPanel? buy = null;
        var (host, hud) = ShownHud(_ =>
        {
            car = new SceneObject("CarStand").AddComponent<ShopItem>();
            car.shopItemType = ShopItemType.Car;
            bat = new SceneObject("Bat").AddComponent<ShopItem>();
            bat.shopItemType = ShopItemType.BaseballBat;
            buy = new SceneObject("BuyPanel").AddComponent<RecordingBuyPanel>();
        });
        using var _ = host;
        // Assigned after the HUD has started, and before the first shop message, because the
        // presenter reaches the buy panel through this field.
        hud.buyPanel = buy;
        var panel = hud.twoButtonPanel!;

        GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, car);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(buy!.SceneObject.ActiveSelf);
        Assert.Equal(PlayerUiPresenter.CarTitle, panel.titleText!.Content);
        Assert.Equal(PlayerUiPresenter.BuyLabel, panel.firstButtonTextComponent!.Content);
        Assert.Equal("500", panel.costText!.Content);
        Assert.Equal(PlayerUiPresenter.CustomizeLabel, panel.secondButtonTextComponent!.Content);
        Assert.True(panel.secondButton!.SceneObject.ActiveSelf);

        GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, bat);
        Assert.True(buy.SceneObject.ActiveSelf);
        Assert.Same(bat, buy.shown);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(hud.shouldShowBuyPanel);

        GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, null);
        Assert.False(buy.SceneObject.ActiveSelf);
        Assert.False(panel.SceneObject.ActiveSelf);
        hud.Enabled = false;
        GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, bat);
        Assert.False(buy.SceneObject.ActiveSelf, "hidden with the HUD");
        hud.Enabled = true;
        Assert.True(buy.SceneObject.ActiveSelf, "back with the HUD");
    }

    /// <summary>
    /// The hint is searched for with inactive objects included, so it is found whatever its state.
    /// Text and image must swap together: while one is active the other is not, in both directions,
    /// and each change takes effect within the post.
    /// </summary>
    [Fact]
    public void KeyHints_ShowTheKey_OrThePadsButtonWhileThePadIsInUse()
    {
        var (host, hud) = ShownHud();
        using var _ = host;
        GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, true);
        var hint = hud.twoButtonPanel!.firstButton!.SceneObject.GetComponentInChildren<KeyBindingVisualizer>(includeInactive: true)!;
        Assert.True(hint._bindingText!.SceneObject.ActiveSelf);
        Assert.Equal("[E]", hint._bindingText.Content);

        GlobalHub.Post(Messages.ControllerInputActiveChanged, true);
        Assert.False(hint._bindingText.SceneObject.ActiveSelf);
        Assert.True(hint._bindingImage!.SceneObject.ActiveSelf);
        Assert.Same(PadGlyphSprites.XboxA, hint._bindingImage.Sprite);

        GlobalHub.Post(Messages.ControllerInputActiveChanged, false);
        Assert.True(hint._bindingText.SceneObject.ActiveSelf);
        Assert.False(hint._bindingImage.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The entrance stays in reach while the bat is offered on the same panel. Taking the bat away
    /// must ask for the ride again, which the recorded flag shows. The last part posts the entrance
    /// while the HUD is disabled and expects both the panel and its subway contents once it is
    /// enabled.
    /// </summary>
    [Fact]
    public void AtASubwayEntrance_TheBuyPanelSellsTheRide_AndTheShelfItemComesBackAfterIt()
    {
        ShopItem? bat = null;
        RecordingBuyPanel? buy = null;
        var (host, hud) = ShownHud(_ =>
        {
            bat = new SceneObject("Bat").AddComponent<ShopItem>();
            bat.shopItemType = ShopItemType.BaseballBat;
            buy = new SceneObject("BuyPanel").AddComponent<RecordingBuyPanel>();
        });
        using var _ = host;
        hud.buyPanel = buy;

        GlobalHub.Post(Messages.PlayerIsWithinRangeOfSubway, true);
        Assert.True(buy!.SceneObject.ActiveSelf);
        Assert.True(buy.subway);
        Assert.False(hud.twoButtonPanel!.SceneObject.ActiveSelf);

        GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, bat);
        Assert.Same(bat, buy.shown);
        Assert.False(buy.subway);
        GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, null);
        Assert.True(buy.subway, "the entrance is still in reach");
        GlobalHub.Post(Messages.PlayerIsWithinRangeOfSubway, false);
        Assert.False(buy.SceneObject.ActiveSelf);

        // Hiding the HUD hides the panel until the HUD shows again.
        hud.Enabled = false;
        GlobalHub.Post(Messages.PlayerIsWithinRangeOfSubway, true);
        Assert.False(buy.SceneObject.ActiveSelf, "hidden with the HUD");
        hud.Enabled = true;
        Assert.True(buy.SceneObject.ActiveSelf);
        Assert.True(buy.subway);
    }

    /// <summary>
    /// Keeps what the presenter asked for last and draws nothing. Each call sets both fields, so an
    /// item and the subway are never recorded at once, and a leftover from the earlier request
    /// cannot make a test pass.
    /// </summary>
    private sealed class RecordingBuyPanel : Component, IBuyPanel
    {
        public ShopItem? shown;
        public bool subway;

        /// <summary>
        /// A null item is recorded as such and also clears the subway flag, which leaves the same
        /// values as a panel that was never called.
        /// </summary>
        public void SetDataWithShopItem(ShopItem? item) => (shown, subway) = (item, false);

        public void SetDataForSubwayTravel() => (shown, subway) = (null, true);
    }
}
