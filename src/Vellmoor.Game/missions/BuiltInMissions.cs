/*
 * Builds one fixed configuration in code and holds it in a static property, which
 * GameMissionsConfig.Defaults takes over by reference. The entries go through the Mission helper,
 * which fills in what they share. GameMissionsConfigLoader returns this configuration whole when a
 * file cannot be used, and borrows single values from it when only a number or the icon list is
 * unusable. Nothing here passes through the loader's checks, so an edit has to keep those rules by
 * hand.
 */
namespace Vellmoor.Game.Missions;

/// <summary>The shipped missions as code: what the game plays when <c>content/missions.json</c> is missing (a test keeps the two equal).</summary>
internal static class BuiltInMissions
{
    /// <summary>
    /// Built once, when the type is initialised, which can happen while GameMissionsConfig.Defaults
    /// is still being set, so reading Defaults in here could give null. The wardrobe entry must
    /// stay behind the bat entry, because a player who owns the bat moves on to the entry after it.
    /// The pool has 18 entries, 17 without WatchAds, so a daily count of 3 is well within what
    /// every platform can draw.
    /// </summary>
    public static GameMissionsConfig Config { get; } = new()
    {
        TutorialMissions =
        [
            Mission(MissionSubType.TutorialTalkToMissionGiver, "找任务大叔聊聊", "去找广场上的任务大叔，跟他说上 {0} 句话", 1, 1, 100, "mission-talk"),
            Mission(MissionSubType.TutorialEnterShop, "逛逛商店", "走进商店看看，{0} 次就够", 1, 1, 100, "mission-shop"),
            Mission(MissionSubType.TutorialBuyBaseballBat, "抄起棒球棍", "买下 {0} 根棒球棍，握在手里", 1, 1, 200, "mission-bat"),
            Mission(MissionSubType.TutorialCustomizeCharacter, "换身行头", "去衣柜打扮一下自己，{0} 次", 1, 1, 150, "mission-wardrobe"),
        ],
        MissionPool =
        [
            Mission(MissionSubType.KillZombiesWithCar, "马路杀手", "开车撞倒 {0} 个僵尸", 5, 11, 300, "mission-zombie-car"),
            Mission(MissionSubType.KillZombiesWithGun, "神枪手", "用枪干掉 {0} 个僵尸", 5, 11, 300, "mission-zombie-gun"),
            Mission(MissionSubType.KillZombiesMelee, "拳拳到肉", "赤手空拳打倒 {0} 个僵尸", 3, 8, 300, "mission-zombie-melee"),
            Mission(MissionSubType.DeliverPedestrians, "出租车司机", "把 {0} 位乘客送到目的地", 2, 5, 400, "mission-taxi"),
            Mission(MissionSubType.SavePedestrians, "见义勇为", "从僵尸手里救下 {0} 个路人", 2, 6, 350, "mission-save"),
            Mission(MissionSubType.DriveOtherCarsOffTheMap, "清理路面", "把 {0} 辆车推下城市边缘", 1, 4, 400, "mission-car-off"),
            Mission(MissionSubType.ThrowCharactersOffTheMap, "一路走好", "让 {0} 个人掉出城市边缘", 2, 6, 300, "mission-fall"),
            Mission(MissionSubType.GetGrenadeKills, "爆破专家", "用手榴弹炸倒 {0} 个人", 2, 6, 350, "mission-grenade"),
            Mission(MissionSubType.CollectMoneyPickups, "满地捡钱", "捡起 {0} 张掉落的钞票", 5, 11, 250, "mission-money"),
            Mission(MissionSubType.RunMiles, "晨跑", "徒步跑完 {0} 段百米", 5, 11, 200, "mission-run"),
            Mission(MissionSubType.DriveMiles, "兜风", "开车跑完 {0} 段百米", 10, 21, 250, "mission-drive"),
            Mission(MissionSubType.UseSubway, "地铁通勤", "买 {0} 张地铁票坐一趟", 1, 4, 200, "mission-subway"),
            Mission(MissionSubType.HijackCars, "借车一用", "抢下 {0} 辆车", 2, 6, 300, "mission-hijack"),
            Mission(MissionSubType.SpendCash, "花钱如流水", "在城里花钱 {0} 次", 2, 5, 200, "mission-spend"),
            Mission(MissionSubType.WatchAds, "看个广告", "看完 {0} 段广告", 1, 3, 200, "mission-ads"),
            Mission(MissionSubType.BuildObjects, "小小建筑师", "在城里搭起 {0} 个物件", 2, 6, 250, "mission-build"),
            Mission(MissionSubType.KillZombies, "僵尸克星", "用任何办法干掉 {0} 个僵尸", 8, 16, 400, "mission-zombie"),
            Mission(MissionSubType.CollectCargoDrops, "空投快递", "捡起 {0} 个空投箱", 1, 3, 400, "mission-cargo"),
        ],
        DailyMissionCount = 3,
        RewardVisualConfigs =
        [
            new RewardVisualConfig(RewardType.Cash, "reward-cash"),
            new RewardVisualConfig(RewardType.Ammo, "reward-ammo"),
        ],
        ExpirationDurationInHours = 24,
    };

    /// <summary>
    /// min and max become the half-open range of IntVector2, so 5 and 11 stand for targets from 5
    /// to 10. The {0} in the description is stored unfilled. The reward type is fixed to cash, so
    /// an entry that pays otherwise needs another parameter.
    /// </summary>
    private static MissionConfig Mission(MissionSubType subType, string title, string description, int min, int max,
        int reward, string sprite) => new()
    {
        SubType = subType,
        Title = title,
        Description = description,
        ObjectiveRange = new IntVector2(min, max),
        RewardType = RewardType.Cash,
        rewardAmount = reward,
        Sprite = sprite,
    };
}
