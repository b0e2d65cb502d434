/*
 * Checks that a pickup's tripled reward is paid only once the advertisement's reward is granted,
 * using a one-pickup scene and a back end that merely counts shows. The constructor resets the
 * static game, player, platform and advertising state, so nothing carries over between tests. The
 * test grants the pending reward by hand and so controls what happens between request and grant.
 */
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Pickups.EconomyScenes;

namespace Vellmoor.Game.Tests.Pickups;

/// <summary>The pickup's advertisement offer through the advertising controller, on a back end the test answers by hand.</summary>
[Collection("Game")]
public sealed class PickupAdOfferTests : IDisposable
{
    private readonly CoreFixture core = new();
    private readonly ManualAds ads = new();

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
        /// Only counts. The reward comes from the test's own call to GrantPendingReward, which
        /// leaves time to take the pickup in between.
        /// </summary>
        public void ShowRewardedAd() => Shows++;
    }

    public PickupAdOfferTests()
    {
        GameController.ResetStatics();
        PlayerPersistentData.Init(new KeyValueStore());
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.AndroidPlayer, forceMobilePlatform: false));
        AdController.Reset();
        AdController.InitAds(ads);
    }

    public void Dispose()
    {
        AdController.Reset();
        core.Dispose();
    }

    [Fact]
    public void TheOffer_PaysThreeTimesOnlyOnceWatched_AndALateRewardNeverCollectsThePickupWhereThePoolPutItNext()
    {
        // The amount range 40 to 41 gives 40 here, so a tripled pickup pays 120 and a plain one
        // 40.
        using var host = Host(Only(Pickup.Type.Money, 40, 41), out _);
        host.RunFrames(1);
        var pickup = Live(host).Single();

        pickup.RequestCollect3X();
        Assert.Equal(1, ads.Shows);
        Assert.Equal(0, PlayerPersistentData.Money);
        AdController.GrantPendingReward();
        Assert.Equal(120, PlayerPersistentData.Money);

        host.RunFrames(1);
        var next = Live(host).Single();
        next.RequestCollect3X();
        // Taken plainly while the advertisement plays; its replacement (often the same pooled object) stands elsewhere.
        next.Collect();
        // This frame puts out the replacement, which the late grant must leave alone.
        host.RunFrames(1);
        Assert.Single(Live(host));
        AdController.GrantPendingReward();
        // 120 from the first pickup plus 40 from the plain collect. A late grant that still paid
        // out would add another 120 and make 280.
        Assert.Equal(160, PlayerPersistentData.Money);
        Assert.Single(Live(host));
    }
}
