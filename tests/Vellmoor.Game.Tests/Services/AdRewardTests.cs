/*
 * Checks that a rewarded advertisement pays out what was asked for, once, and only after it was
 * watched. A test posts a trigger on the hub, the reward controller turns it into a request to
 * AdController, and the manual back end merely counts the show. The test then plays the part of
 * the finished ad by calling GrantPendingReward, and the granted rewards come back as hub messages
 * collected in posts. The controllers and the platform flags are static, so they are set up before
 * each test and the controllers are reset after it.
 */
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Services;

/// <summary>The rewards of the advertising controller, on a back end the test answers by hand.</summary>
[Collection("Game")]
public sealed class AdRewardTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly ManualAds ads = new();
    /// <summary>
    /// Rewards of all kinds land in this one list, so a single comparison checks which came, how
    /// often and in what order.
    /// </summary>
    private readonly List<string> posts = [];

    /// <summary>A back end that shows nothing until the test reports the reward.</summary>
    private sealed class ManualAds : IAdsImplementation
    {
        public int Shows { get; private set; }

        public void Init()
        {
        }

        public void Update()
        {
        }

        /// <summary>
        /// It never reports back by itself, which leaves a gap between request and reward in which
        /// a test can look or post another request.
        /// </summary>
        public void ShowRewardedAd() => Shows++;
    }

    public AdRewardTests()
    {
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.AndroidPlayer, forceMobilePlatform: false));
        // Both controllers are cleared before InitAds, so that no back end or pending request of
        // an earlier test is left; the fresh store starts the money at 0.
        AdController.Reset();
        RewardedAdRewardController.Reset();
        PlayerPersistentData.Init(new KeyValueStore());
        AdController.InitAds(ads);
        RewardedAdRewardController.Init();
        GlobalHub.Connect<string>(Messages.ShowNotificationText, text => posts.Add(text));
        GlobalHub.Connect(Messages.PlayMoneyPickupAudio, () => posts.Add("money audio"));
        GlobalHub.Connect<int>(Messages.PlayerSpeedUpBoost, seconds => posts.Add($"speed {seconds}"));
        GlobalHub.Connect<int>(Messages.PlayerMoneyPickupMultiplierBoost, seconds => posts.Add($"pickups {seconds}"));
        // Only the subtype is recorded, which is enough to tell two missions apart.
        GlobalHub.Connect<MissionData>(Messages.RerollCampaignMission, mission => posts.Add($"reroll {mission.MissionSubType}"));
    }

    public void Dispose()
    {
        AdController.Reset();
        RewardedAdRewardController.Reset();
        fixture.Dispose();
    }

    /// <summary>
    /// Static because xUnit reads member data without an instance of the class. The money row
    /// expects two posts, since that reward shows a text and also plays a sound.
    /// </summary>
    public static TheoryData<Messages, string[]> Triggers => new()
    {
        { Messages.TriggerRewardedAdForMoney, ["赚了 250 块钱!", "money audio"] },
        { Messages.TriggerRewardedAdForSpeedBoost, ["speed 60"] },
        { Messages.TriggerRewardedAdForMoneyPickupBoost, ["pickups 100"] },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EachTrigger_AsksForOneAd_AndGrantsItsRewardOnlyWhenWatched(Messages trigger, string[] expected)
    {
        GlobalHub.Post(trigger);
        Assert.Equal(1, ads.Shows);
        // The show alone must grant nothing; the reward waits for the call below.
        Assert.Empty(posts);

        AdController.GrantPendingReward();

        Assert.Equal(expected, posts);
        Assert.Equal(trigger == Messages.TriggerRewardedAdForMoney ? 250 : 0, PlayerPersistentData.Money);
    }

    [Fact]
    public void TwoQuickRequests_GrantOnlyTheSecondReward_Once()
    {
        GlobalHub.Post(Messages.TriggerRewardedAdForSpeedBoost);
        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);

        // There is room for one pending request, so the money request has replaced the speed
        // boost. The first call pays and empties it; the second finds nothing and only logs.
        AdController.GrantPendingReward();
        AdController.GrantPendingReward();

        Assert.Equal(["赚了 250 块钱!", "money audio"], posts);
        Assert.Equal(250, PlayerPersistentData.Money);
        Assert.Contains(fixture.LogSink.Entries, e => e.Message.Contains("no request pending"));
    }

    [Fact]
    public void ARerollFollowedByAMoneyRequest_GrantsTheMoney_NotTheReroll()
    {
        // A reroll request carries a mission with it, which must be dropped along with the request
        // when the money request replaces it.
        GlobalHub.Post(Messages.TriggerRewardedAdForRerollCampaignMission, new MissionData(3, MissionSubType.RunMiles, RewardType.Cash, 100));
        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        AdController.GrantPendingReward();
        Assert.Equal(["赚了 250 块钱!", "money audio"], posts);

        // The subtype differs from the first mission's, so a leftover RunMiles mission would show
        // up in the last post.
        GlobalHub.Post(Messages.TriggerRewardedAdForRerollCampaignMission, new MissionData(3, MissionSubType.HijackCars, RewardType.Cash, 100));
        AdController.GrantPendingReward();
        Assert.Equal("reroll HijackCars", posts[^1]);
    }

    [Fact]
    public void ARewardWithNoRequest_GrantsNothing()
    {
        AdController.GrantPendingReward();

        Assert.Empty(posts);
        Assert.Equal(0, PlayerPersistentData.Money);
    }

    [Fact]
    public void OnTheDesktop_EveryRequestIsRewardedAtOnce_WithoutAnAdOnScreen()
    {
        // Takes away the manual back end. The flags have to be set before InitAds, which without
        // an argument picks a back end by platform.
        AdController.Reset();
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: false));
        // Counts openings and closings together, so 0 at the end means that neither message was
        // sent.
        var opened = 0;
        GlobalHub.Connect(Messages.AdOpened, () => opened++);
        GlobalHub.Connect(Messages.AdClosed, () => opened++);
        AdController.InitAds();

        GlobalHub.Post(Messages.TriggerRewardedAdForMoneyPickupBoost);

        Assert.True(AdController.AdImplementationInitialized);
        Assert.False(AdController.CanOfferAds);
        Assert.Equal(["pickups 100"], posts);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void TheWebBuild_HasNoBackEnd_SoItOffersNoAds()
    {
        AdController.Reset();
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.WebPlayer, forceMobilePlatform: false));
        AdController.InitAds();

        // The platform flag is true and initialisation has finished, yet no ads can be offered:
        // neither of the two alone tells whether to show an offer.
        Assert.True(PlatformFlags.Current.IsPlatformWithAds);
        Assert.True(AdController.AdImplementationInitialized);
        Assert.False(AdController.CanOfferAds);
    }
}
