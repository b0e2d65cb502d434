using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// A traffic car's level of detail and its eyes. It sits on the car's sensing volume (a trigger box ahead of the car):
/// every activation trigger of others inside it keeps the car in vehicle physics, and the car or the person (never a
/// zombie) that owns one inside the 20° cone ahead is what the driver follows or waits for. Each frame it picks
/// physics or simple movement from the camera's distance: 8 m behind the camera to 15 m in front of it.
/// </summary>
public sealed class CarLodObject : LodObject
{
    public const float PreventSwitchingToSimpleDuration = 2.0f;
    public const float StayActiveDistanceFromCameraFront = 15.0f;
    public const float StayActiveDistanceFromCameraBack = 8.0f;
    public const float BackToFrontThreshold = -1.0f;
    public const float OtherLodObjectDetectionAngleThreshold = 20.0f;

    public CarAI_RCC? carAiRcc;
    public float lastSimpleSwitchTime = float.NegativeInfinity;
    public CarAI_RCC? detectedCarAi;
    public LodObject? detectedCharacter;
    public float detectedCarAiDistance;
    public bool useSimpleMovement;
    public float distanceToCameraSq;

    /// <summary>Where the car is: the level-of-detail object rides on the car, which carries the driver.</summary>
    public Transform CarTransform => carAiRcc?.Transform ?? Transform.Root;

