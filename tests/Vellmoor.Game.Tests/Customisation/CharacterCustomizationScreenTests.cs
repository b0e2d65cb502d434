/*
 * Exercises the character customisation screen in a running game that starts with 100 money:
 * browsing, buying, selecting, closing, the camera, desktop input and the offer paid partly by
 * advertisement. Each test opens the screen through the game states, acts through buttons, keys or
 * presenter methods, and then checks the labels, the controllers behind Manager and the store. The
 * screen shows a browsed entry on the preview and writes its index only when it is selected or
 * bought, except that a colour browsed on the worn skin is stored at once. The phone test replaces
 * the game with a mobile one and scripts its advertisement.
 */
using System.Numerics;
using Vellmoor.Engine.Services;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Boot;

namespace Vellmoor.Game.Tests.Customisation;

/// <summary>The character customisation screen in the game scene, opened through its states.</summary>
[Collection("Game")]
public sealed class CharacterCustomizationScreenTests : IDisposable
{
    /// <summary>
    /// Expected names, counts and prices are read from the same catalogue that the screen uses, so
    /// adding an entry does not break the label checks.
    /// </summary>
    private static readonly PlayerSkinData Data = PlayerSkinData.BuiltIn;
    private GameFixture game;
    /// <summary>
    /// Counts the messages that ask for the "not enough money" panel, so a test can tell one
    /// request from none or from several.
    /// </summary>
    private int notEnoughMoney;

    /// <summary>
    /// Start already sets the field; assigning its result here as well shows the compiler that the
    /// non-nullable field is filled by the constructor.
    /// </summary>
    public CharacterCustomizationScreenTests() => game = Start(new GameFixture(s => s.SetInt(StoreKeys.Money, 100)));

    private GameFixture Start(GameFixture fixture)
    {
        game = fixture;
        GlobalHub.Connect(Messages.ShowNotEnoughMoneyPanel, () => notEnoughMoney++);
        return fixture;
    }

    /// <summary>
    /// The two advertisement classes hold static state that would outlive this game and reach the
    /// next test, so they are reset along with it.
    /// </summary>
    public void Dispose()
    {
        AdController.Reset();
        RewardedAdRewardController.Reset();
        game.Dispose();
    }

    private CharacterCustomizationPresenter Screen => game.Find<CharacterCustomizationPresenter>();

    private AccessoryCustomizationManager Manager => game.Controller.accessoryCustomizationManager!;

    private CharacterCustomizationPresenter Open()
    {
        game.States.EnterCharacterCustomization();
        game.Host.RunFrames(2);
        Assert.True(Screen.IsOpen);
        return Screen;
    }

    private void Close()
    {
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        game.Host.RunFrames(2);
        Assert.False(Screen.IsOpen);
    }

    /// <summary>
    /// A missing button counts as hidden, and so does one that is switched off through a parent,
    /// since the check looks at the whole hierarchy.
    /// </summary>
    private static bool Shown(Engine.UI.Button? button) => button is { SceneObject.ActiveInHierarchy: true };

    [Fact]
    public void Opening_ShowsTheWornSkin_WithTheSelectButtonReadingSelected()
    {
        var screen = Open();

        Assert.Equal(CustomizationState.Skins, screen.CurrentCustomizationState);
        Assert.Equal($"{Data.PlayerSkins[0].DisplayName}\n1/{Data.PlayerSkins.Count}", screen.playerSkinNameText!.Content);
        Assert.Equal($"{Data.PlayerSkins[0].MaterialSet.Materials[0].Name}\n1/{Data.PlayerSkins[0].MaterialSet.Materials.Count}",
            screen.materialNameText!.Content);
        Assert.Equal(CharacterCustomizationPresenter.SelectedLabel, screen.skinSelectButtonText!.Content);
        // The worn skin is owned and in use, so there is nothing to select and neither way of
        // buying is offered.
        Assert.False(screen.skinSelectButton!.Interactable);
        Assert.False(Shown(screen.skinBuyWithInGameCurrencyButton));
        Assert.False(Shown(screen.skinBuyWithRewardedInGameCurrencyButton));
        Assert.True(screen.characterPreviewParent!.ActiveSelf);
        Assert.True(screen.materialNameAndButtonRoot!.ActiveSelf);
    }

