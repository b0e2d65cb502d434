/*
 * Pins down the JSON text in which mission progress is saved, and what comes back when such text
 * is read. MissionRecord.Write turns a MissionUserDataV1 into text, and MissionRecord.Read returns
 * Data, which may be null, together with a list of Problems. The write and round-trip tests start
 * from Sample, while the tests of odd input build their JSON by hand. Between them they fix three
 * rules: timestamps take the zone's offset for their moment, derived flags are computed and not
 * taken from the text, and a bad mission costs only itself.
 */
using Vellmoor.Game.Missions;

namespace Vellmoor.Game.Tests.Missions;

public sealed class MissionRecordTests
{
    /// <summary>
    /// The zone passed in decides each written offset: the tests expect +02:00 in summer and +01:00
    /// in winter, whatever offset the value arrived with.
    /// </summary>
    private static readonly MissionRecord Record = new(ManualLocalClock.SummerTimeZone);

    /// <summary>
    /// Each entry covers a different state: a daily at 3 of 5, a claimed daily, a finished but
    /// unclaimed campaign mission and an untouched one. The campaign missions set no
    /// ExpirationDate, so they keep the default value, which is written without an offset.
    /// </summary>
    private static MissionUserDataV1 Sample(DateTimeOffset expiry) => new()
    {
        TutorialMissionsCurrentStep = 2,
        ActiveDailyMissions =
        [
            new MissionData(5, MissionSubType.DriveMiles, RewardType.Cash, 250) { CurrentProgress = 3, ExpirationDate = expiry },
            new MissionData(2, MissionSubType.UseSubway, RewardType.Ammo, 20)
            {
                CurrentProgress = 2, IsCompleted = true, IsClaimed = true, ExpirationDate = expiry,
            },
        ],
        ActiveCampaignMissions =
        [
            new MissionData(1, MissionSubType.TutorialEnterShop, RewardType.Cash, 100) { CurrentProgress = 1, IsCompleted = true },
            new MissionData(1, MissionSubType.TutorialBuyBaseballBat, RewardType.Cash, 200),
        ],
        DailyMissionGroupData = new MissionGroupData(RewardType.Cash, 500, expiry, isClaimed: false),
    };

    [Fact]
    public void Write_GivesTheFixedCompactForm_MembersInOrder_NumbersForEnums_AndLocalOffsets()
    {
        // A tick is 100 nanoseconds, so 1,234,500 ticks are 0.12345 seconds. The expected text
        // ends in .12345, which shows that trailing zeros of the fraction are dropped.
        var expiry = new DateTimeOffset(2026, 7, 2, 12, 0, 0, TimeSpan.FromHours(2)).AddTicks(1_234_500);
        var text = Record.Write(Sample(expiry));

        // Comparing the whole string makes member order, spacing and enum numbers part of the
        // format, so renumbering an enum member used here fails the test. Derived flags are
        // written as well: IsReadyToClaim is true only for the campaign mission that is completed
        // and not yet claimed.
        Assert.Equal(
            "{\"TutorialMissionsCurrentStep\":2,\"ActiveDailyMissions\":["
            + "{\"CurrentProgress\":3,\"TotalProgress\":5,\"MissionSubType\":14,\"IsCompleted\":false,\"IsClaimed\":false,\"RewardType\":0,"
            + "\"RewardAmount\":250,\"ExpirationDate\":\"2026-07-02T12:00:00.12345+02:00\",\"IsTutorialMission\":false,\"IsCampaignMission\":false,\"IsReadyToClaim\":false},"
            + "{\"CurrentProgress\":2,\"TotalProgress\":2,\"MissionSubType\":15,\"IsCompleted\":true,\"IsClaimed\":true,\"RewardType\":1,"
            + "\"RewardAmount\":20,\"ExpirationDate\":\"2026-07-02T12:00:00.12345+02:00\",\"IsTutorialMission\":false,\"IsCampaignMission\":false,\"IsReadyToClaim\":false}],"
            + "\"ActiveCampaignMissions\":["
            + "{\"CurrentProgress\":1,\"TotalProgress\":1,\"MissionSubType\":1,\"IsCompleted\":true,\"IsClaimed\":false,\"RewardType\":0,"
            + "\"RewardAmount\":100,\"ExpirationDate\":\"0001-01-01T00:00:00\",\"IsTutorialMission\":true,\"IsCampaignMission\":true,\"IsReadyToClaim\":true},"
            + "{\"CurrentProgress\":0,\"TotalProgress\":1,\"MissionSubType\":2,\"IsCompleted\":false,\"IsClaimed\":false,\"RewardType\":0,"
            + "\"RewardAmount\":200,\"ExpirationDate\":\"0001-01-01T00:00:00\",\"IsTutorialMission\":true,\"IsCampaignMission\":true,\"IsReadyToClaim\":false}],"
            + "\"DailyMissionGroupData\":{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"2026-07-02T12:00:00.12345+02:00\",\"IsClaimed\":false},"
            + "\"IsDailyMissionGroupRewardReadyToClaim\":false}",
            text);
    }

