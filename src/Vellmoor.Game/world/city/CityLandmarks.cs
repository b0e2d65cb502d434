namespace Vellmoor.Game.World.City;

/// <summary>
/// The names of every scene object of the city that other parts of the game look up. Each name is unique in the
/// scene, so <c>scene.Find(name)</c> finds it; parts of a landmark (a station's entrance) are found under it.
/// </summary>
public static class CityLandmarks
{
    /// <summary>The root of the whole city.</summary>
    public const string CityRoot = "Vellmoor";

    /// <summary>Parent of the merged static geometry (tagged Unimportant where the game may hide it).</summary>
    public const string CityGeometry = "CityGeometry";

    // The shop building, its entrance trigger (tag "ShopEnteredTrigger") and the items on its shelves.
    public const string PhysicalShop = "PhysicalShop";
    public const string ShopEntrance = "ShopEntrance";
    public const string ShopItemBaseballBat = "ShopItemBaseballBat";
    public const string ShopItemMP40 = "ShopItemMP40";
    public const string ShopItemAmmo = "ShopItemAmmo";
    public const string ShopItemGrenade = "ShopItemGrenade";
    public const string ShopItemCar = "ShopItemCar";
    public const string ShopSign = "ShopSign";

    /// <summary>Prefix of the sign's light segments, numbered from 0 ("ShopSignSegment 0").</summary>
    public const string ShopSignSegmentPrefix = "ShopSignSegment ";
    public const int ShopSignSegmentCount = 6;

    /// <summary>Where the miniature of the player's car turns in the shop window.</summary>
    public const string PhysicalShopCarSpawnParent = "PhysicalShopCarSpawnParent";

    /// <summary>The wardrobe (the shop's customisation shelf): trigger tagged "CharacterCustomization".</summary>
    public const string Wardrobe = "Wardrobe";

    // The mission giver's stand, and the anchor of the sign that floats above him.
    public const string MissionNPC = "MissionNPC";
    public const string QuestGiverSign = "QuestGiverSign";

    // The bench behind the main menu: its collider, the seat pose of the player, and the menu camera's view.
    public const string StartingBench = "StartingBench";
    public const string StartingBenchSeat = "StartingBenchSeat";
    public const string MainMenuCamera = "MainMenuCamera";

    public const string PlayerRespawnPoint = "PlayerRespawnPoint";

    /// <summary>Where the player's car is first placed.</summary>
    public const string CarSpawnPoint = "CarSpawnPoint";

    // The three bays of the car-purchase spawn point, tried in this order: box volumes clear of the ground, each a
    // disabled BoxCollider whose centre and size the purchase code measures (no body, so no overlap test finds it).
    public const string CarSpawnPointCollider1 = "CarSpawnPointCollider1";
    public const string CarSpawnPointCollider2 = "CarSpawnPointCollider2";
    public const string CarSpawnPointCollider3 = "CarSpawnPointCollider3";

    // Subway stations; each has an entrance trigger (tag "SubwayEntrance") and a spawn point below it.
    public const string SubwayStationCentral = "SubwayStation Central";
    public const string SubwayStationNorthside = "SubwayStation Northside";
    public const string SubwayStationHarbour = "SubwayStation Harbour";
    public const string SubwayStationIronworks = "SubwayStation Ironworks";
    public const string SubwayEntrance = "Entrance";
    public const string SubwaySpawnPoint = "SpawnPoint";

    /// <summary>Every station with the station its rides go to; pairs point at each other.</summary>
    public static readonly IReadOnlyList<(string Station, string Destination)> SubwayLinks =
    [
        (SubwayStationCentral, SubwayStationNorthside),
        (SubwayStationNorthside, SubwayStationCentral),
        (SubwayStationHarbour, SubwayStationIronworks),
        (SubwayStationIronworks, SubwayStationHarbour),
    ];

