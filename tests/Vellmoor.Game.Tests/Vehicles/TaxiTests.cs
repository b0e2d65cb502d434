/*
 * Tests the taxi job from a pedestrian asking for a ride to the paid delivery, with its ways to
 * fail. Build sets up a street with a navigation mesh, pedestrians and the taxi controller, and
 * wraps them in Street, whose helpers spawn, park and leave cars. A typical test takes a player's
 * car, waits for a waiting pedestrian, parks beside them until they board, and then parks at the
 * destination. Results are read from the controller, from the player's money, and from two lists
 * filled by hub messages. Cars are teleported, not driven, so time passes only where the host is
 * run.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Storage;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World;
using static Vellmoor.Game.Tests.Population.PopulationScenes;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>
/// The taxi job on a straight street: a road along z −12..0 and a sidewalk along z 0..4, x −30..90, with a stray
/// piece of road at z 40..50 that no road leads to. Pedestrians start on the kerb side of the sidewalk; the
/// player's car stands on the road, registered as the car the player drives.
/// </summary>
[Collection("Game")]
public sealed class TaxiTests : IDisposable
{
    /// <summary>
    /// Short trips that fit the 120 m street, and a walking reach longer than the street, so
    /// distance alone keeps nobody from the car. Only one pedestrian waits at a time, for at least
    /// 30 s, so a wait does not run out in the middle of a test that is about something else.
    /// </summary>
    private static readonly TaxiTuning QuickTuning = new()
    {
        MinDestinationMetres = 20f, MaxDestinationMetres = 40f, MinFare = 20, MaxFare = 60, WaitingLimit = 1,
        WalkToCarDistance = 400f, MinWaitSeconds = 30f, MaxWaitSeconds = 40f,
    };

    private readonly CoreFixture core = new();
    /// <summary>
    /// Holds one entry per delivery message, so a ride delivered twice shows as two entries.
    /// </summary>
    private readonly List<Rigidbody> deliveries = [];
    private readonly List<string> notifications = [];

    public TaxiTests()
    {
        // Both static stores start anew for each test. The fare checks read the whole balance as
        // the fare, which holds only if it starts at zero.
        var store = new KeyValueStore();
        UserPreferences.Init(store);
        PlayerPersistentData.Init(store);
        GlobalHub.Connect<Rigidbody>(Messages.CharacterDeliveredToDestination, deliveries.Add);
        GlobalHub.Connect<string>(Messages.ShowNotificationText, notifications.Add);
    }

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    /// <summary>
    /// Bundles one running street with its helpers. It owns the host, so each test must dispose it.
    /// </summary>
    private sealed class Street : IDisposable
    {
        public required GameHost Host { get; init; }
        public required TaxiController Taxi { get; init; }
        public required CharactersManager Manager { get; init; }
        public required CarTemplates Cars { get; init; }

        public VehicleController? Car { get; set; }

        public PlayerVehicleRegistry Registry => Host.App.GetSystem<PlayerVehicleRegistry>();

        public NavMesh Mesh => Host.App.GetSystem<NavigationSystem>().Mesh;

        /// <summary>A player's car standing on the road at <paramref name="x"/>, its right flank to the kerb, driven by the player.</summary>
        public VehicleController DriveCarAt(float x, float z = -1.6f)
        {
            var car = SpawnCar(new Vector3(x, 0f, z));
            Car = car;
            Registry.RegisterPlayerVehicle(car);
            car.IsPlayerControlled = true;
            return car;
        }

        /// <summary>The player gets out: the car stays registered (as a placed car is), no longer under the player's control.</summary>
        public void LeaveCar(VehicleController car, bool announce)
        {
            car.IsPlayerControlled = false;
            // Without the message only the control flag changes, which tests that the taxi
            // controller looks at the flag itself. With it, the car's transform tells listeners
            // which car was left.
            if (announce)
            {
                GlobalHub.Post(Messages.PlayerExitCar, car.Transform);
            }
        }

        /// <summary>A car facing −X, so its right (passenger) side faces the sidewalk at +Z; its traffic driver off.</summary>
        public VehicleController SpawnCar(Vector3 at)
        {
            var rotation = Engine.Mathematics.Mathx.LookRotation(-Vector3.UnitX);
            var obj = Host.App.Instantiate(Cars.StreetCar("Sedan"), at, rotation);
            obj.GetComponent<Rigidbody>()!.Teleport(at, rotation);
            // A running traffic driver could move the car away from the spot a test has chosen.
            obj.GetComponent<CarAI_RCC>()!.Enabled = false;
            return obj.GetComponent<VehicleController>()!;
        }

        /// <summary>
        /// Puts the car on the ground at the given place and keeps its heading, so the passenger
        /// side still faces the kerb. Both velocities are cleared because the controller calls
        /// pedestrians only to a car that is slow enough, and a teleport alone need not stop the
        /// body.
        /// </summary>
        public void Park(VehicleController car, Vector3 at)
        {
            var body = car.Body!;
            body.Teleport(at with { Y = 0f }, car.Transform.Rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        /// <summary>A static box put into the running street.</summary>
        public SceneObject Block(Vector3 centre, Vector3 size)
        {
            var block = Host.App.CreateObject("Block");
            block.Transform.Position = centre;
            block.AddComponent<BoxCollider>().Size = size;
            return block;
        }

        public CharacterAi WaitingPedestrian()
        {
            CharacterAi? waiting = null;
            // Being a key in this dictionary only means having been asked. The flag is checked
            // too, because a pedestrian may be asked some time before the waiting begins.
            Host.RunUntil(() => (waiting = Taxi.charactersWaitingForTaxi.Keys.FirstOrDefault(a => a.WaitingForTaxi)) is not null, 30f,
                () => $"{Taxi.charactersWaitingForTaxi.Count} asked, none waiting");
            return waiting!;
        }

        /// <summary>Parks the car beside <paramref name="ai"/> and runs until the pedestrian is in.</summary>
        public void Board(CharacterAi ai, VehicleController car)
        {
            Park(car, new Vector3(ai.Transform.Position.X + 3f, 0f, -1.6f));
            Host.RunUntil(() => Taxi.HasPassenger, 30f, () => $"pedestrian at {ai.Transform.Position}, moving {ai.MovingTowardsCar}, door {TaxiController.RightDoor(car.Transform)}");
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Builds the street with the given tuning, or QuickTuning if there is none. The callback
    /// creates the mesh, the car templates and the taxi controller while the scene is being set up,
    /// and hands the last two out through locals.
    /// </summary>
    private static Street Build(TaxiTuning? tuning = null, int pedestrians = 2)
    {
        TaxiController? taxi = null;
        CarTemplates? cars = null;
        var host = Host(new Population.PopulationScenes.Street
        {
            Pedestrians = pedestrians,
            PedestrianZones = [(new Vector3(30f, 0f, 1.5f), new Vector2(30f, 1.5f))],
            Extra = scene =>
            {
                Game.Core.Utilities.Layers.Init();
                CarAI_RCC.Init();
                var builder = new NavMeshBuilder { MaxPieceSize = 10f };
                builder.SetAreaName(NavMeshAreas.Sidewalk, NavMeshAreas.SidewalkName);
                builder.SetAreaName(NavMeshAreas.Walkable, NavMeshAreas.WalkableName);
                builder.SetAreaName(NavMeshAreas.Road, NavMeshAreas.RoadName);
                // The arguments are least X, least Z, greatest X, greatest Z and height. Road and
                // sidewalk share the edge at z 0, so paths can cross it. The last strip starts 36
                // m beyond the sidewalk and touches nothing: it is road by its area, but cannot be
                // reached.
                builder.AddRectangle(-30f, -12f, 90f, 0f, 0f, NavMeshAreas.Road);
                builder.AddRectangle(-30f, 0f, 90f, 4f, 0f, NavMeshAreas.Sidewalk);
                builder.AddRectangle(-30f, 40f, 90f, 50f, 0f, NavMeshAreas.Road);
                scene.Application.GetSystem<NavigationSystem>().Mesh = builder.Build();
                cars = new CarTemplates(VehicleCatalogue.BuiltIn);
                taxi = VehiclesAssembly.BuildTaxi(scene, tuning ?? QuickTuning);
            },
        }, out var manager);
        // The manager is handed out by Host after the callback has built the taxi, so the two can
        // only be joined here.
        taxi!.charactersManager = manager;
        return new Street { Host = host, Taxi = taxi, Manager = manager, Cars = cars! };
    }

    /// <summary>
    /// True for a point within 0.2 m of the main road. The area mask alone would also accept the
    /// stray strip, so the Z test is needed: a point at z 45 is found on a road area, but fails as
    /// 45 is not below 0.01.
    /// </summary>
    private static bool OnRoad(NavMesh mesh, Vector3 point) =>
        mesh.SamplePosition(point, 0.2f, NavMeshAreas.MaskOf(NavMeshAreas.Road), out var hit) && hit.Position.Z < 0.01f;

    [Fact]
    public void AFullRide_FromTheKerbToTheMarker_PaysOneFareOnce()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        // Taken before boarding, since RingOf returns null afterwards and the test still has to
        // see that this ring was hidden.
        var ring = street.Taxi.RingOf(ai)!;
        street.Host.RunFor(1f);
        Assert.True(ring.CanvasEnabled, "the ring shows over a waiting pedestrian");
        // One second of a 30 to 40 s wait leaves about 0.97 of a ring that drains from full. A
        // ring that filled up from empty would be near 0.03 and fail.
        Assert.InRange(ring.FillAmount, 0.5f, 0.999f);

        street.Board(ai, car);
        Assert.Same(ai, street.Taxi.characterBeingTransported);
        Assert.False(ai.SceneObject.ActiveInHierarchy);
        Assert.False(ring.CanvasEnabled);
        Assert.Null(street.Taxi.RingOf(ai));
        // The pedestrian is switched off during the ride, and a separate figure is seated in the
        // car as its child.
        Assert.NotNull(street.Taxi.passenger);
        Assert.Same(car.Transform, street.Taxi.passenger!.Transform.Parent);
        // Kept in a local so that its removal can be checked after the delivery.
        var marker = street.Taxi.destinationInstance!;
        Assert.True(OnRoad(street.Mesh, street.Taxi.taxiDestination), $"destination {street.Taxi.taxiDestination}");
        Assert.NotNull(marker.GetComponent<UI.IndicatorTarget>());

        street.Park(car, street.Taxi.taxiDestination);
        street.Host.RunFor(1f);
        var fare = Assert.Single(notifications);
        var paid = PlayerPersistentData.Money;
        // The fare stays below MaxFare: with a maximum of 60 the highest accepted here is 59.
        Assert.InRange(paid, 20, 59);
        Assert.Equal(string.Format(TaxiController.FareText, paid), fare);
        Assert.Single(deliveries);
        Assert.False(marker.IsAlive);
        Assert.False(street.Taxi.HasPassenger);
        Assert.True(ai.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(ai.Transform.Position, TaxiController.RightDoor(car.Transform)) < 2f, $"set down at {ai.Transform.Position}");
        // The sidewalk begins at z 0; the 0.1 m is slack for the edge.
        Assert.True(ai.Transform.Position.Z >= -0.1f, $"set down on the sidewalk, at {ai.Transform.Position}");
        // Holds both when the field is null and when it still refers to a destroyed figure.
        Assert.False(street.Taxi.passenger is { IsAlive: true });

        // The car still stands on the delivery spot, so a delivery that was not closed would pay
        // again in these two seconds.
        street.Host.RunFor(2f);
        Assert.Equal(paid, PlayerPersistentData.Money);
        Assert.Single(deliveries);
    }

    /// <summary>
    /// The road runs from z −12 to 0, so the car stands by the kerb, near the middle, and well
    /// beyond it. In the last two cases the pedestrian has to walk out onto the road.
    /// </summary>
    [Theory]
    [InlineData(-1.6f)]
    [InlineData(-5f)]
    [InlineData(-8f)]
    public void APedestrianWalksToTheCar_WhereverInTheRoadItStops(float carZ)
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Park(car, new Vector3(ai.Transform.Position.X + 3f, 0f, carZ));
        street.Host.RunUntil(() => street.Taxi.HasPassenger, 30f,
            () => $"pedestrian at {ai.Transform.Position}, moving {ai.MovingTowardsCar}, walking {ai.WalkingToDestination}, door {TaxiController.NearerDoor(car, ai.Transform.Position)}");
    }

    [Fact]
    public void SomethingStandingOnTheDoorSpot_StillLetsThePassengerIn()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        var at = new Vector3(ai.Transform.Position.X + 3f, 0f, -1.6f);
        street.Park(car, at);
        // Park moves the body, while the door is worked out from the transform, so a frame runs
        // before it is read.
        street.Host.RunFrames(1);
        var door = TaxiController.RightDoor(car.Transform);
        // A post on the door spot (as the thrown-out driver of a hijacked car stands there) keeps everyone a metre off it.
        street.Block(door with { Y = 1f }, new Vector3(1.4f, 2f, 1.4f));
        StreetServices.MainCameraPosition = door + new Vector3(0f, 2f, 6f);
        street.Host.RunUntil(() => street.Taxi.HasPassenger, 30f, () => $"pedestrian at {ai.Transform.Position}, door {door}");
        // The lower bound shows that the normal boarding distance was never reached, so the
        // pedestrian got in by the rule for a stalled walk. The method returns a square, so the
        // upper limit in metres is squared as well.
        Assert.InRange(TaxiController.HorizontalDistanceSquared(ai.Transform.Position, door), TaxiController.BoardingDistanceSquared,
            TaxiController.StalledBoardingMetres * TaxiController.StalledBoardingMetres);
    }

    /// <summary>
    /// Two limits meet here. Within a distance that lies between 2.4 and 2.6 m, standing still for
    /// 1 s is enough to get in; farther off the pedestrian keeps trying and gives up at 6 s. The
    /// pairs 0.9 and 1, and 5.9 and 6, show that each time limit itself already counts.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 0.9f, TaxiController.WalkToCar.OnTheWay)]
    [InlineData(2.4f, 1f, TaxiController.WalkToCar.AtTheDoor)]
    [InlineData(2.6f, 1f, TaxiController.WalkToCar.OnTheWay)]
    [InlineData(2.6f, 5.9f, TaxiController.WalkToCar.OnTheWay)]
    [InlineData(2.6f, 6f, TaxiController.WalkToCar.Lost)]
    [InlineData(15f, 30f, TaxiController.WalkToCar.Lost)]
    public void APedestrianGettingNoNearer_GetsInNearTheDoor_AndGivesUpFartherOff(float metresFromDoor, float stillSeconds,
        TaxiController.WalkToCar expected)
    {
        var door = new Vector3(3f, 0.9f, -1f);
        // The pedestrian's feet are at height 0 and the door is at 0.9. Only the horizontal
        // distance should matter: 2.4 m along the ground would be about 2.56 m if height were
        // counted.
        Assert.Equal(expected, TaxiController.JudgeWalk(door + new Vector3(metresFromDoor, -0.9f, 0f), door, stillSeconds));
    }

    [Fact]
    public void LeavingTheCarMidRide_SetsThePassengerDown_RemovesTheMarker_AndPaysNothing()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Board(ai, car);
        var marker = street.Taxi.destinationInstance!;

        street.LeaveCar(car, announce: true);
        // The ride ends without a delivery, so the rider must come back into the street, but
        // neither money nor a delivery message may follow.
        street.Host.RunFrames(2);
        Assert.False(street.Taxi.HasPassenger);
        Assert.False(marker.IsAlive);
        Assert.True(ai.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(ai.Transform.Position, TaxiController.RightDoor(car.Transform)) < 2f, $"set down at {ai.Transform.Position}");
        Assert.Equal(0, PlayerPersistentData.Money);
        Assert.Empty(deliveries);
    }

    [Fact]
    public void ACarThePlayerIsNotDriving_StandingInTheMarker_DeliversNothing()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Board(ai, car);

        // A parked car (its driver off, like the player's) left in the marker.
        street.SpawnCar(street.Taxi.taxiDestination);
        // This car is neither registered nor under the player's control, so its standing in the
        // marker must not end the ride that goes on in the other car.
        street.Host.RunFor(1f);
        Assert.Empty(deliveries);
        Assert.True(street.Taxi.HasPassenger);

        // The player's own car, once the player is out of it.
        street.LeaveCar(car, announce: false);
        street.Park(car, street.Taxi.taxiDestination + new Vector3(0.5f, 0f, 0f));
        street.Host.RunFor(1f);
        Assert.Empty(deliveries);
        Assert.Equal(0, PlayerPersistentData.Money);
    }

    [Fact]
    public void APedestrianWhoseWaitRunsOut_StopsWaiting_AndIsNotAskedAgainUntilOthersHaveWaited()
    {
        // The wait now ends within 2.5 s, well inside the 5 s given below.
        using var street = Build(QuickTuning with { MinWaitSeconds = 2f, MaxWaitSeconds = 2.5f });
        var stopped = new List<CharacterAi>();
        GlobalHub.Connect<CharacterAi>(Messages.CharacterStopWaitingTaxi, stopped.Add);
        var first = street.WaitingPedestrian();
        var ring = street.Taxi.RingOf(first)!;
        street.Host.RunUntil(() => stopped.Contains(first), 5f);
        Assert.False(first.WaitingForTaxi);
        Assert.False(street.Taxi.charactersWaitingForTaxi.ContainsKey(first));
        Assert.Null(street.Taxi.RingOf(first));
        // This list keeps the pedestrian from being picked again at once, so with two in the
        // street the next choice must be the other one.
        Assert.Contains(first, street.Taxi.charactersThatWaitedForTaxi);

        // The limit is one: the next pedestrian asked is the other one, wearing the same ring again.
        street.Host.RunUntil(() => street.Taxi.charactersWaitingForTaxi.Count == 1, 5f);
        var second = street.Taxi.charactersWaitingForTaxi.Keys.Single();
        Assert.NotSame(first, second);
        Assert.Same(ring, street.Taxi.RingOf(second));
        // The ring was freed and used again, so two waits one after the other needed only one
        // canvas.
        Assert.Single(street.Taxi.taxiIndicatorCanvasList);
    }

    [Theory]
    [InlineData(-2f)]   // on the road
    [InlineData(2.5f)]  // pulled up on the kerb, farther from the road than a path may start
    public void Destinations_AreOnTheRoadTheCarCanReach_AtTheSetDistance(float carZ)
    {
        using var street = Build();
        street.Host.RunFrames(1);
        // The pick-up is at the middle of the street's length. The farthest destinations, 40 m
        // either way, lie at x −10 and 70, inside the road's −30 to 90.
        var pickup = new Vector3(30f, 0f, 0.5f);
        // Many rounds, because one good destination would say little about a whole range of
        // possible ones.
        for (var i = 0; i < 200; i++)
        {
            Assert.True(street.Taxi.TryFindDestination(pickup, new Vector3(30f, 0.5f, carZ), out var destination));
            Assert.True(OnRoad(street.Mesh, destination), $"destination {destination}");
            var metres = Vector2.Distance(new Vector2(pickup.X, pickup.Z), new Vector2(destination.X, destination.Z));
            // The distance is measured from the pick-up, not from the car. Moving a chosen point
            // onto the mesh can shift it by up to the sample distance, so both ends of the 20 to
            // 40 m range are widened by that much.
            Assert.InRange(metres, 20f - TaxiController.DestinationSampleDistance, 40f + TaxiController.DestinationSampleDistance);
        }
    }

    [Fact]
    public void WithNoRoadInRange_ThePedestrianStaysByTheCar_AndTheWarningIsNotRepeatedEachFrame()
    {
        // The road is only 120 m long, so no point on it can be 400 m away.
        using var street = Build(QuickTuning with { MinDestinationMetres = 400f, MaxDestinationMetres = 500f });
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Park(car, new Vector3(ai.Transform.Position.X + 3f, 0f, -1.6f));
        // Long enough to walk to the car and then be refused over many frames, which is what makes
        // the single warning below worth checking.
        street.Host.RunFor(8f);
        Assert.False(street.Taxi.HasPassenger);
        Assert.True(ai.WaitingForTaxi);
        Assert.Null(street.Taxi.destinationInstance);
        Assert.Single(core.LogSink.Entries, e => e.Message == TaxiController.NoDestinationWarning);
    }

    [Fact]
    public void AfterTheCarIsSwappedUnderARide_ThePassengerGetsOut_AndTheNextCarTakesFares()
    {
        // With two pedestrians, a limit of two lets both be asked at the same time.
        using var street = Build(QuickTuning with { WaitingLimit = 2 });
        var first = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Board(ai, first);

        // The car (with the seated figure) is replaced by another while the player drives.
        var second = street.SpawnCar(new Vector3(-25f, 0f, -8f));
        // The whole swap happens between two frames and posts no exit message, so the controller
        // has to notice by itself that the car of the ride is gone. The seated figure is destroyed
        // with the car, but the rider is a separate object and must return.
        street.Registry.DeregisterPlayerVehicle(first);
        street.Host.App.Destroy(first.SceneObject);
        street.Registry.RegisterPlayerVehicle(second);
        second.IsPlayerControlled = true;
        street.Host.RunFrames(3);
        Assert.False(street.Taxi.HasPassenger);
        Assert.True(ai.SceneObject.ActiveInHierarchy, "the rider of the swapped car is back in the street");
        Assert.Null(street.Taxi.destinationInstance);

        var next = street.WaitingPedestrian();
        street.Board(next, second);
        street.Park(second, street.Taxi.taxiDestination);
        street.Host.RunFor(1f);
        // The broken-off ride must leave nothing behind: one delivery and one fare, both from the
        // second car.
        Assert.Single(deliveries);
        Assert.InRange(PlayerPersistentData.Money, 20, 59);
    }

    [Fact]
    public void LeavingACarWhoseFigureIsGone_StillSetsThePassengerDown()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Board(ai, car);
        street.Host.App.Destroy(street.Taxi.passenger);
        // Lets the removal of the figure take effect before the car is left.
        street.Host.RunFrames(1);

        // The rider is checked with no frame in between, so the exit message itself must set the
        // passenger down, without relying on the figure.
        street.LeaveCar(car, announce: true);
        Assert.False(street.Taxi.HasPassenger);
        Assert.True(ai.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void OnFoot_NobodyWalksToTheCarTheCameraLastFollowed()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        // The car stays registered and is only no longer driven, so being registered must not be
        // enough to call a pedestrian.
        street.LeaveCar(car, announce: false);
        var ai = street.WaitingPedestrian();
        street.Park(car, new Vector3(ai.Transform.Position.X + 3f, 0f, -1.6f));
        street.Host.RunFor(6f);
        Assert.False(ai.MovingTowardsCar);
        Assert.False(street.Taxi.HasPassenger);
    }

    [Fact]
    public void TheHailKey_AsksTheNearestPedestrianByTheRoad_EvenWhenOthersFillTheLimit_AndSaysWhenNobodyIsNear()
    {
        using var street = Build();
        var car = street.DriveCarAt(-28f);
        var first = street.WaitingPedestrian();
        street.Park(car, new Vector3(-28f, 0f, -8f));
        street.Host.RunFrames(1);
        // Picks the end of the street away from the first pedestrian: from x above 20 the car goes
        // to −28, at least 48 m off, and otherwise to 88, at least 68 m off.
        var far = first.Transform.Position.X > 20f ? -28f : 88f;
        street.Park(car, new Vector3(far, 0f, -8f));
        street.Host.RunFrames(1);
        Assert.False(street.Taxi.Hail(), "nobody stands within reach of the car");
        Assert.Equal(TaxiController.NobodyHailedText, notifications[^1]);

        // Single relies on the street having exactly two pedestrians.
        var other = Living(street.Manager).Single(a => a != first);
        street.Park(car, new Vector3(other.Transform.Position.X + 3f, 0f, -1.6f));
        street.Host.RunFrames(1);
        Assert.True(street.Taxi.Hail(), $"other at {other.Transform.Position}, first at {first.Transform.Position}, passenger {street.Taxi.HasPassenger}");
        Assert.True(street.Taxi.charactersWaitingForTaxi.ContainsKey(other));
        // The limit is one and was already used up by the first pedestrian, so a hail adds its own
        // on top of it.
        Assert.Equal(2, street.Taxi.charactersWaitingForTaxi.Count);
        Assert.NotNull(street.Taxi.RingOf(other));
    }

    /// <summary>
    /// The offset counts from the midpoint between the doors, towards the passenger's. At 0 both
    /// are equally near and the passenger door wins; 1 cm towards the driver's side is enough to
    /// change the choice.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.01f, false)]
    [InlineData(0.01f, true)]
    public void ThePassengerDoor_IsChosenUnlessTheDriverDoorIsStrictlyNearer(float towardsPassengerDoor, bool passengerDoor)
    {
        using var street = Build(pedestrians: 0);
        var car = street.SpawnCar(Vector3.Zero);
        street.Host.RunFrames(1);
        var left = car.GetComponent<CarLocators>()!.DoorTriggerLeft!.Position;
        var right = TaxiController.RightDoor(car.Transform);
        // A unit vector from the driver's door to the passenger's, so the offset is in metres.
        var across = Vector3.Normalize(right - left);
        var from = (left + right) * 0.5f + across * towardsPassengerDoor;
        Assert.Equal(passengerDoor ? right : left, TaxiController.NearerDoor(car, from));
    }

    [Fact]
    public void AMovingCar_CallsNobody_AndAStoppedOneCallsThoseWithinReach()
    {
        using var street = Build();
        var car = street.DriveCarAt(-20f);
        var ai = street.WaitingPedestrian();
        street.Park(car, new Vector3(ai.Transform.Position.X + 3f, 0f, -1.6f));
        // Set after Park, which clears the velocity. At 0.6 m/s the car is already too fast to
        // call anyone.
        car.Body!.Velocity = new Vector3(-0.6f, 0f, 0f);
        street.Host.RunFrames(1);
        Assert.False(street.Taxi.PlayerCarIsSlowEnough);
        Assert.False(ai.MovingTowardsCar);
        street.Park(car, new Vector3(ai.Transform.Position.X + 3f, 0f, -1.6f));
        street.Host.RunFrames(2);
        Assert.True(street.Taxi.PlayerCarIsSlowEnough);
        // Either state proves that the stopped car called the pedestrian; the check further down
        // then requires one who is still walking, since the animation is read on the way.
        Assert.True(ai.MovingTowardsCar || street.Taxi.HasPassenger);

        // Waving while it waits; walking (by the animation's root motion, when seen) once it heads for the car.
        var waves = ai.SceneObject.GetComponent<PedestrianAnimation>()!;
        Assert.True(ai.MovingTowardsCar, "still on the way");
        Assert.False(waves.animator!.GetBool(PedestrianAnimation.WaitingParameter));
    }
}