    /// <summary>
    /// The two October rows are one tick apart in UTC, yet the local clock falls from
    /// 02:59:59.9999999 back to 02:00:00, so only the offset tells the repeated hour apart. In the
    /// March row 01:00 UTC becomes 03:00, because the local hour from 02:00 is skipped.
    /// </summary>
    [Theory]
    [InlineData("2026-07-02T10:00:00Z", "2026-07-02T12:00:00+02:00")]
    [InlineData("2026-01-15T07:30:05.0000001Z", "2026-01-15T08:30:05.0000001+01:00")]
    [InlineData("2026-10-25T00:59:59.9999999Z", "2026-10-25T02:59:59.9999999+02:00")]
    [InlineData("2026-10-25T01:00:00Z", "2026-10-25T02:00:00+01:00")]
    [InlineData("2026-03-29T01:00:00.25Z", "2026-03-29T03:00:00.25+02:00")]
    public void Timestamps_RoundTripToTheTick_WithTheOffsetOfTheirMoment(string utc, string expected)
    {
        // The zone decides the offset, summer or winter, on either side of each change.
        var expiry = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        var data = Sample(expiry);
        var text = Record.Write(data);
        Assert.Contains($"\"ExpirationDate\":\"{expected}\"", text);

        var read = Record.Read(text);
        Assert.Empty(read.Problems);
        var back = read.Data!;
        // UtcTicks compares the moment itself to the last tick, whatever offset the value was read
        // back with.
        Assert.Equal(expiry.UtcTicks, back.DailyMissionGroupData!.ExpirationDate.UtcTicks);
        Assert.All(back.ActiveDailyMissions, m => Assert.Equal(expiry.UtcTicks, m.ExpirationDate.UtcTicks));
        Assert.All(back.ActiveCampaignMissions, m => Assert.True(m.IsCampaignMission));
        // Writing the data again must give identical text, which also covers the members that have
        // no assertion of their own here.
        Assert.Equal(text, Record.Write(back));
        Assert.Equal(2, back.TutorialMissionsCurrentStep);
        Assert.Equal([3, 2], back.ActiveDailyMissions.Select(m => m.CurrentProgress));
        Assert.Equal([false, true], back.ActiveDailyMissions.Select(m => m.IsClaimed));
        Assert.Equal([true, false], back.ActiveCampaignMissions.Select(m => m.IsReadyToClaim));
        Assert.Equal(RewardType.Ammo, back.ActiveDailyMissions[1].RewardType);
    }