    /// <summary>Parent of the parking spots ("ParkingSpot 01", ...), one random parked car each.</summary>
    public const string ParkingSpots = "ParkingSpots";
    public const string ParkingSpotPrefix = "ParkingSpot ";

    // The stage where the character is customised: preview root, camera and its three framing marks.
    public const string CharacterCustomizationStage = "CharacterCustomizationStage";
    public const string CharacterPreviewParent = "CharacterPreviewParent";
    public const string CharacterCustomizationCamera = "CharacterCustomizationCamera";
    public const string CustomizationCameraSkinsMark = "CustomizationCameraSkinsMark";
    public const string CustomizationCameraHatMark = "CustomizationCameraHatMark";
    public const string CustomizationCameraBackMark = "CustomizationCameraBackMark";

    // The stage where the car is customised: the parent of the previewed car and its camera.
    public const string CarCustomizationStage = "CarCustomizationStage";
    public const string CustomizationCarSpawnParent = "CustomizationCarSpawnParent";
    public const string CarCustomizationCamera = "CarCustomizationCamera";

    // Where the tutorial's demonstration citizen and zombie stand, and a view of them for its camera.
    public const string FtueCitizenSpawn = "FtueCitizenSpawn";
    public const string FtueZombieSpawn = "FtueZombieSpawn";
    public const string FtueCameraPoint = "FtueCameraPoint";

    /// <summary>The trigger volume under the whole city that removes whatever falls off the map.</summary>
    public const string PhysicsKillTrigger = "PhysicsKillTrigger";

    // Parents of the spawn zones, one per use.
    public const string PedestrianSpawnZones = "PedestrianSpawnZones";
    public const string ZombieSpawnZones = "ZombieSpawnZones";
    public const string PickupZones = "PickupZones";
    public const string CargoDropZones = "CargoDropZones";

    /// <summary>The object carrying the lane network.</summary>
    public const string TrafficSystem = "TrafficSystem";

    /// <summary>The sun of the city.</summary>
    public const string Sun = "Sun";

    // Tags the city's triggers carry.
    public const string ShopEnteredTriggerTag = "ShopEnteredTrigger";
    public const string CharacterCustomizationTag = "CharacterCustomization";
    public const string SubwayEntranceTag = "SubwayEntrance";

    /// <summary>Tag of roots the game may hide on the lowest quality.</summary>
    public const string UnimportantTag = "Unimportant";

    public static string ZoneParentOf(ZoneUse use) => use switch
    {
        ZoneUse.Pedestrian => PedestrianSpawnZones,
        ZoneUse.Zombie => ZombieSpawnZones,
        ZoneUse.Pickup => PickupZones,
        _ => CargoDropZones,
    };

    /// <summary>Every top-level landmark name the city must contain exactly once.</summary>
    public static readonly IReadOnlyList<string> Required =
    [
        PhysicalShop, ShopEntrance, ShopItemBaseballBat, ShopItemMP40, ShopItemAmmo, ShopItemGrenade, ShopItemCar, ShopSign,
        PhysicalShopCarSpawnParent, Wardrobe, MissionNPC, QuestGiverSign, StartingBench, StartingBenchSeat, MainMenuCamera,
        PlayerRespawnPoint, CarSpawnPoint, CarSpawnPointCollider1, CarSpawnPointCollider2, CarSpawnPointCollider3,
        SubwayStationCentral, SubwayStationNorthside, SubwayStationHarbour, SubwayStationIronworks, ParkingSpots,
        CharacterCustomizationStage, CharacterPreviewParent, CharacterCustomizationCamera, CustomizationCameraSkinsMark,
        CustomizationCameraHatMark, CustomizationCameraBackMark, CarCustomizationStage, CustomizationCarSpawnParent,
        CarCustomizationCamera, FtueCitizenSpawn, FtueZombieSpawn, FtueCameraPoint, PhysicsKillTrigger,
        PedestrianSpawnZones, ZombieSpawnZones, PickupZones, CargoDropZones, TrafficSystem,
    ];
}
