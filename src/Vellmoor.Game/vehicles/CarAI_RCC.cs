using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The driver of one traffic car: follows the waypoints of its lane, picks a random next lane at the end, steers
/// along a path planned on the navigation mesh, keeps its own top speed, slows in curves, follows slower cars,
/// waits for people in front of it and takes its turn at junctions. Far from the camera the car drives in a cheap
/// kinematic "simple movement" with no physics (its <see cref="CarLodObject"/> decides). Speeds are km/h.
/// </summary>
public sealed partial class CarAI_RCC : Component
{
    public const float waitDurationForDetectedCharacters = 3.0f;
    public const float waitDurationForDetectedCars = 3.0f;

    /// <summary>Seconds a driver waits for someone in the road before it honks (once a wait).</summary>
    public const float honkAfterWaitingSeconds = 1.5f;

    public static readonly Vector3 Vector3Up = Vector3.UnitY;

    /// <summary>Cars in vehicle physics and in simple movement, for the developer overlay.</summary>
    public static int ActiveCarCount;

    public static int SimpleCarCount;

    public VehicleController? carController;
    public SceneObject? chassisCollidersParent;
    public SceneObject? wheelCollidersParent;
    public VehicleEffects? impactObjectRigidbody;
    public VehicleChassis? chassis;
    public Transform? bodyTransform;
    public CarLodObject? carLodObject;
    public TrafficSystem? trafficSystem;
    public int waypointThresh = 3;
    public Transform? raycastAnchor;
    public float minTopSpeed = 30f;
    public float maxTopSpeed = 50f;
    public float emergencySlowDownDistance = 7f;
    public float emergencySlowDownSpeed = 5f;
    public bool hasToStop;
    public NavMeshObstacle? navMeshObstacle;
    public NavMeshAgent? navMeshAgent;
    public CarHorn? horn;
    public Transform? navMeshAgentTransform;

    public int currentWaypointIndex;
    public Waypoint? currentWaypoint;
    public Segment? currentSegment;
    public float initialTopSpeed;
    public float acceleration;
    public float steering;
    public float brake;
    public float targetSpeed;
    public float currentSpeed;
    public Vector3 lastSetDestinationPos = new(float.NaN, float.NaN, float.NaN);
    public float waitingForCharacterTimer;
    public float waitingForCarTimer;
    private bool useSimpleMovement;
    public float simpleMovementSteering;
    public float simpleMovementWheelSpinRotation;
    public Vector3 rigidbodyVelocityToContinueWith;
    public float yPositionForSimpleMovement;
    private bool created;

    /// <summary>Resets the overlay counters at game start.</summary>
    public static void Init()
    {
        ActiveCarCount = 0;
        SimpleCarCount = 0;
    }

    /// <summary>Every wheel of the car's controller touches the ground.</summary>
    public bool AllFourWheelOnGround => carController is { } c && c.AllWheelsGrounded;

    private Rigidbody? Body => carController?.Body;

    /// <summary>Kinematic simple movement (far from the camera) instead of vehicle physics; acts only on a change.</summary>
    public bool UseSimpleMovement
    {
        get => useSimpleMovement;
        set
        {
            if (useSimpleMovement == value)
            {
                return;
            }
            useSimpleMovement = value;
            ApplyMovementMode();
        }
    }

    protected override void Awake()
    {
        initialTopSpeed = targetSpeed = App.Random.Range(minTopSpeed, maxTopSpeed);
        ActiveCarCount++;
        created = true;
        carController ??= GetComponent<VehicleController>();
        carLodObject ??= GetComponentInChildren<CarLodObject>(includeInactive: true);
        trafficSystem ??= SceneObject.Scene?.FindObjectOfType<TrafficSystem>();
        if (trafficSystem is null)
        {
            Log.Error("Traffic system could not be found.");
        }
    }

    protected override void OnEnable()
    {
        if (carController is { } controller)
        {
            controller.CanControl = true;
            controller.ExternalController = true;
            controller.StartEngine(true);
        }
        if (navMeshAgent is not null)
        {
            navMeshAgent.Enabled = true;
        }
        if (navMeshObstacle is not null)
        {
            navMeshObstacle.Enabled = false;
        }
        // The agent planned nothing while off: plan to the current waypoint again.
        lastSetDestinationPos = new Vector3(float.NaN, float.NaN, float.NaN);
        ApplyMovementMode();
    }

    protected override void OnDisable()
    {
        if (carController is { } controller)
        {
            controller.CanControl = false;
            controller.ExternalController = false;
            controller.KillEngine();
        }
        if (navMeshAgent is not null)
        {
            navMeshAgent.Enabled = false;
        }
        if (navMeshObstacle is not null)
        {
            navMeshObstacle.Enabled = true;
        }
        ReleaseJunction();
    }

    protected override void OnDestroy()
    {
        if (!created)
        {
            return;
        }
        if (useSimpleMovement)
        {
            SimpleCarCount--;
        }
        else
        {
            ActiveCarCount--;
        }
        ReleaseJunction();
        trafficSystem?.Forget(this);
    }

    protected override void Start()
    {
        if (navMeshAgent is not null)
        {
            navMeshAgent.SetAreaCost(3, 1f);
            navMeshAgent.SetAreaCost(4, 5f);
            navMeshAgent.SetAreaCost(5, 1f);
        }
        if (trafficSystem is null)
        {
            return;
        }
        var position = Transform.Position;
        foreach (var segment in trafficSystem.segments)
        {
            if (!segment.IsOnSegment(position))
            {
                continue;
            }
            EnterSegment(segment);
            var best = float.MaxValue;
            for (var i = 0; i < segment.waypoints.Count; i++)
            {
                var local = Transform.InverseTransformPoint(segment.waypoints[i].Position);
                var distance = Vector3.DistanceSquared(segment.waypoints[i].Position, position);
                if (local.Z > 0f && distance < best)
                {
                    best = distance;
                    currentWaypointIndex = i;
                    currentWaypoint = segment.waypoints[i];
                }
            }
            break;
        }
    }

    protected override void Update()
    {
        if (navMeshAgentTransform is not null && raycastAnchor is not null)
        {
            navMeshAgentTransform.Position = raycastAnchor.Position;
        }
        if (trafficSystem is not null)
        {
            WaypointCheck();
            DrivingParameters();
        }
        if (useSimpleMovement)
        {
            KinematicStep(App.Time.FrameDeltaTime);
        }
        TrackStops(App.Time.FrameDeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (carController is not { CanControl: true } controller)
        {
            return;
        }
        controller.ThrottleInput = acceleration;
        controller.BrakeInput = brake;
        controller.SteerInput = steering;
        controller.ClutchInput = 0f;
    }
}
