/*
 * Checks the mission configuration from both ends: the shipped file and the built-in defaults must
 * agree and keep certain rules, and damaged input must still give something playable. Parse drops
 * bad entries singly and corrects bad numbers, logging a warning with the place of each. When too
 * little is left to play, it gives up the whole text and returns the built-in missions. The log
 * sink of the shared fixture is how the tests tell these outcomes apart.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Missions;

[Collection("Game")]
public sealed class GameMissionsConfigTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>
    /// Compares two separately built configurations by content, through their JSON text, instead of
    /// by reference.
    /// </summary>
    private static string Shape(GameMissionsConfig config) => JsonSerializer.Serialize(config);

    [Fact]
    public void TheShippedFile_EqualsTheBuiltInMissions_AndLoadsWithoutAWord()
    {
        var loaded = GameMissionsConfigLoader.Load(GameMissionsConfig.DefaultPath);
        Assert.Equal(Shape(GameMissionsConfig.Defaults), Shape(loaded));
        // Equality alone would also hold if the file had been rejected and replaced by the
        // defaults. That fallback logs a warning when parsing fails, so a quiet log shows that the
        // file itself was accepted.
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheShippedMissions_KeepTheRulesTheManagerRelies_On()
    {
        var config = GameMissionsConfig.Defaults;
        Assert.Equal([MissionSubType.TutorialTalkToMissionGiver, MissionSubType.TutorialEnterShop,
            MissionSubType.TutorialBuyBaseballBat, MissionSubType.TutorialCustomizeCharacter], config.TutorialMissions.Select(m => m.SubType));
        var everyOtherKind = Enum.GetValues<MissionSubType>().Where(t => !MissionSubTypes.IsTutorial(t));
        // Sorting both sides ignores order but not number: a missing kind and a duplicated one
        // both fail. A new non-tutorial MissionSubType therefore needs a pool entry.
        Assert.Equal(everyOtherKind.Order(), config.MissionPool.Select(m => m.SubType).Order());
        // WatchAds doesn't count towards the daily missions, so the daily number may not exceed
        // the pool without it.
        Assert.InRange(config.DailyMissionCount, 3, config.MissionPool.Count(m => m.SubType != MissionSubType.WatchAds));
        Assert.Equal(24, config.ExpirationDurationInHours);
        Assert.Equal([RewardType.Cash, RewardType.Ammo], config.RewardVisualConfigs.Select(v => v.RewardType));
        Assert.All(config.TutorialMissions.Concat(config.MissionPool), m =>
        {
            Assert.Contains("{0}", m.Description, StringComparison.Ordinal);
            // U+4E00 is where the main block of Chinese characters begins, so each title needs at
            // least one character beyond it.
            Assert.Contains(m.Title, t => t > '\u4e00');
            Assert.NotEmpty(m.Sprite);
        });
    }

    [Fact]
    public void BadEntries_AreSkippedOneByOne_WithTheirPlaceLogged()
    {
        // One fault per bad entry: a non-tutorial kind among the tutorials, then in the pool an
        // unknown kind, a description without {0}, a range starting at 0, an unknown reward type,
        // a negative reward and a bare number. DriveMiles shows what is allowed: a reward type
        // given as a number, and no sprite.
        const string text = """
        {
          "dailyMissionCount": 9,
          "expirationDurationInHours": -3,
          "tutorialMissions": [
            {"subType": "TutorialEnterShop", "title": "店", "description": "{0}", "objectiveRange": [1, 1], "rewardType": "Cash", "rewardAmount": 10, "sprite": "s"},
            {"subType": "KillZombies", "title": "x", "description": "{0}", "objectiveRange": [1, 1], "rewardType": "Cash", "rewardAmount": 10}
          ],
          "missionPool": [
            {"subType": "DriveMiles", "title": "a", "description": "{0}", "objectiveRange": [5, 8], "rewardType": 0, "rewardAmount": 10},
            {"subType": "NoSuchKind", "title": "b", "description": "{0}", "objectiveRange": [1, 2], "rewardType": "Cash", "rewardAmount": 10},
            {"subType": "RunMiles", "title": "c", "description": "{1}", "objectiveRange": [1, 2], "rewardType": "Cash", "rewardAmount": 10},
            {"subType": "UseSubway", "title": "d", "description": "{0}", "objectiveRange": [0, 2], "rewardType": "Cash", "rewardAmount": 10},
            {"subType": "HijackCars", "title": "e", "description": "{0}", "objectiveRange": [1, 2], "rewardType": "Gold", "rewardAmount": 10},
            {"subType": "BuildObjects", "title": "f", "description": "{0}", "objectiveRange": [1, 2], "rewardType": "Cash", "rewardAmount": -1},
            {"subType": "WatchAds", "title": "g", "description": "{0}", "objectiveRange": [1, 2], "rewardType": "Ammo", "rewardAmount": 5},
            7
          ]
        }
        """;
        var config = GameMissionsConfigLoader.Parse(text, "test.json");

        Assert.Equal([MissionSubType.TutorialEnterShop], config.TutorialMissions.Select(m => m.SubType));
        Assert.Equal([MissionSubType.DriveMiles, MissionSubType.WatchAds], config.MissionPool.Select(m => m.SubType));
        Assert.Equal(new IntVector2(5, 8), config.MissionPool[0].ObjectiveRange);
        // The 9 asked for is cut to what the surviving pool can supply: DriveMiles and WatchAds
        // remain, WatchAds isn't counted, which leaves 1.
        Assert.Equal(1, config.DailyMissionCount);
        Assert.Equal(24, config.ExpirationDurationInHours);
        // The text has no such section, which is no error: the built-in value fills it.
        Assert.Equal(GameMissionsConfig.Defaults.RewardVisualConfigs, config.RewardVisualConfigs);
        // Places use the index in the file, not in the shortened result, so a warning leads
        // straight to the entry to correct.
        foreach (var place in new[] { "tutorialMissions[1]", "missionPool[1]", "missionPool[2]", "missionPool[3]", "missionPool[4]", "missionPool[5]", "missionPool[7]", "dailyMissionCount", "expirationDurationInHours" })
        {
            Assert.True(core.LogSink.Contains(LogLevel.Warning, place), place);
        }
    }

    /// <summary>
    /// The last case is valid in every entry yet still falls back: its pool holds only WatchAds,
    /// which leaves no mission to count for the day.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"tutorialMissions\": [], \"missionPool\": []}")]
    [InlineData("{\"tutorialMissions\": [{\"subType\": \"TutorialEnterShop\", \"title\": \"t\", \"description\": \"{0}\", \"objectiveRange\": [1, 1], \"rewardType\": \"Cash\", \"rewardAmount\": 1}], \"missionPool\": [{\"subType\": \"WatchAds\", \"title\": \"t\", \"description\": \"{0}\", \"objectiveRange\": [1, 1], \"rewardType\": \"Cash\", \"rewardAmount\": 1}]}")]
    public void AFileWithNothingToPlay_GivesTheBuiltInMissions(string text)
    {
        // Same, not Equal: the fallback hands out the shared Defaults object itself, so a caller
        // that changed it would change the built-in missions for everyone.
        Assert.Same(GameMissionsConfig.Defaults, GameMissionsConfigLoader.Parse(text, "test.json"));
        Assert.True(core.LogSink.Contains(LogLevel.Warning, "built-in missions"));
    }

    /// <summary>
    /// A path that doesn't exist must not throw; it ends in the same fallback as unusable text.
    /// </summary>
    [Fact]
    public void AMissingFile_GivesTheBuiltInMissions() =>
        Assert.Same(GameMissionsConfig.Defaults, GameMissionsConfigLoader.Load(Path.Combine(Path.GetTempPath(), "no-such-missions.json")));
}