    [Fact]
    public void AnOlderText_InAnyMemberOrder_WithOtherOffsetsAndStrayMembers_IsRead()
    {
        // As an earlier build wrote it in another zone: seven fraction digits, derived members that lie, members
        // moved about, one the game never had, and a zero timestamp with an offset.
        const string text = "{\"IsDailyMissionGroupRewardReadyToClaim\":true,\"Version\":7,"
            + "\"DailyMissionGroupData\":{\"IsClaimed\":true,\"ExpirationDate\":\"2026-07-02T06:00:00.5000000-04:00\",\"RewardType\":0,\"RewardAmount\":500},"
            + "\"ActiveCampaignMissions\":[{\"MissionSubType\":20,\"TotalProgress\":10,\"CurrentProgress\":4,\"IsCompleted\":false,\"IsClaimed\":false,"
            + "\"RewardType\":0,\"RewardAmount\":400,\"ExpirationDate\":\"0001-01-01T00:00:00+02:00\",\"IsCampaignMission\":false,\"IsReadyToClaim\":true}],"
            + "\"ActiveDailyMissions\":[{\"CurrentProgress\":1,\"TotalProgress\":4,\"MissionSubType\":12,\"IsCompleted\":false,\"IsClaimed\":true,"
            + "\"RewardType\":0,\"RewardAmount\":250,\"ExpirationDate\":\"2026-07-02T06:00:00.5000000-04:00\",\"IsTutorialMission\":true}],"
            + "\"TutorialMissionsCurrentStep\":4}";

        var read = Record.Read(text);

        Assert.Empty(read.Problems);
        var data = read.Data!;
        Assert.Equal(4, data.TutorialMissionsCurrentStep);
        var campaign = Assert.Single(data.ActiveCampaignMissions);
        // The text says false for IsCampaignMission, yet the mission read from the campaign list
        // reports true, so the stored flag carries no weight.
        Assert.True(campaign.IsCampaignMission);
        Assert.Equal((MissionSubType.KillZombies, 4, 10), (campaign.MissionSubType, campaign.CurrentProgress, campaign.TotalProgress));
        var daily = Assert.Single(data.ActiveDailyMissions);
        // 06:00:00.5 at -04:00 is 10:00:00.5 UTC, and 5,000,000 ticks are that half second.
        // DateTimeOffset equality compares moments, so the differing offsets do not matter.
        Assert.Equal(new DateTimeOffset(2026, 7, 2, 10, 0, 0, TimeSpan.Zero).AddTicks(5_000_000), daily.ExpirationDate);
        Assert.True(daily.IsClaimed);
        Assert.True(data.DailyMissionGroupData!.IsClaimed);
        // The text claims true, but the group reward is already claimed, so the computed answer is
        // false.
        Assert.False(data.IsDailyMissionGroupRewardReadyToClaim);
        // Writing moves the timestamp into the record's own zone: 10:00:00.5 UTC becomes
        // 12:00:00.5+02:00, and the seven fraction digits shrink to one.
        Assert.Contains("\"ExpirationDate\":\"2026-07-02T12:00:00.5+02:00\"", Record.Write(data));
    }

    [Fact]
    public void DerivedQueries_FollowTheRules()
    {
        Assert.True(new MissionData(1, MissionSubType.TutorialBuyBaseballBat, RewardType.Cash, 1).IsTutorialMission);
        Assert.False(new MissionData(1, MissionSubType.KillZombies, RewardType.Cash, 1).IsTutorialMission);
        var expiry = MissionFixture.Noon.AddDays(1);
        var data = Sample(expiry);
        // Sample leaves its first daily mission unclaimed, which is enough to hold the group
        // reward back.
        Assert.False(data.IsDailyMissionGroupRewardReadyToClaim);
        // Only the claim flags change here. The first mission was set up at 3 of 5, and the query
        // still turns true, so it depends on claims and not on progress.
        data.ActiveDailyMissions.ForEach(m => m.IsClaimed = true);
        Assert.True(data.IsDailyMissionGroupRewardReadyToClaim);
        data.DailyMissionGroupData!.IsClaimed = true;
        Assert.False(data.IsDailyMissionGroupRewardReadyToClaim);
        // An empty batch has earned nothing.
        data.DailyMissionGroupData.IsClaimed = false;
        // The group flag was reset just above, so only the empty list can make the answer false. A
        // plain "all are claimed" test would be true for an empty list, so emptiness needs its own
        // check.
        data.ActiveDailyMissions.Clear();
        Assert.False(data.IsDailyMissionGroupRewardReadyToClaim);
    }

