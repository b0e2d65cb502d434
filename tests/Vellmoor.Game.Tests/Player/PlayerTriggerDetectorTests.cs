/*
 * Places trigger volumes around or ahead of the player and checks what the proximity detector
 * reports about them. Listen turns the hub messages into short strings in posts, so a test can
 * compare whole sequences, and the detector's own properties are read beside them. Places lays out
 * the walking course; the other tests put volumes near the spawn point, so the player is already
 * inside or close to them when the scene has settled. Calling Listen after building the scene
 * keeps the messages of that first entry out of the list.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Player;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The proximity detector: a message on entering and on leaving each kind of place, and no prompt left behind.</summary>
[Collection("Game")]
public sealed class PlayerTriggerDetectorTests
{
    /// <summary>
    /// Filled by the handlers in the order the messages arrive. xUnit creates a new instance for
    /// each test, so it starts empty.
    /// </summary>
    private readonly List<string> posts = [];

    /// <summary>
    /// Two shapes of message are flattened here: a bool that says entered or left, and an object
    /// that is null when nothing of its kind is in range any more, written as "none".
    /// </summary>
    private void Listen()
    {
        GlobalHub.Connect<bool>(Messages.PlayerIsWithinRangeOfNPC, v => posts.Add($"npc {v}"));
        GlobalHub.Connect<bool>(Messages.PlayerIsWithinRangeOfSubway, v => posts.Add($"subway {v}"));
        GlobalHub.Connect<bool>(Messages.PlayerIsWithinRangeOfCharacterCustomization, v => posts.Add($"wardrobe {v}"));
        GlobalHub.Connect<bool>(Messages.PlayerCanEnterCar, v => posts.Add($"car {v}"));
        GlobalHub.Connect<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, v => posts.Add($"shop {v?.itemName ?? "none"}"));
        GlobalHub.Connect<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, v => posts.Add($"pickup {(v is null ? "none" : "some")}"));
        GlobalHub.Connect<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, v => posts.Add($"cargo {(v is null ? "none" : "some")}"));
        GlobalHub.Connect<SceneObject>(Messages.PlayerPickedUpMoney, _ => posts.Add("money"));
        GlobalHub.Connect<SceneObject>(Messages.PlayerPickedUpAmmoBox, _ => posts.Add("ammo"));
        GlobalHub.Connect(Messages.PlayerEnteredShop, () => posts.Add("shop entered"));
    }

    /// <summary>One volume of every kind along +Z, 6 m apart, so walking forward passes each in turn.</summary>
    private static void Places(Scene scene)
    {
        // Centres run 4, 10, 16 and so on up to 52 for the ninth volume. Each is 1 m deep, which
        // leaves 5 m between neighbours, so one place is left before the next is entered and the
        // order of the messages is fixed.
        var z = 4f;
        SceneObject Next(string name, string layer = "Default", string tag = "Untagged")
        {
            var obj = PlayerScenes.Box(name, new Vector3(0f, 1f, z), new Vector3(2f, 2f, 1f), layer, trigger: true, tag: tag);
            z += 6f;
            return obj;
        }
        var npc = Next("MissionGiver", "MissionNPC");
        var station = new SceneObject("Station").AddComponent<SubwayStation>();
        // The component sits on the parent and the trigger on the child, so the detector has to
        // find the station from the collider it touches. keepWorld holds the volume at its place
        // on the course when it is attached.
        Next("Entrance", tag: "SubwayEntrance").Transform.SetParent(station.Transform, keepWorld: true);
        Next("Wardrobe", tag: "CharacterCustomization");
        var shelf = Next("Shelf", "ShopItem").AddComponent<ShopItem>();
        shelf.itemName = "Bat";
        var pickupRoot = new SceneObject("Pickup") { Tag = "Pickup" };
        pickupRoot.AddComponent<Pickup>();
        // Here the layer is on the trigger and the tag on the root. The money below has the same
        // trigger layer, so only the root's tag tells the two apart.
        Next("PickupTrigger", "Pickup").Transform.SetParent(pickupRoot.Transform, keepWorld: true);
        var moneyRoot = new SceneObject("Money") { Tag = "Money" };
        Next("MoneyTrigger", "Pickup").Transform.SetParent(moneyRoot.Transform, keepWorld: true);
        var crate = Next("Crate", "CargoDrop").AddComponent<CargoDrop>();
        var carRoot = new SceneObject("Car");
        // Kinematic, so the car stays put and its door trigger does not drop off the course.
        carRoot.AddComponent<Rigidbody>().IsKinematic = true;
        var car = carRoot.AddComponent<VehicleController>();
        Next("DriverDoor", "DriverDoor").Transform.SetParent(car.Transform, keepWorld: true);
        Next("ShopEntrance", tag: "ShopEnteredTrigger");
        _ = npc;
        _ = crate;
    }

    [Fact]
    public void WalkingPastEachPlace_PostsOnEnteringAndOnLeaving()
    {
        using var scene = new PlayerScenes(Places);
        Listen();
        scene.Host.Platform.KeyDown(Engine.Input.Key.W);
        // Z = 60 is well past the last volume at 52, so its exit has happened too. On a timeout
        // the text shows how far the player came and what was heard.
        scene.Host.RunUntil(() => scene.Position.Z > 60f, 30f, () => $"at {scene.Position}, heard {string.Join(", ", posts)}");
        // The whole list is compared, so a repeated, missing or misplaced message fails. Money and
        // the shop entrance post once, with nothing on leaving.
        Assert.Equal(
        [
            "npc True", "npc False", "subway True", "subway False", "wardrobe True", "wardrobe False", "shop Bat", "shop none",
            "pickup some", "pickup none", "money", "cargo some", "cargo none", "car True", "car False", "shop entered",
        ], posts);
    }

    /// <summary>
    /// Three volumes overlap at the spawn point. Switching one off gives no ordinary exit by
    /// movement, yet it must be reported.
    /// </summary>
    [Fact]
    public void APlaceSwitchedOffUnderThePlayer_CountsAsLeft_AndDisablingTheDetectorLeavesEverything()
    {
        SceneObject? wardrobe = null;
        using var scene = new PlayerScenes(_ =>
        {
            wardrobe = PlayerScenes.Box("Wardrobe", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true, tag: "CharacterCustomization");
            PlayerScenes.Box("MissionGiver", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), "MissionNPC", trigger: true);
            var station = new SceneObject("Station").AddComponent<SubwayStation>();
            PlayerScenes.Box("Entrance", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true, tag: "SubwayEntrance")
                .Transform.SetParent(station.Transform, keepWorld: true);
        });
        Listen();
        scene.Host.RunFrames(2);
        var detector = scene.Player.playerTriggerDetector!;
        Assert.NotNull(detector.SubwayStationInRange);
        wardrobe!.SetActive(false);
        scene.Host.RunFrames(2);
        // Exactly one message: the two volumes that are still active must be neither left nor
        // entered again.
        Assert.Equal(["wardrobe False"], posts);
        posts.Clear();
        // No frame runs between this and the checks, so the detector has to post its leaving
        // messages and clear its state while it is being disabled.
        detector.Enabled = false;
        Assert.Contains("npc False", posts);
        Assert.Contains("subway False", posts);
        Assert.Null(detector.SubwayStationInRange);
        Assert.False(detector.playerIsWithinRangeOfNpc);
    }

    [Fact]
    public void ARestartOfTheGame_LeavesEveryPlace_AndSaysSo()
    {
        using var scene = new PlayerScenes(_ =>
        {
            PlayerScenes.Box("MissionGiver", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), "MissionNPC", trigger: true);
            var station = new SceneObject("Station").AddComponent<SubwayStation>();
            PlayerScenes.Box("Entrance", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true, tag: "SubwayEntrance")
                .Transform.SetParent(station.Transform, keepWorld: true);
            var shelf = PlayerScenes.Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), "ShopItem", trigger: true).AddComponent<ShopItem>();
            shelf.itemName = "Bat";
        });
        // The player must be known to stand in the places first; without that, the null checks at
        // the end would pass even if the restart cleared nothing.
        scene.Host.RunFrames(2);
        var detector = scene.Player.playerTriggerDetector!;
        Assert.NotNull(detector.SubwayStationInRange);
        Listen();

        // The restart clears what the player stood in; the HUD hears of each, so no panel survives the respawn.
        GlobalHub.Post(Messages.RestartGame);
        // Checked without running a frame: the volumes are still around the player, so a later
        // physics step could report them as entered again.
        Assert.Contains("npc False", posts);
        Assert.Contains("subway False", posts);
        Assert.Contains("shop none", posts);
        Assert.Null(detector.SubwayStationInRange);
        Assert.Null(detector.GetNearestShopItem());
    }

    /// <summary>
    /// Side is 1.5 m away across the view, Ahead 1 m away along it. Ranking by the dot product with
    /// the view direction would give Side 0 and Ahead 1, so taking the smallest would pick Side;
    /// ranking by distance picks Ahead.
    /// </summary>
    [Fact]
    public void TheNearestShopItem_IsTheCloserOne_NotAFartherOneAtRightAnglesToTheView()
    {
        using var scene = new PlayerScenes(_ =>
        {
            var side = PlayerScenes.Box("Side", new Vector3(1.5f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f), "ShopItem", trigger: true)
                .AddComponent<ShopItem>();
            side.itemName = "Side";
            var ahead = PlayerScenes.Box("Ahead", new Vector3(0f, 1f, 1.0f), new Vector3(0.4f, 0.4f, 0.4f), "ShopItem", trigger: true)
                .AddComponent<ShopItem>();
            ahead.itemName = "Ahead";
        });
        scene.Host.RunFrames(2);
        Assert.Equal("Ahead", scene.Player.playerTriggerDetector!.GetNearestShopItem()?.itemName);
    }
}
