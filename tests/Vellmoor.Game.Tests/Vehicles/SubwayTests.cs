/*
 * Tests the subway ride from buying a ticket to getting the controls back, and the binding of
 * stations into lines. Most tests build a small scene with two stations, call Buy on the player
 * and then post the fade messages by hand: the dark screen moves the player and the clear screen
 * ends the ride. Hub handlers write the sounds, fades and texts into one list, so a test can check
 * their order. The last tests use the full game fixture, for the real fader and for the city's own
 * stations.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.Tests.Player;
using Vellmoor.Game.UI;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>
/// A subway ride: the player stands in the entrance of "West" at the origin, whose line goes to "East" 20 m away
/// (arrival facing +X). The fader is played by the test so each step can be held back or left out.
/// </summary>
[Collection("Game")]
public sealed class SubwayTests
{
    /// <summary>
    /// Equals the spawn point that Stations gives "East": x 20, height 0.1, z 6.
    /// </summary>
    private static readonly Vector3 Arrival = new(20f, 0.1f, 6f);
    private static readonly Quaternion ArrivalRotation = Mathx.Euler(0f, 90f, 0f);

    private readonly List<string> posts = [];

    /// <summary>
    /// Builds both stations alike. The spawn point lies 6 m along Z from the entrance, whose
    /// trigger reaches only 1.2 m that way, so an arriving player does not stand in an entrance.
    /// </summary>
    private static void Stations(Scene scene)
    {
        foreach (var (name, x) in new[] { ("West", 0f), ("East", 20f) })
        {
            var station = new SceneObject(name);
            station.Transform.Position = new Vector3(x, 0f, 0f);
            // The box is made in world coordinates and must stay there when parented; taken as a
            // local position, East's x of 20 would become 40.
            PlayerScenes.Box(CityLandmarks.SubwayEntrance, new Vector3(x, 1.1f, 0f), new Vector3(3f, 2.2f, 2.4f), trigger: true,
                tag: CityLandmarks.SubwayEntranceTag).Transform.SetParent(station.Transform, keepWorld: true);
            var spawn = new SceneObject(CityLandmarks.SubwaySpawnPoint, station.Transform);
            spawn.Transform.SetPositionAndRotation(new Vector3(x, 0.1f, 6f), ArrivalRotation);
        }
        // Bound last, because the lines name stations that must already exist in the scene.
        SubwayNetwork.Bind(scene, [("West", "East"), ("East", "West")]);
    }

    private PlayerScenes Scene(int money)
    {
        var scene = new PlayerScenes(Stations);
        PlayerPersistentData.Money = money;
        GlobalHub.Connect(Messages.PlayPurchaseItemAudioClip, () => posts.Add("sound"));
        GlobalHub.Connect(Messages.ScreenFadeOutIn, () => posts.Add("fade"));
        GlobalHub.Connect(Messages.PlayerPurchasedSubwayTicket, () => posts.Add("ticket"));
        GlobalHub.Connect(Messages.ShowNotEnoughMoneyPanel, () => posts.Add("not enough"));
        GlobalHub.Connect<string>(Messages.ShowNotificationText, t => posts.Add(t));
        // A purchase only means a ticket while the player stands in the entrance, so a scene that
        // starts elsewhere fails here and not later with a puzzling result.
        Assert.NotNull(scene.Player.playerTriggerDetector!.SubwayStationInRange);
        return scene;
    }

    /// <summary>
    /// Height is left out, so settling on the ground does not count as distance.
    /// </summary>
    private static float DistanceToArrival(PlayerScenes scene) =>
        Vector2.Distance(new Vector2(scene.Position.X, scene.Position.Z), new Vector2(Arrival.X, Arrival.Z));

    /// <summary>
    /// The fare is 50. The second case pays with exactly that much, and the 49 in the next test is
    /// the first amount refused.
    /// </summary>
    [Theory]
    [InlineData(60, 10)]
    [InlineData(50, 0)]
    public void ARide_TakesTheFare_MovesThePlayerInTheDark_AndGivesTheControlsBackWhenClear(int money, int left)
    {
        using var scene = Scene(money);
        scene.Player.Buy();
        Assert.Equal(["sound", "fade", "ticket"], posts);
        Assert.Equal(left, PlayerPersistentData.Money);
        Assert.False(scene.Movement.inputEnabled);

        // A second purchase during the ride must do nothing at all. With 10 or 0 left, a handled
        // one would at least add "not enough" as a fourth entry.
        scene.Player.Buy();
        Assert.Equal(left, PlayerPersistentData.Money);
        Assert.Equal(3, posts.Count);
        posts.Clear();

        GlobalHub.Post(Messages.ScreenFadeOutComplete);
        scene.Host.RunFrames(2);
        Assert.True(DistanceToArrival(scene) < 0.5f, $"at {scene.Position}");
        Assert.Equal("地铁 East", posts[^1]);
        var forward = Vector3.Transform(Vector3.UnitZ, scene.Player.Transform.Rotation);
        Assert.True(forward.X > 0.9f, $"facing {forward}");
        Assert.Null(scene.Player.playerTriggerDetector!.SubwayStationInRange);
        // Arriving is not the end: the controls stay off until the screen is clear again.
        Assert.False(scene.Movement.inputEnabled);

        GlobalHub.Post(Messages.ScreenFadeInComplete);
        Assert.True(scene.Movement.inputEnabled);
    }

    [Fact]
    public void TooLittleMoney_OpensThePopUp_AndThePlayerStays()
    {
        using var scene = Scene(49);
        var at = scene.Position;
        scene.Player.Buy();
        // No ride was started, so a fade message from elsewhere must not move the player.
        GlobalHub.Post(Messages.ScreenFadeOutComplete);
        scene.Host.RunFor(0.2f);
        Assert.Equal(["not enough"], posts);
        Assert.Equal(49, PlayerPersistentData.Money);
        Assert.True(Vector3.Distance(at, scene.Position) < 0.5f, $"moved from {at} to {scene.Position}");
        Assert.True(scene.Movement.inputEnabled);
    }

    [Fact]
    public void AFadeThatNeverComes_StillEndsTheRide_AtTheOtherStationWithTheControlsBack()
    {
        using var scene = Scene(50);
        scene.Player.Buy();
        // The fallback time runs once per step. Half a second before it the player has not moved,
        // half a second after it the player has arrived, and one more full period gives the
        // controls back.
        scene.Host.RunFor(SubwayStationFallback - 0.5f);
        Assert.True(DistanceToArrival(scene) > 10f);
        scene.Host.RunFor(1f);
        Assert.True(DistanceToArrival(scene) < 0.5f, $"at {scene.Position}");
        Assert.False(scene.Movement.inputEnabled);
        scene.Host.RunFor(SubwayStationFallback);
        Assert.True(scene.Movement.inputEnabled);
        Assert.Contains(scene.Log.Entries, e => e.Message.Contains("subway fade"));

        // The late fader's messages change nothing any more.
        GlobalHub.Post(Messages.ScreenFadeOutComplete);
        GlobalHub.Post(Messages.ScreenFadeInComplete);
        scene.Host.RunFrames(2);
        Assert.True(DistanceToArrival(scene) < 0.5f);
        Assert.Equal(0, PlayerPersistentData.Money);
    }

    [Fact]
    public void APlayerKilledWhileTheScreenGoesDark_IsNotCarriedAway()
    {
        using var scene = Scene(50);
        var at = scene.Position;
        scene.Player.Buy();
        scene.Player.RemoveInvincibility();
        scene.Player.characterHealth!.TakeDamage(10000f, DamageSource.Zombie);
        // Makes sure the damage really killed; otherwise the check below would not be about a dead
        // player.
        Assert.True(scene.Player.characterHealth.IsDead);
        GlobalHub.Post(Messages.ScreenFadeOutComplete);
        scene.Host.RunFrames(2);
        Assert.True(DistanceToArrival(scene) > 10f, $"carried to {scene.Position} from {at}");
    }

    [Fact]
    public void Binding_LeavesOutAStationMissingFromTheCity_AndLinksTheRest()
    {
        using var scene = new PlayerScenes(s =>
        {
            Stations(s);
            // A second binding over the same scene. "East" has no line of its own here, yet it is
            // still returned because "West" leads to it.
            var stations = SubwayNetwork.Bind(s, [("West", "East"), ("Nowhere", "West")]);
            Assert.Equal(["West", "East"], stations.Keys);
            Assert.Same(stations["East"], stations["West"].destination);
            Assert.NotNull(stations["East"].spawnPoint);
        });
        Assert.Contains(scene.Log.Entries, e => e.Message.Contains("'Nowhere'"));
    }

    private const float SubwayStationFallback = PlayerController.SubwayFallbackSeconds;

    [Fact]
    public void ASecondFadeRequest_DuringAFade_IsIgnored()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        var log = new List<string>();
        GlobalHub.Connect(Messages.ScreenFadeOutComplete, () => log.Add("out"));
        GlobalHub.Connect(Messages.ScreenFadeInComplete, () => log.Add("in"));
        GlobalHub.Post(Messages.ScreenFadeOutIn);
        // The requests come at 0, 0.7 and 2.1 s. One "out" and one "in" after 6.1 s show that both
        // later ones fell into the running fade and were dropped, not queued.
        game.Host.RunFor(0.7f);
        GlobalHub.Post(Messages.ScreenFadeOutIn);
        game.Host.RunFor(1.4f);
        GlobalHub.Post(Messages.ScreenFadeOutIn);
        game.Host.RunFor(4f);
        Assert.Equal(["out", "in"], log);
        Assert.False(game.Find<CommonUiPresenter>().Fading);
    }
}

/// <summary>The game scene's stations: each bound to its line, arriving at the other station's spawn point.</summary>
[Collection("Game")]
public sealed class SubwayNetworkInTheGameTests
{
    [Fact]
    public void EveryCityStation_LeadsToItsPartner_AndArrivesAtThePartnersSpawnPoint()
    {
        using var game = new GameFixture(player: new FakePlayer());
        var scene = game.Host.Scene;
        foreach (var (name, destination) in CityLandmarks.SubwayLinks)
        {
            // Inactive objects are searched too, so a station that is switched off at start is
            // still checked.
            var station = scene.Find(name, includeInactive: true)!.GetComponent<SubwayStation>();
            Assert.NotNull(station);
            Assert.Equal(destination, station.destination?.SceneObject.Name);
            // Compares the transforms themselves, so a spawn point of the wrong station fails even
            // if it has the same name.
            Assert.Same(scene.Find(destination, includeInactive: true)!.Transform.Find(CityLandmarks.SubwaySpawnPoint),
                station.destination!.spawnPoint);
        }
    }
}