    [Fact]
    public void BrowsingLeftFromTheFirstEntry_ShowsTheLast_AndRightFromTheLastShowsTheFirst()
    {
        var screen = Open();
        var count = Data.PlayerSkins.Count;

        // From index 0 a step left lands on count - 1, which the label writes as count/count; the
        // step right then returns to 0.
        screen.skinLeftButton!.OnClick.Invoke();

        Assert.Equal($"{Data.PlayerSkins[^1].DisplayName}\n{count}/{count}", screen.playerSkinNameText!.Content);
        Assert.Equal(CharacterCustomizationPresenter.SelectLabel, screen.skinSelectButtonText!.Content);
        Assert.True(screen.skinSelectButton!.Interactable);
        screen.skinRightButton!.OnClick.Invoke();
        Assert.Equal(0, screen.BrowsedIndex);
    }

    [Fact]
    public void BuyingAHatWithExactlyItsPrice_LeavesNoMoney_OwnsIt_AndWearsItAtOnce()
    {
        var screen = Open();
        screen.ChangeTab(CustomizationState.Hats);
        // The catalogue has to hold a hat priced at exactly 100, the starting money, and the loop
        // browses on until that hat is shown.
        var index = Data.PlayerHats.ToList().FindIndex(h => h.ProductInGameCurrencyPrice == 100);
        while (screen.BrowsedIndex != index)
        {
            screen.Browse(1);
        }
        Assert.True(Shown(screen.skinBuyWithInGameCurrencyButton));
        // With 100 money against a price of 100 the price still counts as affordable, so the
        // comparison includes equality.
        Assert.Equal(CharacterCustomizationPresenter.PriceAffordable, screen.skinBuyInGamePriceText!.Color);

        screen.skinBuyWithInGameCurrencyButton!.OnClick.Invoke();

        // One click has to do everything: 100 - 100 leaves 0, the product is marked as purchased,
        // and the hat's index is stored and worn without a separate Select.
        Assert.Equal(0, PlayerPersistentData.Money);
        Assert.Equal(1, game.Store.GetInt(StoreKeys.Purchased(Data.PlayerHats[index].ProductId)));
        Assert.Equal(index, game.Store.GetInt(StoreKeys.HatSkin));
        Assert.Equal(index, Manager.StateToController[CustomizationState.Hats].SelectedSkinIndex);
        Assert.False(Shown(screen.skinBuyWithInGameCurrencyButton));
        Assert.Equal(CharacterCustomizationPresenter.SelectedLabel, screen.skinSelectButtonText!.Content);
        Assert.Equal(0, notEnoughMoney);
    }

    [Fact]
    public void TooLittleMoney_ShowsThePopUp_AndChangesNothing()
    {
        var screen = Open();
        screen.ChangeTab(CustomizationState.Back);
        // One step back from entry 0 wraps to the last back item, which the check below requires
        // to cost more than the 100 the player has.
        screen.Browse(-1);
        var entry = screen.BrowsedEntry!;
        Assert.True(entry.ProductInGameCurrencyPrice > 100);
        Assert.Equal(CharacterCustomizationPresenter.PriceTooHigh, screen.skinBuyInGamePriceText!.Color);

        screen.BuyWithMoney();
        // An entry that is not owned cannot be selected either.
        screen.Select();

        Assert.Equal(1, notEnoughMoney);
        Assert.Equal(100, PlayerPersistentData.Money);
        Assert.False(PlayerPersistentData.IsCustomizationItemOwned(entry));
        // HasKey shows that nothing was written at all; reading the index would give 0 both for a
        // missing key and for a stored 0.
        Assert.False(game.Store.HasKey(StoreKeys.BackSkin));
    }

    [Fact]
    public void AColourBrowsedOnTheWornSkin_IsStoredAtOnce_ButOnAnotherSkinOnlyWhenSelected()
    {
        var screen = Open();

        // Skin 0 is the worn one, so its new colour counts as chosen straight away and needs no
        // Select.
        screen.BrowseMaterial(1);
        Assert.Equal(1, game.Store.GetInt(StoreKeys.PlayerMaterial));

        screen.Browse(1);
        // The colour index carries over to the next skin, so this step goes from 1 to 2. The
        // preview then shows (1, 2) while the store still holds skin 0 in colour 1.
        screen.BrowseMaterial(1);
        Assert.Equal(0, game.Store.GetInt(StoreKeys.PlayerSkin));
        Assert.Equal(1, game.Store.GetInt(StoreKeys.PlayerMaterial));
        var skins = (PlayerSkinController)Manager.StateToController[CustomizationState.Skins];
        Assert.Equal((1, 2), (skins.ShownSkinIndex, skins.ShownMaterialIndex));

        // Selecting writes the skin and its colour together, so the store never pairs the new skin
        // with the colour chosen for the old one.
        screen.Select();
        Assert.Equal((1, 2), (game.Store.GetInt(StoreKeys.PlayerSkin), game.Store.GetInt(StoreKeys.PlayerMaterial)));
        Assert.Equal(CharacterCustomizationPresenter.SelectedLabel, screen.skinSelectButtonText!.Content);
    }

