/*
 * Tests the mission manager from outside: MissionFixture starts it on a store and a hand-moved
 * clock, the tests post hub messages as the game would, and then check the mission data, the
 * recorded posts, the player's money and the saved text. A test that needs a certain starting
 * point writes the record as JSON into the store before the manager starts. Restarts are played by
 * handing one store to two fixtures in turn. Batches are drawn from a pool, so tests that need
 * certain kinds make the pool as large as the batch.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Tests.Missions;

[Collection("Game")]
public sealed class MissionManagerTests
{
    /// <summary>
    /// Five kinds for a batch of five, so each one is drawn. The target of 50 keeps any of them
    /// from completing and no longer counting.
    /// </summary>
    private static readonly GameMissionsConfig Killing = MissionFixture.Config(5, 24,
        MissionFixture.Kind(MissionSubType.KillZombies, 50), MissionFixture.Kind(MissionSubType.KillZombiesWithGun, 50),
        MissionFixture.Kind(MissionSubType.KillZombiesWithCar, 50), MissionFixture.Kind(MissionSubType.KillZombiesMelee, 50),
        MissionFixture.Kind(MissionSubType.GetGrenadeKills, 50));

    /// <summary>
    /// Single throws if the kind is missing or comes twice, so a test using this must be sure that
    /// its batch holds the kind once.
    /// </summary>
    private static MissionData Daily(MissionFixture game, MissionSubType kind) =>
        game.Data.ActiveDailyMissions.Single(m => m.MissionSubType == kind);

    [Fact]
    public void FirstStart_MakesTheFirstTutorialMissionAndAFullBatch_AndSavesBeforeInitialized()
    {
        using var game = new MissionFixture();

        var campaign = Assert.Single(game.Data.ActiveCampaignMissions);
        Assert.Equal(MissionSubType.TutorialTalkToMissionGiver, campaign.MissionSubType);
        Assert.True(campaign.IsCampaignMission);
        var daily = game.Data.ActiveDailyMissions;
        Assert.Equal(3, daily.Select(m => m.MissionSubType).Distinct().Count());
        // The fixture runs without advertisements by default, so an ad mission could not be
        // completed and must not be drawn.
        Assert.DoesNotContain(daily, m => m.MissionSubType == MissionSubType.WatchAds);
        // DateTimeOffset compares instants, so this checks the moment of expiry and not the offset
        // it is written with.
        Assert.All(daily, m => Assert.Equal(MissionFixture.Noon.AddHours(24), m.ExpirationDate));
        Assert.Equal((RewardType.Cash, 500, false), (game.Data.DailyMissionGroupData!.RewardType,
            game.Data.DailyMissionGroupData.RewardAmount, game.Data.DailyMissionGroupData.IsClaimed));
        Assert.Equal(1, game.Count(Messages.TutorialStarted));
        // Initialized has to be the last recorded post, so that listeners find the missions
        // already in place.
        Assert.Equal(Messages.MissionsInitialized, game.Posts[^1]);
        Assert.False(string.IsNullOrEmpty(game.SavedAtInitialized));
        // The text caught when MissionsInitialized was posted equals the text now, so the save
        // came first and nothing changed it afterwards.
        Assert.Equal(game.Saved, game.SavedAtInitialized);
        Assert.Equal(game.Manager.UserData.ActiveDailyMissions.Count, new MissionRecord(game.Clock.LocalTimeZone).Read(game.Saved).Data!.ActiveDailyMissions.Count);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTutorialChain_RunsInOrder_SkipsTheBatWhenOwned_AndHandsOverToThePool()
    {
        using var game = new MissionFixture();
        // Ownership is looked at when the chain reaches the bat step, so it is enough to add the
        // bat before the shop is entered.
        PlayerPersistentData.AddOwnedPropType(PropType.BaseballBat);

        game.Post(Messages.TalkToMissionNPC);
        Assert.Equal(MissionSubType.TutorialEnterShop, game.OpenCampaign.MissionSubType);
        game.Post(Messages.PlayerEnteredShop);
        // The bat is owned: its step is passed over and counted.
        Assert.Equal(MissionSubType.TutorialCustomizeCharacter, game.OpenCampaign.MissionSubType);
        // Talking makes 1, entering the shop 2, and the bat step passed over 3.
        Assert.Equal(3, game.Data.TutorialMissionsCurrentStep);
        game.Post(Messages.CharacterCustomizationStateEntered);

        Assert.Equal(4, game.Data.TutorialMissionsCurrentStep);
        Assert.True(game.Manager.IsTutorialMissionsFinished);
        Assert.Equal(1, game.Count(Messages.TutorialFinished));
        Assert.False(game.OpenCampaign.IsTutorialMission);
        // Talk, shop and customize wait to be claimed. The skipped bat step left no mission
        // behind, so there are three and not four.
        Assert.Equal(3, game.Data.ActiveCampaignMissions.Count(m => m.IsReadyToClaim));
    }

    [Fact]
    public void ABatStepThatIsLast_AndOwned_EndsTheChainThere_InsteadOfReadingPastIt()
    {
        // The chain has two steps. Talking moves the count from 0 to 1, the owned bat moves it on
        // to 2, and 2 is already past the end, so no third step may be looked up.
        using var game = new MissionFixture(config: GameMissionsConfig.Defaults with
        {
            TutorialMissions =
            [
                MissionFixture.Kind(MissionSubType.TutorialTalkToMissionGiver, 1),
                MissionFixture.Kind(MissionSubType.TutorialBuyBaseballBat, 1),
            ],
        });
        PlayerPersistentData.AddOwnedPropType(PropType.BaseballBat);

        game.Post(Messages.TalkToMissionNPC);

        Assert.True(game.Manager.IsTutorialMissionsFinished);
        Assert.Equal(1, game.Count(Messages.TutorialFinished));
        Assert.False(game.OpenCampaign.IsTutorialMission);
    }

    [Fact]
    public void TheBatStep_CountsOnlyTheBatInHand()
    {
        // A record at step 2 without campaign missions makes the manager create the bat mission at
        // start, which saves playing the first two steps.
        using var game = new MissionFixture(store => store.SetString(StoreKeys.UserMissionData,
            "{\"TutorialMissionsCurrentStep\":2,\"ActiveDailyMissions\":[],\"ActiveCampaignMissions\":[],\"DailyMissionGroupData\":null}"));
        Assert.Equal(MissionSubType.TutorialBuyBaseballBat, game.OpenCampaign.MissionSubType);
        var prop = new SceneObject("Prop").AddComponent<RagdollProp>();

        prop.PropType = (int)PropType.MP40;
        // Another weapon and empty hands, sent as null, are both changes of prop, and neither may
        // complete the step.
        GlobalHub.Post<RagdollProp?>(Messages.PlayerChangedProp, prop);
        GlobalHub.Post<RagdollProp?>(Messages.PlayerChangedProp, null);
        Assert.Equal(MissionSubType.TutorialBuyBaseballBat, game.OpenCampaign.MissionSubType);
        prop.PropType = (int)PropType.BaseballBat;
        GlobalHub.Post<RagdollProp?>(Messages.PlayerChangedProp, prop);
        Assert.Equal(MissionSubType.TutorialCustomizeCharacter, game.OpenCampaign.MissionSubType);
    }

    [Fact]
    public void Progress_CountsEachEventOnce_ToastsEveryStep_AndStopsAtTheTarget()
    {
        using var game = new MissionFixture(config: MissionFixture.Config(1, 24, MissionFixture.Kind(MissionSubType.DriveMiles, 3)));
        var drive = Daily(game, MissionSubType.DriveMiles);
        // Drops the posts from start-up, so the counts below come from the driven miles alone.
        game.Posts.Clear();

        // Five miles against a target of 3: the last two change nothing and are neither toasted
        // nor reported as progress.
        game.Post(Messages.DriveMile, 5);

        Assert.Equal((3, true), (drive.CurrentProgress, drive.IsCompleted));
        Assert.Equal(3, game.Count(Messages.ShowMissionToaster));
        Assert.Equal(3, game.Count(Messages.MissionProgressUpdated));
        // Mission kinds are stored as numbers, 14 being DriveMiles, so renumbering the enum would
        // change the meaning of saved records.
        Assert.Contains("\"CurrentProgress\":3,\"TotalProgress\":3,\"MissionSubType\":14,\"IsCompleted\":true", game.Saved);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-60, 1)]
    [InlineData(-2500, 1)]
    [InlineData(50, 0)]
    public void EveryNegativeMoneyChange_CountsAsOneSpending_TheDeathPenaltyToo(int change, int counted)
    {
        // The 5000 covers even the largest change, and it is in the store before the manager
        // starts, so loading it is not taken for a change.
        using var game = new MissionFixture(store => store.SetInt(StoreKeys.Money, 5000),
            MissionFixture.Config(1, 24, MissionFixture.Kind(MissionSubType.SpendCash, 5)));
        PlayerPersistentData.Money += change;
        // What counts is that money was spent, not how much: -1 and -2500 both give 1, and a gain
        // of 50 gives 0.
        Assert.Equal(counted, Daily(game, MissionSubType.SpendCash).CurrentProgress);
    }

    [Fact]
    public void OneOfEachPlainEvent_AdvancesItsKind()
    {
        var kinds = new (Messages Id, MissionSubType Kind)[]
        {
            (Messages.PlayerPickedUpMoney, MissionSubType.CollectMoneyPickups),
            (Messages.CarFellOffTheMap, MissionSubType.DriveOtherCarsOffTheMap),
            (Messages.CharacterFellOffTheMap, MissionSubType.ThrowCharactersOffTheMap),
            (Messages.PedestrianSavedFromZombie, MissionSubType.SavePedestrians),
            (Messages.DriveMile, MissionSubType.DriveMiles),
            (Messages.AdClosed, MissionSubType.WatchAds),
            (Messages.CharacterDeliveredToDestination, MissionSubType.DeliverPedestrians),
            (Messages.RunMile, MissionSubType.RunMiles),
            (Messages.CarHijacked, MissionSubType.HijackCars),
            (Messages.PlayerBuiltItem, MissionSubType.BuildObjects),
            (Messages.CargoDropCollected, MissionSubType.CollectCargoDrops),
            (Messages.PlayerPurchasedSubwayTicket, MissionSubType.UseSubway),
        };
        // The batch is as large as the pool, so each kind is drawn once. Advertisements must be
        // on, or WatchAds would be left out and its lookup would throw.
        using var game = new MissionFixture(config: MissionFixture.Config(kinds.Length, 24,
            kinds.Select(k => MissionFixture.Kind(k.Kind, 10)).ToArray()), ads: true);
        foreach (var (id, kind) in kinds)
        {
            game.Post(id);
            Assert.Equal(1, Daily(game, kind).CurrentProgress);
        }
        // Only loot notes are money pickups: a pickup of any other kind counts nothing.
        GlobalHub.Post(Messages.PlayerPickedUpPickup);
        Assert.Equal(1, Daily(game, MissionSubType.CollectMoneyPickups).CurrentProgress);
        // A payload still reaches the manager, which takes none.
        GlobalHub.Post(Messages.CargoDropCollected, 3);
        Assert.Equal(2, Daily(game, MissionSubType.CollectCargoDrops).CurrentProgress);
        // Twelve kinds at 1 plus the second cargo drop make 13, and 13 - 1 is 12. A higher sum
        // would mean that some event had also advanced another kind.
        Assert.Equal(kinds.Length, game.Data.ActiveDailyMissions.Sum(m => m.CurrentProgress) - 1);
    }

    /// <summary>
    /// Each row gives the victim, the sources that hit it, and the kinds that must advance. A
    /// zombie hit by the player's car and a grenade advances three: any kill, car and grenade.
    /// </summary>
    public static TheoryData<CharacterTypes, DamageSource[], MissionSubType[]> Deaths => new()
    {
        { CharacterTypes.Zombie, [DamageSource.Gun], [MissionSubType.KillZombies, MissionSubType.KillZombiesWithGun] },
        { CharacterTypes.Zombie, [DamageSource.PlayerCarCollision, DamageSource.Grenade],
            [MissionSubType.KillZombies, MissionSubType.KillZombiesWithCar, MissionSubType.GetGrenadeKills] },
        { CharacterTypes.Zombie, [DamageSource.Punch, DamageSource.CollisionWithPlayer, DamageSource.Punch],
            [MissionSubType.KillZombies, MissionSubType.KillZombiesMelee] },
        { CharacterTypes.Zombie, [DamageSource.Zombie, DamageSource.Collision], [] },
        { CharacterTypes.Pedestrian, [DamageSource.Grenade], [MissionSubType.GetGrenadeKills] },
        { CharacterTypes.Pedestrian, [DamageSource.Gun, DamageSource.PlayerCarCollision], [] },
        { CharacterTypes.Player, [DamageSource.Grenade], [] },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void ADeath_CountsByItsRecentDamage_KillZombiesOnce_AndGrenadesForAnyVictimButThePlayer(
        CharacterTypes type, DamageSource[] hits, MissionSubType[] counted)
    {
        using var game = new MissionFixture(config: Killing);
        var victim = Character(type);
        // The character gets a frame to start up before it takes damage.
        game.Host.RunFrames(1);
        foreach (var hit in hits)
        {
            // Small hits that leave the victim alive, so that several sources are in its history
            // when it dies.
            victim.characterHealth!.TakeDamage(10f, hit);
        }
        // The fatal blow repeats the first source and so adds none of its own. In the car and
        // grenade row the zombie dies by the car, yet the grenade hit still counts.
        victim.characterHealth!.TakeDamage(1000f, hits.Length > 0 ? hits[0] : DamageSource.Collision);

        var progress = game.Data.ActiveDailyMissions.Where(m => m.CurrentProgress > 0).Select(m => (m.MissionSubType, m.CurrentProgress));
        // Compares all missions that moved, so a kind advanced by mistake fails as well. The 1
        // shows that a source occurring twice, like the two punches, counts once.
        Assert.Equal(counted.Select(k => (k, 1)).OrderBy(k => k), progress.OrderBy(k => k));
    }

    [Fact]
    public void ADeathWithoutRecentPlayerDamage_CountsNothing_TheHistoryBeingTwoSeconds()
    {
        using var game = new MissionFixture(config: Killing);
        var zombie = Character(CharacterTypes.Zombie);
        game.Host.RunFrames(1);
        zombie.characterHealth!.TakeDamage(10f, DamageSource.Gun);
        // After 2.5 seconds the gun hit is older than the two-second history, which leaves only
        // the zombie's own blow to judge the death by.
        game.Host.RunFor(2.5f);
        zombie.characterHealth.TakeDamage(1000f, DamageSource.Zombie);
        Assert.All(game.Data.ActiveDailyMissions, m => Assert.Equal(0, m.CurrentProgress));
    }

    /// <summary>
    /// Builds the object inactive and links health and character both ways before activating it, so
    /// neither component comes alive with a missing reference.
    /// </summary>
    private static CharacterBase Character(CharacterTypes type)
    {
        var obj = new SceneObject(type.ToString());
        obj.SetActive(false);
        var health = obj.AddComponent<CharacterHealth>();
        // Pedestrians and players are both plain CharacterBase objects here, told apart by
        // characterType alone.
        CharacterBase character = type == CharacterTypes.Zombie ? obj.AddComponent<ZombieAi>() : obj.AddComponent<CharacterBase>();
        character.characterType = type;
        character.characterHealth = health;
        health.characterBase = character;
        obj.SetActive(true);
        return character;
    }

    [Fact]
    public void Claims_PayOnceForCompletedMissions_KeepDailyOnesClaimed_AndRefuseTheRest()
    {
        // The second kind pays 0, to show that a mission without a reward can still be claimed.
        using var game = new MissionFixture(config: MissionFixture.Config(2, 24,
            MissionFixture.Kind(MissionSubType.DriveMiles, 1, 250), MissionFixture.Kind(MissionSubType.RunMiles, 1, 0)));
        var drive = Daily(game, MissionSubType.DriveMiles);
        var run = Daily(game, MissionSubType.RunMiles);

        // The mission is not completed yet, so this claim must neither pay nor mark it as claimed.
        GlobalHub.Post(Messages.ClaimMissionReward, drive);
        Assert.Equal(0, PlayerPersistentData.Money);
        Assert.False(drive.IsClaimed);

        game.Post(Messages.DriveMile);
        game.Post(Messages.RunMile);
        GlobalHub.Post(Messages.ClaimMissionReward, drive);
        GlobalHub.Post(Messages.ClaimMissionReward, drive);
        // Completed and of the right kind, but not one of the manager's own missions, so its 9999
        // must not be paid.
        GlobalHub.Post(Messages.ClaimMissionReward, new MissionData(1, MissionSubType.DriveMiles, RewardType.Cash, 9999) { CurrentProgress = 1, IsCompleted = true });
        Assert.Equal(250, PlayerPersistentData.Money);
        // The payment has to reach the store and not just the value in memory.
        Assert.Equal(250, game.Store.GetInt(StoreKeys.Money));
        Assert.True(drive.IsClaimed);
        Assert.Contains(drive, game.Data.ActiveDailyMissions);

        GlobalHub.Post(Messages.ClaimMissionReward, run);
        Assert.Equal(250, PlayerPersistentData.Money);
        // A reward of 0 gives the plain notice and no money sound, which is why the sound is
        // counted once for two claims.
        Assert.Equal(["任务完成！ 赚到了 250 块钱！", "Mission Complete!"], game.Notices);
        Assert.Equal(1, game.Count(Messages.PlayMoneyPickupAudio));
        Assert.Equal(2, game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("refused", StringComparison.Ordinal)));

        GlobalHub.Post(Messages.ClaimMissionGroupReward);
        GlobalHub.Post(Messages.ClaimMissionGroupReward);
        // 250 for the mission and 500 for the group. The second group claim adds nothing.
        Assert.Equal(750, PlayerPersistentData.Money);
        Assert.Equal("Daily Mission Group Complete! Earned 500 money!", game.Notices[^1]);
        Assert.Equal(1, game.Count(Messages.DailyMissionGroupRewardClaimed));
        // The claimed group is saved at once and no longer reads as ready, so a restart cannot pay
        // it again.
        Assert.Contains("\"IsClaimed\":true},\"IsDailyMissionGroupRewardReadyToClaim\":false}", game.Saved);
    }

    [Fact]
    public void TheGroupReward_WaitsForEveryDailyClaim()
    {
        using var game = new MissionFixture(config: MissionFixture.Config(2, 24,
            MissionFixture.Kind(MissionSubType.DriveMiles, 1), MissionFixture.Kind(MissionSubType.RunMiles, 1)));
        game.Post(Messages.DriveMile);
        GlobalHub.Post(Messages.ClaimMissionReward, Daily(game, MissionSubType.DriveMiles));
        GlobalHub.Post(Messages.ClaimMissionGroupReward);
        // Only the single mission's 100 is paid. One of the two dailies is still open, so the
        // group's 500 is held back.
        Assert.Equal(100, PlayerPersistentData.Money);
        Assert.False(game.Data.DailyMissionGroupData!.IsClaimed);
    }

    [Fact]
    public void ClaimingACampaignMission_RemovesIt_AndAnAmmoRewardFillsTheAmmunition()
    {
        using var game = new MissionFixture(config: GameMissionsConfig.Defaults with
        {
            TutorialMissions = [MissionFixture.Kind(MissionSubType.TutorialTalkToMissionGiver, 1, 30, RewardType.Ammo)],
        });
        // Kept before the mission completes, because OpenCampaign looks for the uncompleted one
        // and would return its successor afterwards.
        var talk = game.OpenCampaign;
        game.Post(Messages.TalkToMissionNPC);
        GlobalHub.Post(Messages.ClaimMissionReward, talk);

        Assert.Equal(30, PlayerPersistentData.PlayerAmmo);
        // A claimed campaign mission leaves the list, unlike a daily one. What remains is the pool
        // mission made when the one-step chain ended.
        Assert.DoesNotContain(talk, game.Data.ActiveCampaignMissions);
        Assert.False(Assert.Single(game.Data.ActiveCampaignMissions).IsTutorialMission);
        Assert.Equal("Mission Complete!", game.Notices[^1]);
        Assert.Equal(1, game.Count(Messages.PlayAmmoPickupAudio));
    }

    [Fact]
    public void ReRolling_ReplacesAnOpenPoolMissionWithoutReward_AndAStaleReRollDoesNothing()
    {
        // Step 4 is past the default tutorial chain, so campaign missions come from the pool. The
        // record holds one completed mission and one open one.
        using var game = new MissionFixture(store => store.SetString(StoreKeys.UserMissionData,
            "{\"TutorialMissionsCurrentStep\":4,\"ActiveDailyMissions\":[],\"ActiveCampaignMissions\":["
            + "{\"CurrentProgress\":2,\"TotalProgress\":2,\"MissionSubType\":14,\"IsCompleted\":true,\"RewardAmount\":80},"
            + "{\"CurrentProgress\":1,\"TotalProgress\":9,\"MissionSubType\":20,\"RewardAmount\":400}],\"DailyMissionGroupData\":null}"));
        var completed = game.Data.ActiveCampaignMissions[0];
        var open = game.OpenCampaign;

        GlobalHub.Post(Messages.RerollCampaignMission, open);
        var next = game.OpenCampaign;
        // Two requests that must do nothing: one for the mission just replaced, as from a screen
        // not yet refreshed, and one for a completed mission.
        GlobalHub.Post(Messages.RerollCampaignMission, open);
        GlobalHub.Post(Messages.RerollCampaignMission, completed);

        // The replaced mission is marked as claimed although it paid nothing, which the unchanged
        // money below confirms.
        Assert.True(open.IsClaimed);
        Assert.NotSame(open, next);
        Assert.Equal([completed, next], game.Data.ActiveCampaignMissions);
        Assert.False(completed.IsClaimed);
        Assert.Equal(0, PlayerPersistentData.Money);
        // One log entry for each of the two refused requests; the one that worked adds none.
        Assert.Equal(2, game.Log.Entries.Count(e => e.Message.Contains("re-roll", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAds_NoDailyOrCampaignMissionAsksForAds()
    {
        var pool = new[]
        {
            MissionFixture.Kind(MissionSubType.WatchAds, 1), MissionFixture.Kind(MissionSubType.DriveMiles, 1),
            MissionFixture.Kind(MissionSubType.RunMiles, 1),
        };
        using var game = new MissionFixture(store => store.SetString(StoreKeys.UserMissionData,
                "{\"TutorialMissionsCurrentStep\":4,\"ActiveDailyMissions\":[],\"ActiveCampaignMissions\":[],\"DailyMissionGroupData\":null}"),
            MissionFixture.Config(3, 24, pool));

        // The batch asks for 3, but without WatchAds the pool has 2 kinds. A batch is then smaller
        // rather than repeating a kind.
        Assert.Equal(2, game.Data.ActiveDailyMissions.Count);
        // Campaign missions are drawn one at a time at random, so many draws are needed before a
        // wrongly allowed ad mission is likely to turn up.
        for (var i = 0; i < 30; i++)
        {
            var open = game.OpenCampaign;
            Assert.NotEqual(MissionSubType.WatchAds, open.MissionSubType);
            // The event must match the open mission's kind. With a target of 1 it completes the
            // mission at once, and the next is drawn.
            game.Post(open.MissionSubType == MissionSubType.DriveMiles ? Messages.DriveMile : Messages.RunMile);
        }
    }

    [Fact]
    public void ABatchDueWhileTheGameWasClosed_IsReplacedAtStart_ItsGroupRewardLost()
    {
        var store = new Vellmoor.Engine.Storage.KeyValueStore();
        List<MissionData> old;
        // The first game is disposed before the second starts, since the hub is shared and two
        // managers would both answer its messages.
        using (var first = new MissionFixture(store: store))
        {
            old = first.Data.ActiveDailyMissions;
        }
        // Three days later the 24-hour batch is two days overdue.
        using var game = new MissionFixture(store: store, now: MissionFixture.Noon.AddDays(3));

        // One post for each mission of the old batch. The days missed in between bring no batches
        // of their own.
        Assert.Equal(3, game.Count(Messages.MissionExpired));
        Assert.Equal(3, game.Data.ActiveDailyMissions.Count);
        // The new batch runs from the start of this game, 3 + 1 = 4 days after noon, and not from
        // the old expiry.
        Assert.All(game.Data.ActiveDailyMissions, m => Assert.Equal(MissionFixture.Noon.AddDays(4), m.ExpirationDate));
        Assert.False(game.Data.DailyMissionGroupData!.IsClaimed);
        Assert.Equal(1, game.Count(Messages.DailyMissionsExpirationTimeSet));
        Assert.Equal(3, old.Count);
    }

    [Fact]
    public void ARestart_KeepsMissionsProgressAndExpiry()
    {
        var store = new Vellmoor.Engine.Storage.KeyValueStore();
        string saved;
        using (var first = new MissionFixture(store: store, config: MissionFixture.Config(1, 24, MissionFixture.Kind(MissionSubType.DriveMiles, 5))))
        {
            first.Post(Messages.DriveMile, 2);
            saved = first.Saved;
        }
        // Five hours later is well within the 24, so nothing may be replaced.
        using var game = new MissionFixture(store: store, now: MissionFixture.Noon.AddHours(5),
            config: MissionFixture.Config(1, 24, MissionFixture.Kind(MissionSubType.DriveMiles, 5)));

        // Loading must leave the record exactly as it was, or each restart would alter progress or
        // expiry a little.
        Assert.Equal(saved, game.Saved);
        Assert.Equal(2, Daily(game, MissionSubType.DriveMiles).CurrentProgress);
        // The start of the tutorial is announced for a new record only, while StartedMission is
        // still posted once after a restart.
        Assert.Equal(0, game.Count(Messages.TutorialStarted));
        Assert.Equal(1, game.Count(Messages.StartedMission));
    }

    /// <summary>
    /// The first case runs from 23:30 to 00:30 on the next day, the second from noon to noon. A
    /// check by time of day alone would fail on the first.
    /// </summary>
    [Theory]
    [InlineData(23, 30, 1)]
    [InlineData(12, 0, 24)]
    public void TheExpiryTimer_ReplacesTheBatchOneToTwoRealSecondsAfterItIsDue_AcrossMidnight(int hour, int minute, int hours)
    {
        var start = new DateTimeOffset(2026, 7, 1, hour, minute, 0, TimeSpan.FromHours(2));
        using var game = new MissionFixture(now: start, config: MissionFixture.Config(3, hours));
        var expiry = start.AddHours(hours);
        Assert.Equal(expiry, game.Manager.PendingExpiry);
        // The clock stands still while the host runs, so 3 seconds of frames bring the expiry no
        // nearer: the timer must ask the local clock and not count for itself.
        game.Clock.Set(expiry.AddSeconds(-1));
        game.Host.RunFor(3f);
        Assert.Equal(0, game.Count(Messages.MissionExpired));

        game.Clock.Set(expiry);
        // The delay is measured in the host's real time, because the local clock does not move on
        // its own.
        var due = game.Host.App.Time.RealTime;
        game.Host.RunUntil(() => game.Count(Messages.MissionExpired) == 3, 3f, () => "not expired");
        var late = game.Host.App.Time.RealTime - due;

        // The timer does not react in the same instant: replacement comes between one and two
        // seconds after the batch is due, with 0.05 allowed for the last frame.
        Assert.InRange(late, 1f, 2.05f);
        // The clock is still at the old expiry, so the new batch ends exactly one duration later:
        // 00:30 becomes 01:30 in the first case.
        Assert.Equal(expiry.AddHours(hours), game.Data.DailyMissionGroupData!.ExpirationDate);
        Assert.Equal(expiry.AddHours(hours), game.Manager.PendingExpiry);
        // One for the first batch and one for its replacement, which must set the timer again.
        Assert.Equal(2, game.Count(Messages.DailyMissionsExpirationTimeSet));
    }

    /// <summary>
    /// In March noon is 11:00 UTC, and 24 hours later the clocks show 13:00 at UTC+2. In October
    /// noon is 10:00 UTC, and 24 hours later they show 11:00 at UTC+1.
    /// </summary>
    [Theory]
    [InlineData("2026-03-28T12:00:00+01:00", "2026-03-29T13:00:00+02:00")]
    [InlineData("2026-10-24T12:00:00+02:00", "2026-10-25T11:00:00+01:00")]
    public void ABatchLastsTwentyFourRealHours_AcrossADaylightSavingChange(string created, string expires)
    {
        var start = DateTimeOffset.Parse(created, System.Globalization.CultureInfo.InvariantCulture);
        using var game = new MissionFixture(now: start);
        Assert.Contains($"\"ExpirationDate\":\"{expires}\"", game.Saved);

        // One minute short of 24 hours. If the batch ended at the next local noon, the March one
        // would be gone after 23 hours and fail here.
        game.Clock.Set(start.AddHours(23).AddMinutes(59));
        game.Host.RunFor(3f);
        Assert.Equal(0, game.Count(Messages.MissionExpired));
        game.Clock.Set(start.AddHours(24));
        // Long enough for the timer's delay of up to two seconds. In October a batch lasting until
        // local noon would take 25 hours and fail here.
        game.Host.RunFor(2.1f);
        Assert.Equal(3, game.Count(Messages.MissionExpired));
    }

    [Fact]
    public void AnEmptyBatchOrNoOpenCampaignMission_AfterLoading_IsMadeGood()
    {
        // The group's expiry is still 24 hours away, so the new batch is made because the list is
        // empty and not because the old one is due.
        using var game = new MissionFixture(store => store.SetString(StoreKeys.UserMissionData,
            "{\"TutorialMissionsCurrentStep\":4,\"ActiveDailyMissions\":[],\"ActiveCampaignMissions\":["
            + "{\"CurrentProgress\":2,\"TotalProgress\":2,\"MissionSubType\":14,\"IsCompleted\":true,\"RewardAmount\":80}],"
            + "\"DailyMissionGroupData\":{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"2026-07-02T12:00:00+02:00\",\"IsClaimed\":false}}"));

        Assert.Equal(3, game.Data.ActiveDailyMissions.Count);
        // The completed mission stays to be claimed and a new open one is added beside it.
        Assert.Equal(2, game.Data.ActiveCampaignMissions.Count);
        Assert.False(game.OpenCampaign.IsTutorialMission);
        Assert.NotNull(game.Manager.PendingExpiry);
        // The group's reward must wait for the new missions; a batch that was empty on loading
        // does not count as all claimed.
        Assert.False(game.Data.IsDailyMissionGroupRewardReadyToClaim);
    }

    /// <summary>
    /// Text that is not a JSON object loses everything, otherwise only the bad part goes: of two
    /// daily missions, one with a broken total costs itself alone. A bad group is the exception,
    /// taking the daily missions with it but leaving the campaign.
    /// </summary>
    public static TheoryData<string, int, int, string> BrokenRecords => new()
    {
        // text, daily missions kept (of what the record held), campaign missions kept, what the log names
        { "{\"TutorialMissionsCurrentStep\":1,\"ActiveDaily", 0, 0, "not valid JSON" },
        { "null", 0, 0, "the record is null" },
        { "\"just text\"", 0, 0, "not an object" },
        { Record(campaign: "null"), 2, 0, "ActiveCampaignMissions is null" },
        { Record(daily: $"[{Mission(14)},{{\"TotalProgress\":\"five\",\"MissionSubType\":13}}]"), 1, 1, "ActiveDailyMissions[1].TotalProgress" },
        { Record(daily: $"[{Mission(14)},{Mission(99)}]"), 1, 1, "does not know" },
        { Record(group: "{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"0001-01-01T00:00:00+02:00\",\"IsClaimed\":false}"), 0, 1, "DailyMissionGroupData pays" },
        { Record(step: "\"two\""), 2, 1, "TutorialMissionsCurrentStep" },
        { Record(campaign: $"[{Mission(20, total: -3)}]"), 2, 0, "asks for -3" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void ABrokenRecord_NeverStopsTheGame_KeepsWhatReads_AndKeepsTheText(string text, int dailyKept, int campaignKept, string logged)
    {
        using var game = new MissionFixture(store => store.SetString(StoreKeys.UserMissionData, text));

        Assert.Equal(1, game.Count(Messages.MissionsInitialized));
        // The rejected text is kept under a key of its own, because the normal key is overwritten
        // with the repaired record.
        Assert.Equal(text, game.Store.GetString(StoreKeys.UserMissionDataRejected));
        // One error for the whole record, naming the fault and quoting the text, so that the log
        // alone is enough to trace it.
        var error = Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Error when trying to parse mission data", error.Message, StringComparison.Ordinal);
        Assert.Contains(logged, error.Message, StringComparison.Ordinal);
        Assert.Contains(text, error.Message, StringComparison.Ordinal);
        // Missions that survived are known by their progress of 1, which the Mission helper gives
        // them; newly made ones start at 0.
        Assert.Equal(dailyKept, game.Data.ActiveDailyMissions.Count(m => m.MissionSubType == MissionSubType.DriveMiles && m.CurrentProgress == 1));
        Assert.Equal(campaignKept, game.Data.ActiveCampaignMissions.Count(m => m.CurrentProgress == 1));
        // Play goes on: a full batch and one open campaign mission, whatever was lost.
        Assert.NotEmpty(game.Data.ActiveDailyMissions);
        Assert.Single(game.Data.ActiveCampaignMissions, m => !m.IsCompleted);
        // The repaired record has been saved, so the next start does not meet the same broken
        // text.
        Assert.NotEqual(text, game.Saved);
    }

    [Fact]
    public void AnEmptyRecord_IsNoRecord_AndLogsNothing()
    {
        using var game = new MissionFixture(store => store.SetString(StoreKeys.UserMissionData, ""));
        Assert.Equal(1, game.Count(Messages.TutorialStarted));
        Assert.False(game.Store.HasKey(StoreKeys.UserMissionDataRejected));
        // The comparison takes in warnings as well as errors, so even a mild complaint about the
        // record fails the test.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// One mission as JSON, at 1 of 5 and not completed. Its expiry is 24 hours after the fixture's
    /// noon, so it is not yet due when loaded. Doubled braces belong to the interpolated part; the
    /// last piece is a plain string, so its brace is single.
    /// </summary>
    private static string Mission(int subType, int total = 5, int current = 1) =>
        $"{{\"CurrentProgress\":{current},\"TotalProgress\":{total},\"MissionSubType\":{subType},\"IsCompleted\":false,\"IsClaimed\":false,"
        + "\"RewardType\":0,\"RewardAmount\":100,\"ExpirationDate\":\"2026-07-02T12:00:00+02:00\"}";

    /// <summary>
    /// Builds a whole record in which each part can be replaced by raw JSON, broken or not; a part
    /// left null gets a sound default. That way a row of BrokenRecords has a single fault. The
    /// default campaign mission has its date replaced by the earliest one, since campaign missions
    /// do not run out with the daily batch.
    /// </summary>
    private static string Record(string? step = null, string? daily = null, string? campaign = null, string? group = null) =>
        $"{{\"TutorialMissionsCurrentStep\":{step ?? "4"},\"ActiveDailyMissions\":{daily ?? $"[{Mission(14)},{Mission(14)}]"},"
        + $"\"ActiveCampaignMissions\":{campaign ?? $"[{Mission(20).Replace("2026-07-02T12:00:00+02:00", "0001-01-01T00:00:00", StringComparison.Ordinal)}]"},"
        + $"\"DailyMissionGroupData\":{group ?? "{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"2026-07-02T12:00:00+02:00\",\"IsClaimed\":false}"}}}";
}
