/*
 * Runs the cargo drop in simulated time, from the plane's schedule to the reward. CargoAssembly
 * builds a controller and a plane over one drop zone; the controller starts a flight, the plane
 * releases a crate half-way, and the CargoDrop falls, lands, and is either collected or removed at
 * the end of its lifetime. The tests move time on with the host's RunFor and RunUntil and read the
 * results from the crate, the player's money and ammo, and two lists filled from hub messages:
 * notes for the texts shown, markers for indicators added and removed. The last test adds a
 * hand-driven ad back end.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Population;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Cargo;

/// <summary>The cargo plane's schedule and flight, and the crate's fall, reward, lifetime and collection, in game time.</summary>
[Collection("Game")]
public sealed class CargoDropTests : IDisposable
{
    private readonly CoreFixture core = new();
    private readonly List<string> notes = [];
    private readonly List<string> markers = [];

    public CargoDropTests()
    {
        Game.Core.Boot.GameController.ResetStatics();
        PlayerPersistentData.Init(new KeyValueStore());
        GlobalHub.Connect<string>(Messages.ShowNotificationText, notes.Add);
        GlobalHub.Connect<IndicatorTarget>(Messages.AddIndicator, t => markers.Add("add"));
        GlobalHub.Connect<IndicatorTarget>(Messages.RemoveIndicator, t => markers.Add("remove"));
    }

    /// <summary>
    /// The ad controller is static, so a back end or reward left by one test is cleared before the
    /// next.
    /// </summary>
    public void Dispose()
    {
        AdController.Reset();
        core.Dispose();
    }

    /// <summary>
    /// Short, fixed numbers make the outcome exact: equal ends of a range give 100 money and 40
    /// ammo, and the tests count on 5 s from the interval (5, 6). A flight of 200 m at 50 m/s takes
    /// 4 s, so it is over before the next one is due. Without items the default list is used.
    /// </summary>
    private static CargoTuning Quick(params (CargoDrop.DropItem, float)[] items) => CargoTuning.Defaults with
    {
        SecondsBetweenSpawn = (5, 6),
        PlaneFlightDistance = 200f,
        FlightSpeed = 50f,
        FlightAltitude = 30f,
        Lifetime = 10f,
        MoneyRange = (100, 100),
        AmmoRange = (40, 40),
        Items = items.Length > 0 ? items : CargoTuning.DefaultItems,
    };

    /// <summary>Flat ground with one drop zone around (0, 0).</summary>
    private static GameHost Host(CargoTuning tuning, out CargoAssembly.Built built, Func<bool>? inPlay = null)
    {
        CargoAssembly.Built? made = null;
        var host = CoreFixture.Host(scene =>
        {
            var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var zones = new SceneObject("CargoDropZones");
            var zone = new SceneObject("Zone", zones.Transform);
            // A zone of 20 by 20 around the origin keeps the drop point within 10 m on X and Z,
            // which the flight test relies on.
            zone.AddComponent<Zone2D>().zoneSize = new Vector2(20f, 20f);
            made = CargoAssembly.Build(scene, zones.Transform, tuning, withSound: false, inPlay);
        });
        built = made!;
        return host;
    }

    private static List<CargoDrop> Crates(GameHost host) => host.Scene.FindObjectsOfType<CargoDrop>();

    /// <summary>
    /// The 30 s over the menu do not count towards the schedule. In play the first flight is due at
    /// 5 s, so 4.9 s is too early and 5.1 s is enough; the next is then due at 10, not at 35 or
    /// later.
    /// </summary>
    [Fact]
    public void TheFirstFlight_StartsOneIntervalIntoPlay_NotOverTheMenu_AndSchedulesTheNextAtItsStart()
    {
        var playing = false;
        using var host = Host(Quick(), out var built, () => playing);
        host.RunFor(30f);
        Assert.False(built.Controller.InFlight);
        Assert.Empty(notes);

        playing = true;
        host.RunFor(4.9f);
        Assert.False(built.Controller.InFlight);
        host.RunFor(0.2f);
        Assert.True(built.Controller.InFlight);
        Assert.Equal(["一辆货机出现了！"], notes);
        Assert.True(built.Plane.ActiveSelf);
        // Scheduled at the start of this flight: one whole interval of 5 s later.
        Assert.Equal(10f, built.Controller.NextSpawnTime, 0.05f);
    }

    [Fact]
    public void ThePlane_FliesTheWholeDistance_AndDropsItsCrateHalfWayOverTheDropPoint()
    {
        using var host = Host(Quick(), out var built);
        host.RunUntil(() => built.Controller.InFlight, 10f);
        var start = built.Plane.Transform.Position;
        var dropPoint = built.Controller.DropPoint;
        // The drop point lies half-way along the 200 m path, so the plane has to start 100 m from
        // it.
        Assert.InRange(Horizontal(start - dropPoint), 99f, 101f);
        Assert.Equal(30f, start.Y, 0.01f);
        Assert.InRange(MathF.Abs(dropPoint.X), 0f, 10f);
        Assert.InRange(MathF.Abs(dropPoint.Z), 0f, 10f);

        host.RunUntil(() => built.Controller.CargoDropped, 5f);
        var crate = Assert.Single(Crates(host));
        // Dropped within one frame's flight (50 m/s × 1/60 s) of the drop point, at the plane's height.
        Assert.InRange(Horizontal(crate.Transform.Position - dropPoint), 0f, 1f);
        Assert.Equal(30f, crate.Transform.Position.Y, 0.5f);

        host.RunUntil(() => !built.Controller.InFlight, 5f);
        Assert.False(built.Plane.ActiveSelf);
        // The plane moves about 0.83 m in a frame and may overshoot the end by that much, hence
        // the upper bound above 200.
        Assert.InRange(Horizontal(built.Plane.Transform.Position - start), 199f, 202f);
        Assert.Single(Crates(host));
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Each row gives the weights, the draw and the expected item. With four weights of 1 the
    /// running totals are 1, 2, 3 and 4, so a draw of 1.5 passes Money and stops at Ammo, while a
    /// draw of 1 still belongs to Money. If no total reaches the draw, as with zero weights and a
    /// draw of 1, the first item is the fallback.
    /// </summary>
    public static TheoryData<float[], float, CargoDrop.DropItem> Draws => new()
    {
        // Weights in the order Money, Ammo, SpeedUp, MoneyMultiplier.
        { [0f, 0f, 0f, 0f], 0f, CargoDrop.DropItem.Money },
        { [0f, 0f, 0f, 0f], 1f, CargoDrop.DropItem.Money },
        { [1f, 1f, 1f, 1f], 1f, CargoDrop.DropItem.Money },
        { [1f, 1f, 1f, 1f], 1.5f, CargoDrop.DropItem.Ammo },
        { [1f, 1f, 1f, 1f], 4f, CargoDrop.DropItem.MoneyMultiplier },
        { [0f, 0f, 2f, 0f], 1.2f, CargoDrop.DropItem.SpeedUp },
        { [0f, 3f, 0f, 0f], 0f, CargoDrop.DropItem.Money },
    };

    /// <summary>
    /// The weights are added up in list order, and the first item whose running total is at least
    /// the draw wins. A draw of 0 therefore takes the first item even when its weight is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void TheReward_IsTheFirstItemWhoseWeightReachesTheDraw(float[] weights, float r, CargoDrop.DropItem expected)
    {
        var kinds = Enum.GetValues<CargoDrop.DropItem>();
        var drop = new CargoDrop();
        // The enum's values come in ascending order, which has to match the order of the weights
        // in Draws.
        drop.items.AddRange(kinds.Select((k, i) => new CargoDrop.DropItemWithChance { dropItem = k, chance = weights[i] }));
        Assert.Equal(expected, drop.ChooseItem(r));
    }

    [Fact]
    public void WithAllWeightsZero_EveryCrateHoldsTheFirstItem()
    {
        // Ammo is listed first here although Money comes first in the enum, so the result shows
        // that the order of the list decides.
        using var host = Host(Quick((CargoDrop.DropItem.Ammo, 0f), (CargoDrop.DropItem.Money, 0f)), out _);
        host.RunFor(30f);
        Assert.NotEmpty(Crates(host));
        Assert.All(Crates(host), c => Assert.Equal((CargoDrop.DropItem.Ammo, 40), (c.Drop, c.Amount)));
    }

    [Fact]
    public void TheCrate_FallsOnItsParachute_LandsOnce_AndItsLifetimeCountsFromTheLanding()
    {
        using var host = Host(Quick((CargoDrop.DropItem.Money, 1f)) with { Lifetime = 3f }, out var built);
        host.RunUntil(() => built.Controller.CargoDropped, 10f);
        // Stops further flights, so that the markers and notes below come from this one crate.
        built.Controller.Enabled = false;
        var crate = Assert.Single(Crates(host));
        Assert.Equal(["add"], markers);
        Assert.Equal(100, crate.Amount);
        host.RunFor(2f);
        // Slowed by its parachute, upright, and far longer in the air than its lifetime.
        Assert.False(crate.Landed);
        Assert.InRange(crate.GetComponent<Rigidbody>()!.Velocity.Y, -7f, -2f);
        host.RunUntil(() => crate.Landed, 30f);
        // The crate was in the air for longer than its lifetime of 3 s and still exists, so the
        // count cannot have started at the drop.
        Assert.True(host.App.Time.GameTime - crate.SpawnTime > 3f);
        Assert.Contains("货物空投已成功着陆！", notes);
        // Landing removes the parachute and its effects: the drag goes to 0 and the constraints
        // that held the crate upright are lifted.
        Assert.Null(crate.SceneObject.Transform.Find(CargoAssembly.ParachuteName));
        Assert.Equal(0f, crate.GetComponent<Rigidbody>()!.Drag);
        Assert.Equal(RigidbodyConstraints.None, crate.GetComponent<Rigidbody>()!.Constraints);
        Assert.InRange(crate.Transform.Position.Y, 0f, 1.5f);

        // After landing, 2.5 s is within the lifetime of 3 s and 3.5 s is past it.
        host.RunFor(2.5f);
        Assert.True(crate.IsAlive);
        host.RunFor(1f);
        Assert.False(crate.IsAlive);
        Assert.Equal(["add", "remove"], markers);
    }

    /// <summary>
    /// PlayerInteracting holds off the removal for as long as it is set, here 5 s against a
    /// lifetime of 1 s. The time is not started again afterwards: the crate goes within two frames
    /// of the flag being cleared.
    /// </summary>
    [Fact]
    public void ACrateWhoseLifetimeEndsWhileThePlayerStandsAtIt_StaysUntilThePlayerLeaves()
    {
        using var host = Host(Quick((CargoDrop.DropItem.Money, 1f)) with { Lifetime = 1f }, out var built);
        host.RunUntil(() => built.Controller.CargoDropped, 10f);
        built.Controller.Enabled = false;
        var crate = Crates(host).Single();
        host.RunUntil(() => crate.Landed, 40f);
        crate.PlayerInteracting = true;
        host.RunFor(5f);
        Assert.True(crate.IsAlive);
        Assert.DoesNotContain("remove", markers);
        crate.PlayerInteracting = false;
        host.RunFrames(2);
        Assert.False(crate.IsAlive);
        Assert.Contains("remove", markers);
    }

    /// <summary>
    /// The texts show the amount after multiplying, such as 40 ammo times 3 = 120, or 60 seconds of
    /// speed times 3 = 180.
    /// </summary>
    public static TheoryData<CargoDrop.DropItem, int, string> Collections => new()
    {
        { CargoDrop.DropItem.Money, 1, "收集到 100 块钱！" },
        { CargoDrop.DropItem.Money, 3, "收集到 300 块钱！" },
        { CargoDrop.DropItem.Ammo, 3, "收集到 120 弹药！" },
        { CargoDrop.DropItem.SpeedUp, 3, "收集到 180 秒的速度提升！" },
        { CargoDrop.DropItem.MoneyMultiplier, 1, "收集到 100 秒的钱拾取提升！" },
    };

    /// <summary>
    /// The crate is collected just after its release, so landing is not a condition. Money and ammo
    /// go straight to the saved player data, whereas the two boosts are only posted as messages
    /// with their length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Collections))]
    public void Collecting_GivesTheAmountTimesTheMultiplier_RemovesTheMarker_AndTellsOnce(CargoDrop.DropItem item, int multiplier, string text)
    {
        using var host = Host(Quick((item, 1f)), out var built);
        var boosts = new List<string>();
        var collected = new List<int>();
        GlobalHub.Connect<int>(Messages.PlayerSpeedUpBoost, s => boosts.Add($"speed {s}"));
        GlobalHub.Connect<int>(Messages.PlayerMoneyPickupMultiplierBoost, s => boosts.Add($"money {s}"));
        GlobalHub.Connect<int>(Messages.CargoDropCollected, collected.Add);
        host.RunUntil(() => built.Controller.CargoDropped, 10f);
        var crate = Crates(host).Single();

        crate.Collect(multiplier);
        // A second call before any frame has run must change nothing; otherwise the reward, the
        // marker's removal and the message would come twice.
        crate.Collect(multiplier);
        host.RunFrames(1);

        Assert.False(crate.IsAlive);
        Assert.Equal(text, notes.Last());
        Assert.Equal([multiplier], collected);
        Assert.Equal(["add", "remove"], markers);
        Assert.Equal(item == CargoDrop.DropItem.Money ? 100 * multiplier : 0, PlayerPersistentData.Money);
        Assert.Equal(item == CargoDrop.DropItem.Ammo ? 40 * multiplier : 0, PlayerPersistentData.PlayerAmmo);
        Assert.Equal(item switch
        {
            CargoDrop.DropItem.SpeedUp => [$"speed {60 * multiplier}"],
            CargoDrop.DropItem.MoneyMultiplier => [$"money {100 * multiplier}"],
            _ => Array.Empty<string>(),
        }, boosts);
    }

    /// <summary>A back end that shows nothing until the test reports the reward.</summary>
    private sealed class ManualAds : IAdsImplementation
    {
        /// <summary>
        /// Counts the requests, so the test can check that one was made without any reward having
        /// been paid yet.
        /// </summary>
        public int Shows { get; private set; }

        public void Init()
        {
        }

        public void Update()
        {
        }

        public void ShowRewardedAd() => Shows++;
    }

    [Fact]
    public void TheThreeTimesOffer_AsksForAnAd_PaysThreeTimesOnlyWhenWatched_AndNothingForACrateAlreadyGone()
    {
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.AndroidPlayer, forceMobilePlatform: false));
        AdController.Reset();
        var ads = new ManualAds();
        AdController.InitAds(ads);
        // The shorter interval brings a second crate while the first is still there, as the test
        // needs two at once.
        using var host = Host(Quick((CargoDrop.DropItem.Money, 1f)) with { SecondsBetweenSpawn = (2, 3) }, out var built);
        host.RunUntil(() => Crates(host).Count == 2, 20f);
        var (first, second) = (Crates(host)[0], Crates(host)[1]);

        // Asking for the offer only shows the ad. The 3 × 100 = 300 is paid when the reward is
        // granted.
        first.Collect3X();
        Assert.Equal(1, ads.Shows);
        Assert.Equal(0, PlayerPersistentData.Money);
        AdController.GrantPendingReward();
        Assert.Equal(300, PlayerPersistentData.Money);
        Assert.Equal("收集到 300 块钱！", notes.Last());

        // Collected plainly while its ad plays: the late reward gives nothing more.
        second.Collect3X();
        second.Collect();
        AdController.GrantPendingReward();
        // The plain collection adds 100 to the 300. A late reward that still paid would bring the
        // total to 700.
        Assert.Equal(400, PlayerPersistentData.Money);
    }
}