    [Fact]
    public void ClosingAfterBrowsing_KeepsTheWornLook_AndTheNextOpeningStartsFromIt()
    {
        var screen = Open();
        screen.Browse(3);
        screen.ChangeTab(CustomizationState.Mask);
        screen.Browse(2);
        var masks = (AccessoryCustomizationController)Manager.StateToController[CustomizationState.Mask];
        // Makes sure that a mask really is on the preview, otherwise the null check after closing
        // would prove nothing.
        Assert.NotNull(masks.CurrentShopAccessory);

        Close();

        // The worn mask is entry 0, which stands for no mask, so going back to the worn look
        // removes the preview's mask object.
        Assert.Null(masks.CurrentShopAccessory);
        Assert.False(screen.characterPreviewParent!.ActiveSelf);
        Assert.False(game.Store.HasKey(StoreKeys.PlayerSkin));
        Assert.False(game.Store.HasKey(StoreKeys.MaskSkin));
        Open();
        Assert.Equal(0, screen.BrowsedIndex);
        screen.ChangeTab(CustomizationState.Mask);
        Assert.Equal(0, screen.BrowsedIndex);
    }

    [Fact]
    public void LeavingATab_ShowsItsWornItemAgain_AndTheColourRowIsOnlyForSkins()
    {
        var screen = Open();
        screen.ChangeTab(CustomizationState.Hair);
        screen.Browse(1);
        var hair = (AccessoryCustomizationController)Manager.StateToController[CustomizationState.Hair];
        Assert.Equal(1, hair.ShownIndex);

        // Clicks the real tab button instead of calling ChangeTab, so the button's wiring is
        // tested as well.
        screen.hatTabButton!.button!.OnClick.Invoke();

        Assert.Equal(0, hair.ShownIndex);
        Assert.False(screen.materialNameAndButtonRoot!.ActiveSelf);
        // The open tab's button is marked as selected and cannot be pressed again, while the tab
        // that was left can be.
        Assert.True(screen.hatTabButton.IsSelected);
        Assert.False(screen.hatTabButton.button.Interactable);
        Assert.True(screen.skinTabButton!.button!.Interactable);
    }