    /// <summary>
    /// Empty text gives neither data nor a problem, whereas null, an array or cut-off JSON gives no
    /// data and one problem. An empty object still counts as a record: it yields data, with three
    /// problems listed.
    /// </summary>
    [Theory]
    [InlineData("", false, 0)]
    [InlineData("null", false, 1)]
    [InlineData("[1,2]", false, 1)]
    [InlineData("{\"TutorialMissionsCurrentStep\":1,", false, 1)]
    [InlineData("{}", true, 3)]
    public void Read_OfTextsThatAreNoRecord_ReportsWhy(string text, bool hasData, int problems)
    {
        var read = Record.Read(text);
        Assert.Equal(hasData, read.Data is not null);
        Assert.Equal(problems, read.Problems.Count);
    }

    /// <summary>
    /// Each row pairs a faulty mission with a fragment of the message it must cause. A number in
    /// quotes is refused, and a target of 2,000,000,000 is refused although it fits an int, so
    /// targets have an upper bound below that.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentProgress\":\"3\",\"TotalProgress\":5,\"MissionSubType\":14}", "not a whole number")]
    [InlineData("{\"TotalProgress\":5,\"MissionSubType\":99}", "does not know")]
    [InlineData("{\"TotalProgress\":5,\"MissionSubType\":14,\"RewardType\":7}", "does not know")]
    [InlineData("{\"TotalProgress\":0,\"MissionSubType\":14}", "asks for 0")]
    [InlineData("{\"TotalProgress\":5,\"MissionSubType\":14,\"RewardAmount\":-5}", "pays -5")]
    [InlineData("{\"TotalProgress\":2000000000,\"MissionSubType\":14}", "asks for 2000000000")]
    [InlineData("{\"TotalProgress\":5,\"MissionSubType\":14,\"IsClaimed\":null}", "not true or false")]
    [InlineData("{\"TotalProgress\":5,\"MissionSubType\":14,\"ExpirationDate\":\"tomorrow\"}", "not a timestamp")]
    [InlineData("{\"TotalProgress\":5}", "has no MissionSubType")]
    [InlineData("null", "is null")]
    public void ABadMission_IsDroppedAlone_AndNamed(string badMission, string why)
    {
        // This mission leaves out its reward and both flags and is still kept, so those members
        // are optional, while a missing MissionSubType is not.
        var good = "{\"CurrentProgress\":1,\"TotalProgress\":3,\"MissionSubType\":20,\"ExpirationDate\":\"0001-01-01T00:00:00\"}";
        var text = $"{{\"TutorialMissionsCurrentStep\":4,\"ActiveDailyMissions\":[],\"ActiveCampaignMissions\":[{good},{badMission}],"
                   + "\"DailyMissionGroupData\":{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"2026-07-02T12:00:00+02:00\",\"IsClaimed\":false}}";

        var read = Record.Read(text);

        var kept = Assert.Single(read.Data!.ActiveCampaignMissions);
        Assert.Equal(MissionSubType.KillZombies, kept.MissionSubType);
        // The index in the message is the mission's position in the text, here 1 for the second
        // entry, and not its place in the list that was kept.
        Assert.Contains(read.Problems, p => p.Contains("ActiveCampaignMissions[1]", StringComparison.Ordinal) && p.Contains(why, StringComparison.Ordinal));
    }

    /// <summary>
    /// Progress is clamped to the range from 0 to the target, and completion is brought into line
    /// with it: -4 becomes 0, 14 of 10 becomes 10 and completed, and 3 of 10 marked completed is
    /// raised to 10.
    /// </summary>
    [Theory]
    [InlineData(-4, 10, false, 0, false)]
    [InlineData(14, 10, false, 10, true)]
    [InlineData(3, 10, true, 10, true)]
    public void AbsurdProgress_IsKeptWithinItsTarget(int current, int total, bool completed, int expected, bool expectCompleted)
    {
        // The group data is null and the tutorial step is absent, yet Read must still return data
        // for the mission to be checked.
        var text = "{\"ActiveDailyMissions\":[],\"DailyMissionGroupData\":null,\"ActiveCampaignMissions\":[{"
                   + $"\"CurrentProgress\":{current},\"TotalProgress\":{total},\"MissionSubType\":20,\"IsCompleted\":{(completed ? "true" : "false")}}}]}}";
        var mission = Assert.Single(Record.Read(text).Data!.ActiveCampaignMissions);
        Assert.Equal((expected, expectCompleted), (mission.CurrentProgress, mission.IsCompleted));
    }
}
