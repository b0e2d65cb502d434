using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The taxi job, with any car the player drives: now and then a pedestrian near the road steps to the kerb and waits
/// under a countdown ring; when the player's car nearly stops, a waiting pedestrian within reach walks to its nearer
/// door and gets in, and a destination is put on the road some way off; stopping in it sets the passenger down on the
/// sidewalk and pays a fare. Leaving the car ends the ride without one. Only one passenger rides at a time. In the
/// car, sounding the horn (H) hails the nearest pedestrian by the road at once.
/// </summary>
public sealed partial class TaxiController : Component
{
    /// <summary>How often, in seconds of game time, pedestrians are asked to wait.</summary>
    public const float checkForWaitTaxiFrequency = 0.5f;

    /// <summary>A car slower than this (horizontal, m/s) lets pedestrians come to it.</summary>
    public const float SlowEnoughSpeed = 0.5f;

    /// <summary>A pedestrian this near its door (horizontal, squared metres) gets in.</summary>
    public const float BoardingDistanceSquared = 0.5f;

    /// <summary>A pedestrian this near its door (horizontal metres) who has gained no more than <see cref="StalledHeadwayMetres"/> in <see cref="StalledBoardingSeconds"/> gets in too.</summary>
    public const float StalledBoardingMetres = 2.5f;

    public const float StalledHeadwayMetres = 0.2f;

    public const float StalledBoardingSeconds = 1f;

    /// <summary>A pedestrian heading for the car beyond <see cref="StalledBoardingMetres"/> that gains nothing for this long gives up.</summary>
    public const float GiveUpSeconds = 6f;

    /// <summary>In the car, the horn's key also calls the nearest pedestrian by the road.</summary>
    public const Engine.Input.Key HailKey = Engine.Input.Key.H;

    /// <summary>The pad's horn button.</summary>
    public const string HailPadButton = "YJoystick";

    /// <summary>A hailed pedestrian's walk to the door may be this many times the reach.</summary>
    public const float HailWalkShare = 1.5f;

    public const int DestinationAttempts = 50;
    public const float DestinationSampleDistance = 5f;
    public const float KerbRoadSampleDistance = 3f;
    public const float KerbSidewalkSampleDistance = 1f;

    /// <summary>Only someone standing on a sidewalk (within this many metres of it) is asked to wait.</summary>
    public const float OnSidewalkDistance = 0.5f;
    public const float DropSampleDistance = 1f;

    /// <summary>The fare's notification; {0} is the fare.</summary>
    public const string FareText = "赚了 {0} 块钱!";

    /// <summary>Shown when the hail key finds nobody by the road near the car.</summary>
    public const string NobodyHailedText = "附近没有人要打车";

    public const string NoDestinationWarning = "Could not find valid destination for taxi passenger";

    /// <summary>The no-destination warning is written at most once in this many seconds of real time.</summary>
    public const float WarningIntervalSeconds = 10f;

    public SceneObject? destinationPrefab;
    public Vector2 taxiDestinationRange = new(60f, 200f);
    public (int Min, int Max) moneyRewardRange = (20, 60);
    public SceneObject? passengerPrefab;
    public int charactersWaitingTaxiLimit = 3;
    public float walkToCarDistance = 400f;
    public SceneObject? taxiIndicatorCanvasPrefab;
    public Vector2 waitingTaxiDurationRange = new(30f, 40f);

    /// <summary>The registry the waiting pedestrians are chosen from.</summary>
    public CharactersManager? charactersManager;

    /// <summary>Says when the keys of play are live (the hail key works only then); none in a bare street.</summary>
    public Core.States.StatesController? statesController;

    public readonly List<CharacterTaxiIndicatorCanvas> taxiIndicatorCanvasList = [];
    public readonly OrderedDictionary<CharacterAi, float> charactersWaitingForTaxi = new(ReferenceEqualityComparer.Instance);
    public readonly Queue<CharacterAi> charactersThatWaitedForTaxi = new();

    public Vector3 taxiDestination;
    public CharacterAi? characterBeingTransported;
    public SceneObject? passenger;
    public SceneObject? destinationInstance;