    [Fact]
    public void TheCamera_GlidesToTheTabsFramingMark()
    {
        var screen = Open();
        // Lets the opening glide finish, so the camera is known to rest on the skins mark before
        // the next move is measured.
        game.Host.RunFor(screen.cameraMoveDuration + 0.1f);
        Assert.True(Vector3.Distance(screen.customizationCameraSkinsPositioningTransform!.Position, screen.customizationCamera!.Transform.Position) < 1e-3f);

        screen.ChangeTab(CustomizationState.Back);
        // Stops half-way to show that the camera travels and does not jump: it must still be over
        // 0.5 units from the mark. The full duration run afterwards makes one and a half in total,
        // enough to arrive.
        game.Host.RunFor(screen.cameraMoveDuration * 0.5f);
        var halfway = screen.customizationCamera.Transform.Position;
        game.Host.RunFor(screen.cameraMoveDuration);

        var mark = screen.customizationCameraBackPositioningTransform!.Position;
        Assert.True(Vector3.Distance(mark, halfway) > 0.5f, $"already at {halfway} half-way through");
        Assert.True(Vector3.Distance(mark, screen.customizationCamera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void OnTheDesktop_TheArrowsBrowse_TheWheelZooms_AndADragOffThePanelSpinsThePreview()
    {
        var screen = Open();
        var platform = game.Host.Platform;

        game.Host.Press(Engine.Input.Key.Right);
        Assert.Equal(1, screen.BrowsedIndex);
        // Two presses left from index 1 go to 0 and then wrap to the last skin.
        game.Host.Press(Engine.Input.Key.Left);
        game.Host.Press(Engine.Input.Key.Left);
        Assert.Equal(Data.PlayerSkins.Count - 1, screen.BrowsedIndex);

        // The stage in the middle of the window, clear of the tabs and the panel.
        platform.MoveMouse(new Vector2(game.Host.App.ScreenWidth * 0.4f, game.Host.App.ScreenHeight * 0.5f));
        game.Host.RunFrames(1);
        var wide = screen.customizationCamera!.FieldOfView;
        platform.Scroll(1f);
        game.Host.RunFrames(1);
        // A narrower field of view means that the camera has zoomed in.
        Assert.True(screen.customizationCamera.FieldOfView < wide, $"the wheel left the view at {screen.customizationCamera.FieldOfView}°");

        // Taken before the button goes down, so that the whole drag counts towards the change.
        var preview = Manager.shopAttachmentPoints!.Transform.Rotation;
        // The press gets a frame of its own before the mouse moves 80 pixels to the right, so the
        // game sees the movement with the button already held.
        platform.MouseButton(Engine.Input.MouseButton.Left, true);
        game.Host.RunFrames(1);
        platform.MoveMouse(new Vector2(game.Host.App.ScreenWidth * 0.4f + 80f, game.Host.App.ScreenHeight * 0.5f));
        game.Host.RunFrames(2);
        platform.MouseButton(Engine.Input.MouseButton.Left, false);
        game.Host.RunFrames(1);
        Assert.NotEqual(preview, Manager.shopAttachmentPoints.Transform.Rotation);
        // Browsing stored nothing.
        Assert.False(game.Store.HasKey(StoreKeys.PlayerSkin));
    }

    /// <summary>
    /// A fifth of a whole price ends in .0, .2, .4, .6 or .8, never in .5, so the way ties are
    /// rounded does not matter. For example 12 gives 2.4 and so 2, 13 gives 2.6 and so 3, and 2
    /// gives 0.4 and so 0.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    [InlineData(7, 1)]
    [InlineData(2, 0)]
    [InlineData(250, 50)]
    public void TheAdvertisementPrice_IsAFifthRounded(int price, int expected) =>
        Assert.Equal(expected, CustomizationPrices.AdPrice(price));

    [Fact]
    public void OnTheDesktop_ThereIsNoAdvertisementOffer()
    {
        var screen = Open();
        screen.ChangeTab(CustomizationState.Hats);
        screen.Browse(1);

        // Checks that the entry really is for sale, so the missing advertisement button is due to
        // the platform and not to the hat being owned.
        Assert.True(Shown(screen.skinBuyWithInGameCurrencyButton));
        Assert.False(Shown(screen.skinBuyWithRewardedInGameCurrencyButton));
    }

    [Fact]
    public void OnAPhone_AnAccessoryBoughtAfterAnAdvertisement_CostsAFifth_AndIsTheOneAskedFor()
    {
        // The constructor has already started a desktop game, so it is closed before a mobile one
        // with 300 money takes its place; Dispose then ends the second game.
        game.Dispose();
        Start(new GameFixture(s => s.SetInt(StoreKeys.Money, 300), mobile: true));
        var service = game.Host.App.GetSystem<SimulatedRewardedAdService>();
        // The advertisement has to be loaded before it can be shown, so the test waits until the
        // mediation is in place and reports its unit as ready.
        game.Host.RunUntil(() => AdController.Implementation is MediationAdsImplementation m && service.IsRewardedAdReady(m.rewardedAdUnitId), 3f);
        // Shortens the advertisement to 1 second with 0.1 of lingering, so the 1.5 seconds run
        // after the click cover all of it.
        service.Settings = service.Settings with { AdSeconds = 1f, LingerSeconds = 0.1f };
        // Scripts a viewing to the very end, so the outcome that earns the reward is fixed in
        // advance.
        service.ScriptShows(SimulatedAdShow.WatchToEnd);
        var screen = Open();
        screen.ChangeTab(CustomizationState.Back);
        screen.Browse(-1);
        var entry = screen.BrowsedEntry!;
        // The entry and its index are remembered before the player browses on, because the
        // purchase must apply to them and not to what is on show when the advertisement ends.
        var index = screen.BrowsedIndex;
        Assert.True(Shown(screen.skinBuyWithRewardedInGameCurrencyButton));
        var adPrice = CustomizationPrices.AdPrice(entry.ProductInGameCurrencyPrice);
        Assert.Equal(adPrice.ToString(), screen.skinBuyRewardedInGamePriceText!.Content);

        screen.skinBuyWithRewardedInGameCurrencyButton!.OnClick.Invoke();
        // The player browses on while the advertisement runs.
        screen.Browse(-1);
        game.Host.RunFor(service.Settings.AdSeconds + 0.5f);

        Assert.Equal(300 - adPrice, PlayerPersistentData.Money);
        Assert.True(PlayerPersistentData.IsCustomizationItemOwned(entry));
        Assert.Equal(index, game.Store.GetInt(StoreKeys.BackSkin));
        // Entry index - 1 is the one on show when the reward arrives, so this would fail if the
        // purchase read the browsed entry at that moment.
        Assert.False(PlayerPersistentData.IsCustomizationItemOwned(Data.PlayerBack[index - 1]));
    }
}
