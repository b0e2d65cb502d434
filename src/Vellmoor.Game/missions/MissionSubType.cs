namespace Vellmoor.Game.Missions;

/// <summary>
/// The kind of goal a mission counts. Stored as its number in the saved record: never renumber. The tutorial kinds
/// are told apart by the word "Tutorial" in their names (<see cref="MissionSubTypes.IsTutorial"/>), so they keep it.
/// </summary>
public enum MissionSubType
{
    TutorialTalkToMissionGiver = 0,
    TutorialEnterShop = 1,
    TutorialBuyBaseballBat = 2,
    TutorialCustomizeCharacter = 3,
    KillZombiesWithCar = 4,
    KillZombiesWithGun = 5,
    KillZombiesMelee = 6,
    DeliverPedestrians = 7,
    SavePedestrians = 8,
    DriveOtherCarsOffTheMap = 9,
    ThrowCharactersOffTheMap = 10,
    GetGrenadeKills = 11,
    CollectMoneyPickups = 12,
    RunMiles = 13,
    DriveMiles = 14,
    UseSubway = 15,
    HijackCars = 16,
    SpendCash = 17,
    WatchAds = 18,
    BuildObjects = 19,
    KillZombies = 20,
    CollectCargoDrops = 21,
}
