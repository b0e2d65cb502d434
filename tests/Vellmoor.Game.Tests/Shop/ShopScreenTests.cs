/*
 * Checks the shop from two sides: the category screen with its buttons, and the building with its
 * sign light and tutorial markers. Each test builds a small host through ScreenHost or ShopHost,
 * changes the game's state or posts messages on GlobalHub, runs frames and reads the result. The
 * constructor resets the shared static state and connects handlers that write what they hear into
 * one list, so the order and number of messages can be compared in a single assertion. The host is
 * disposed at the end of the test body, before Dispose resets the input and releases the core
 * fixture.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Tests.Player;
using Vellmoor.Game.UI;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Shop;

/// <summary>The shop screen's categories and buttons, and the shop building's sign and tutorial markers.</summary>
[Collection("Game")]
public sealed class ShopScreenTests : IDisposable
{
    private readonly CoreFixture core = new();
    /// <summary>
    /// Holds one text entry per heard message, in order of arrival. An unexpected or repeated
    /// message therefore breaks the equality checks as surely as a missing one.
    /// </summary>
    private readonly List<string> posts = [];

    public ShopScreenTests()
    {
        // Game controller, player data and input are static and outlive a test, so they are set
        // afresh before the handlers below are connected.
        Game.Core.Boot.GameController.ResetStatics();
        PlayerPersistentData.Init(new KeyValueStore());
        InputHelper.Init();
        GlobalHub.Connect(Messages.GoToPreviousGameAndUIState, () => posts.Add("back"));
        GlobalHub.Connect<IndicatorTarget>(Messages.AddIndicator, t => posts.Add($"add {t.Name}"));
        GlobalHub.Connect<IndicatorTarget>(Messages.RemoveIndicator, t => posts.Add($"remove {t.Name}"));
    }

    public void Dispose()
    {
        InputHelper.Init();
        core.Dispose();
    }

    /// <summary>
    /// Builds only the screen and a settings button. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static GameHost ScreenHost(out ShopPresenter screen, out SceneObject settings)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out once the host exists.
        ShopPresenter? made = null;
        SceneObject? button = null;
        var host = CoreFixture.Host(scene =>
        {
            scene.Application.CreateObject("Snapshots").AddComponent<SnapshotDriver>();
            button = new SceneObject("SettingsButton");
            made = ShopAssembly.BuildScreen(null, button, null);
        });
        screen = made!;
        settings = button!;
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void TheCategoryNearerTheStripIsCurrent_AndHalfWayCountsAsMoney()
    {
        using var host = ScreenHost(out var screen, out _);
        var half = (screen.customizeCategoryPosition + screen.moneyCategoryPosition) / 2f;
        Assert.Equal(ShopPresenter.CustomizeCategory, screen.CategoryAt(screen.customizeCategoryPosition));
        // One unit above the middle already belongs to the customize category, so these checks
        // need customizeCategoryPosition to be the greater of the two.
        Assert.Equal(ShopPresenter.CustomizeCategory, screen.CategoryAt(half + 1f));
        Assert.Equal(ShopPresenter.MoneyCategory, screen.CategoryAt(half));
        // A position 50 units beyond the money stop still gives a category, since the nearer stop
        // wins even outside the range between them.
        Assert.Equal(ShopPresenter.MoneyCategory, screen.CategoryAt(screen.moneyCategoryPosition - 50f));

        screen.SetEnabled(true);
        screen.JumpTo((int)half);
        host.RunFrames(1);
        Assert.Equal(ShopPresenter.MoneyCategory, screen.CurrentCategory);
        // The category that is not current takes the blue text and the current one takes white.
        Assert.Equal(Color.FromBytes(74, 172, 247), screen.customizeCategoryText!.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), screen.moneyCategoryText!.Color);
    }

    [Fact]
    public void OnTheDesktop_TheScreenHidesTheMoneyCategory_ShowsTheMoney_AndGoesBackOnEscape()
    {
        using var host = ScreenHost(out var screen, out var settings);
        PlayerPersistentData.Money = 1234;
        screen.SetEnabled(true);
        Assert.True(screen.screen!.ActiveSelf);
        Assert.False(settings.ActiveSelf);
        Assert.False(screen.rewardedCashParent!.ActiveSelf);
        Assert.False(screen.moneyCategoryButton!.SceneObject.ActiveSelf);
        Assert.Equal("1234", screen.moneyText!.Content);
        PlayerPersistentData.Money = 7;
        // No frame runs between setting the money and this check, so the label has to follow the
        // value at once and not at the next update.
        Assert.Equal("7", screen.moneyText.Content);

        host.Press(Key.Escape);
        host.RunFrames(1);
        Assert.Equal(["back"], posts);

        screen.SetEnabled(false);
        Assert.False(screen.screen.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        // With the screen switched off, Escape must add no second entry to the list.
        host.Press(Key.Escape);
        host.RunFrames(1);
        Assert.Equal(["back"], posts);
    }

    /// <summary>
    /// Builds the shop building with the landmark objects under one root, and a sign whose light
    /// moves on every 0.5 seconds. The caller disposes the host.
    /// </summary>
    private static GameHost ShopHost(out PhysicalShop shop)
    {
        PhysicalShop? made = null;
        var host = CoreFixture.Host(scene =>
        {
            var root = new SceneObject(CityLandmarks.PhysicalShop);
            foreach (var name in new[] { CityLandmarks.ShopEntrance, CityLandmarks.ShopItemBaseballBat, CityLandmarks.Wardrobe })
            {
                new SceneObject(name, root.Transform).Transform.Position = new Vector3(3f, 1f, 0f);
            }
            var sign = new SceneObject(CityLandmarks.ShopSign, root.Transform);
            // The segments share this one material, so a segment showing the emissive material
            // stands out as the lit one.
            var normal = new Material("ShopSignNormal", Color.White);
            for (var i = 0; i < CityLandmarks.ShopSignSegmentCount; i++)
            {
                var segment = new SceneObject(CityLandmarks.ShopSignSegmentPrefix + i, sign.Transform).AddComponent<MeshRenderer>();
                segment.Mesh = ProceduralMeshes.Box(1f, 1f, 1f);
                segment.Material = normal;
            }
            made = ShopAssembly.Build(scene, ShopCatalogue.Defaults with { SignSegmentSeconds = 0.5f }, null, null, null, null).Building;
        });
        shop = made!;
        return host;
    }

    [Fact]
    public void TheSignsRunningLight_MovesOneSegmentPerInterval_OfGameTime_WithOneSegmentLit()
    {
        using var host = ShopHost(out var shop);
        host.RunFrames(1);
        var first = shop.LitSegment;
        // At 0.5 s per segment, 1.55 s makes three full steps; the spare 0.05 s keeps the check
        // off the exact moment of a step. The remainder below wraps the index past the last
        // segment.
        host.RunFor(1.55f);
        Assert.Equal((first + 3) % CityLandmarks.ShopSignSegmentCount, shop.LitSegment);
        Assert.Single(shop.meshRenderers, r => r.Material == shop.emissiveMaterial);
        // With game time stopped, the next 2 s would be four steps on a real-time clock but must
        // be none here.
        host.App.Time.TimeScale = 0f;
        host.RunFor(2f);
        Assert.Equal((first + 3) % CityLandmarks.ShopSignSegmentCount, shop.LitSegment);
    }

    [Fact]
    public void ATutorialMission_MarksItsPlaceInTheShop_UntilItIsCompleted()
    {
        using var host = ShopHost(out var shop);
        host.RunFrames(1);
        var bat = new MissionData(1, MissionSubType.TutorialBuyBaseballBat, RewardType.Cash, 10);
        // Neither an ordinary mission nor a tutorial mission that is already completed may put up
        // a marker.
        GlobalHub.Post(Messages.StartedMission, new MissionData(1, MissionSubType.KillZombiesWithCar, RewardType.Cash, 10));
        GlobalHub.Post(Messages.StartedMission, new MissionData(1, MissionSubType.TutorialEnterShop, RewardType.Cash, 10) { IsCompleted = true });
        Assert.Empty(posts);
        GlobalHub.Post(Messages.StartedMission, bat);
        Assert.Equal(["add BaseballBatMarker"], posts);
        Assert.True(shop.BaseballBatMarker!.SceneObject.ActiveSelf);
        Assert.False(shop.EnterShopMarker!.SceneObject.ActiveSelf);

        // Progress on an unfinished mission must not add its marker a second time.
        GlobalHub.Post(Messages.MissionProgressUpdated, bat);
        Assert.Single(posts);
        // The same mission object is changed and posted again, and only then does the marker go.
        bat.IsCompleted = true;
        GlobalHub.Post(Messages.MissionProgressUpdated, bat);
        Assert.Equal(["add BaseballBatMarker", "remove BaseballBatMarker"], posts);
    }
}