    protected override void Awake() => carAiRcc ??= GetComponentInParent<CarAI_RCC>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (TriggerOf(other) is not { } trigger)
        {
            return;
        }
        AddToActivationTriggers(trigger);
        Detect(trigger);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (TriggerOf(other) is { } trigger)
        {
            Detect(trigger);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TriggerOf(other) is not { } trigger || !activationTriggersEntered.Remove(trigger))
        {
            return;
        }
        if (detectedCharacter is not null && trigger.lodObject == detectedCharacter)
        {
            detectedCharacter = null;
        }
        if (detectedCarAi is not null && trigger.lodObject is CarLodObject { carAiRcc: { } driver } && driver == detectedCarAi)
        {
            detectedCarAi = null;
        }
    }

    /// <summary>A car or a person (never a zombie or a prop) whose position lies within the cone ahead takes the matching slot.</summary>
    private void Detect(ActivationTrigger trigger)
    {
        switch (trigger.lodObject)
        {
            case CarLodObject { carAiRcc: { } driver } car when driver != carAiRcc:
                var distance = Vector3.Distance(car.CarTransform.Position, CarTransform.Position);
                if (!InCone(car.CarTransform.Position))
                {
                    // A car that has left the cone (overtaken, or now beside this one) no longer holds the slot, or two
                    // cars stopped side by side would wait for each other for ever.
                    if (driver == detectedCarAi)
                    {
                        detectedCarAi = null;
                    }
                }
                else if (detectedCarAi is null || driver == detectedCarAi || distance < detectedCarAiDistance)
                {
                    // The nearest car ahead is the one to follow, whatever order the triggers come in.
                    detectedCarAi = driver;
                    detectedCarAiDistance = distance;
                }
                break;
            case CharacterLodObject { IsZombie: false } person when InCone(person.CachedTransform.Position):
                detectedCharacter = person;
                break;
            case PlayerLodObject player when InCone(player.CachedTransform.Position):
                detectedCharacter = player;
                break;
        }
    }

    private bool InCone(Vector3 point)
    {
        var car = CarTransform;
        var to = point - car.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return false;
        }
        var cos = Vector3.Dot(Vector3.Normalize(to), car.Forward);
        return cos >= MathF.Cos(OtherLodObjectDetectionAngleThreshold * Mathx.Deg2Rad);
    }

    protected override void Update()
    {
        if (carAiRcc is null)
        {
            return;
        }
        PruneActivationTriggers();
        if (detectedCarAi is { IsAlive: false })
        {
            detectedCarAi = null;
        }
        if (detectedCharacter is { IsAlive: false })
        {
            detectedCharacter = null;
        }
        if (!carAiRcc.Enabled && carAiRcc.navMeshObstacle is { } obstacle && carAiRcc.carController is { } controller)
        {
            // A driverless car is avoided by pedestrians' paths; the car the player drives moves on, so it carves nothing.
            obstacle.Enabled = !controller.IsPlayerControlled;
        }
        offWheelsAtRestSeconds = !carAiRcc.AllFourWheelOnGround && AtRest() ? offWheelsAtRestSeconds + App.Time.DeltaTime : 0f;
        var simple = WantsSimple(Camera.MainOf(App));
        if (simple != carAiRcc.UseSimpleMovement)
        {
            lastSimpleSwitchTime = App.Time.GameTime;
            carAiRcc.UseSimpleMovement = simple;
        }
        useSimpleMovement = carAiRcc.UseSimpleMovement;
    }

    /// <summary>The movement mode the car should run in now, seen from <paramref name="camera"/> (none: far from everything).</summary>
    public bool WantsSimple(Camera? camera)
    {
        var simple = true;
        var car = CarTransform.Position;
        if (camera is not null)
        {
            var eye = camera.Transform.Position;
            var weighted = WeightedDistance(eye, camera.Transform.Forward, car);
            distanceToCameraSq = Vector3.DistanceSquared(car, eye);
            if (distanceToCameraSq < weighted * weighted)
            {
                simple = false;
            }
        }
        var inPhysics = !carAiRcc!.UseSimpleMovement;
        if (inPhysics && (App.Time.GameTime - lastSimpleSwitchTime < PreventSwitchingToSimpleDuration
            || !carAiRcc.AllFourWheelOnGround && offWheelsAtRestSeconds < OffWheelsRestSeconds))
        {
            simple = false;
        }
        if (activationTriggersEntered.Count > 0)
        {
            simple = false;
        }
        if (carAiRcc.Enabled && App.Time.GameTime < carAiRcc.UnstickUntil)
        {
            simple = true;
        }
        // The player's own car always drives on physics: nothing would move it in simple movement.
        if (carAiRcc.carController is { IsPlayerControlled: true })
        {
            simple = false;
        }
        return simple;
    }

    /// <summary>
    /// A car off its wheels that has lain still a while (on its roof or its side) may leave physics too: it will never
    /// have four wheels on the ground again, and waiting for that kept it in physics for good. A car just placed, still
    /// settling onto its wheels, is not yet still for long enough.
    /// </summary>
    private bool AtRest() =>
        carAiRcc?.carController?.Body is { } body
        && body.Velocity.LengthSquared() < RestSpeed * RestSpeed
        && body.AngularVelocity.LengthSquared() < RestSpeed * RestSpeed;

    /// <summary>Below this speed (metres or radians per second) a car off its wheels counts as at rest.</summary>
    public const float RestSpeed = 0.2f;

    /// <summary>How long a car off its wheels must lie still before it may leave physics.</summary>
    public const float OffWheelsRestSeconds = 2f;

    /// <summary>How long the car has lain still off its wheels.</summary>
    public float offWheelsAtRestSeconds;

    /// <summary>How near the camera a car at <paramref name="car"/> must be to run physics: 8 m straight behind, 15 m straight ahead.</summary>
    public static float WeightedDistance(Vector3 eye, Vector3 look, Vector3 car)
    {
        var toCar = new Vector3(car.X - eye.X, 0f, car.Z - eye.Z);
        var flatLook = new Vector3(look.X, 0f, look.Z);
        var dot = toCar.LengthSquared() > 1e-8f && flatLook.LengthSquared() > 1e-8f
            ? Vector3.Dot(Vector3.Normalize(toCar), Vector3.Normalize(flatLook))
            : 1f;
        var c = Math.Clamp((dot - BackToFrontThreshold) / (1f - BackToFrontThreshold), 0f, 1f);
        return StayActiveDistanceFromCameraBack + (StayActiveDistanceFromCameraFront - StayActiveDistanceFromCameraBack) * c;
    }
}