    private int roadNavMeshAreaMask;
    private int sidewalkNavMeshAreaMask;
    private int walkableNavMeshAreaMask;
    private float lastCheckForWaitTaxiTime = float.NegativeInfinity;
    private bool playerCarIsSlowEnough;
    private float lastWarningRealTime = float.NegativeInfinity;
    private readonly NavMeshPath reachPath = new();
    private EngineRandom? random;
    private readonly Dictionary<CharacterAi, (Vector3 Position, float Since)> stalledNearCar = new(ReferenceEqualityComparer.Instance);

    /// <summary>The car the passenger rides in and where its passenger door last was (the car may be destroyed under it).</summary>
    private VehicleController? rideCar;
    private Vector3 rideDropPoint;

    /// <summary>
    /// The car the player sits in now, or null on foot: the registered car while the player controls it (a car is
    /// registered from the moment it is placed, and the car camera keeps its last car, so neither alone says the
    /// player is in it).
    /// </summary>
    public VehicleController? PlayerCar => DrivenCar(App);

    /// <summary>The registered player's car while the player is at its wheel, else null.</summary>
    public static VehicleController? DrivenCar(Application app) =>
        app.GetSystem<PlayerVehicleRegistry>().ActivePlayerVehicle is { IsPlayerControlled: true } car ? car : null;

    public bool PlayerCarIsSlowEnough => playerCarIsSlowEnough;

    public bool HasPassenger => characterBeingTransported is not null;

    public void ApplyTuning(TaxiTuning tuning)
    {
        taxiDestinationRange = new Vector2(tuning.MinDestinationMetres, tuning.MaxDestinationMetres);
        moneyRewardRange = (tuning.MinFare, tuning.MaxFare);
        charactersWaitingTaxiLimit = tuning.WaitingLimit;
        walkToCarDistance = tuning.WalkToCarDistance;
        waitingTaxiDurationRange = new Vector2(tuning.MinWaitSeconds, tuning.MaxWaitSeconds);
    }

    protected override void Awake()
    {
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        roadNavMeshAreaMask = AreaMask(mesh, NavMeshAreas.RoadName, NavMeshAreas.Road);
        sidewalkNavMeshAreaMask = AreaMask(mesh, NavMeshAreas.SidewalkName, NavMeshAreas.Sidewalk);
        walkableNavMeshAreaMask = AreaMask(mesh, NavMeshAreas.WalkableName, NavMeshAreas.Walkable);
        GlobalHub.Connect<Engine.Physics.Rigidbody>(Messages.CharacterDeliveredToDestination, OnCharacterDelivered);
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        GlobalHub.Connect<CharacterAi>(Messages.CharacterStopWaitingTaxi, OnCharacterStopWaitingTaxi);
        GlobalHub.Connect<Transform?>(Messages.PlayerExitCar, OnPlayerExitCar);
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<Engine.Physics.Rigidbody>(Messages.CharacterDeliveredToDestination, OnCharacterDelivered);
        GlobalHub.Disconnect<CharacterBase>(Messages.CharacterDied, OnCharacterDied);
        GlobalHub.Disconnect<CharacterAi>(Messages.CharacterStopWaitingTaxi, OnCharacterStopWaitingTaxi);
        GlobalHub.Disconnect<Transform?>(Messages.PlayerExitCar, OnPlayerExitCar);
    }

    /// <summary>The mask of a named area; the game's fixed area number when the mesh does not name it (an empty test mesh).</summary>
    private static int AreaMask(NavMesh mesh, string name, int fallbackArea)
    {
        var mask = mesh.GetAreaMask(name);
        return mask != 0 ? mask : NavMeshAreas.MaskOf(fallbackArea);
    }

    protected override void Update()
    {
        var car = PlayerCar;
        playerCarIsSlowEnough = car?.Body is { } body && CharacterTaxiDestination.IsStopped(body.Velocity);
        FollowRide(car);
        if (car is not null && statesController is { IsAlive: true, PlayDrivesTheKeys: true }
            && App.GetSystem<Engine.Input.InputSystem>() is var input && (input.GetKeyDown(HailKey) || input.GetButtonDown(HailPadButton)))
        {
            Hail();
        }
        VisitWaitingCharacters(car);
        RecruitWaitingCharacters();
    }

    private float Now => Time.Now;

    /// <summary>
    /// The job's own stream, drawn from the game's seed: the waits, destinations and fares it draws leave the rest of
    /// the city's draws (bodies, goals, traffic) as they would be without it.
    /// </summary>
    private EngineRandom Rng => random ??= new EngineRandom(unchecked(App.Random.Seed * 31 + 16));
}
