using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// A traffic car's level of detail and its eyes. It sits on the car's sensing volume (a trigger box ahead of the car):
/// the activation triggers of others inside it keep the car in vehicle physics, and a car or a person inside the
/// 20° cone ahead is what the driver follows or waits for. Each frame it picks physics or simple movement from the
/// camera's distance: 8 m behind the camera to 15 m in front of it.
/// </summary>
public sealed class CarLodObject : Component
{
    public const float PreventSwitchingToSimpleDuration = 2.0f;
    public const float StayActiveDistanceFromCameraFront = 15.0f;
    public const float StayActiveDistanceFromCameraBack = 8.0f;
    public const float BackToFrontThreshold = -1.0f;
    public const float OtherLodObjectDetectionAngleThreshold = 20.0f;

    /// <summary>Activation triggers of others inside the sensing volume.</summary>
    public readonly HashSet<Collider> activationTriggersEntered = [];

    public CarAI_RCC? carAiRcc;
    public float lastSimpleSwitchTime = float.NegativeInfinity;
    public CarAI_RCC? detectedCarAi;
    public Component? detectedCharacter;
    public float detectedCarAiDistance;
    public bool useSimpleMovement;
    public float distanceToCameraSq;

    /// <summary>The car's node (the level-of-detail object's position is the car's).</summary>
    public Transform CarTransform => carAiRcc?.Transform ?? Transform.Root;

    protected override void Awake() => carAiRcc ??= GetComponentInParent<CarAI_RCC>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsActivationTrigger(other))
        {
            activationTriggersEntered.Add(other);
        }
        Detect(other);
    }

    protected override void OnTriggerStay(Collider other) => Detect(other);

    protected override void OnTriggerExit(Collider other)
    {
        activationTriggersEntered.Remove(other);
        if (detectedCharacter is not null && OwnerCharacter(other) == detectedCharacter)
        {
            detectedCharacter = null;
        }
        if (detectedCarAi is not null && OwnerCar(other) == detectedCarAi)
        {
            detectedCarAi = null;
        }
    }

    /// <summary>A car or a person (never a zombie) whose position lies within the cone ahead takes the matching slot.</summary>
    private void Detect(Collider other)
    {
        if (OwnerCar(other) is { } car)
        {
            if (car != carAiRcc && InCone(car.Transform.Position))
            {
                detectedCarAi = car;
                detectedCarAiDistance = Vector3.Distance(car.Transform.Position, CarTransform.Position);
            }
            return;
        }
        if (OwnerCharacter(other) is { } character && character.characterType != CharacterTypes.Zombie
            && InCone(character.Transform.Position))
        {
            detectedCharacter = character;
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
        return cos >= MathF.Cos(OtherLodObjectDetectionAngleThreshold * Engine.Mathematics.Mathx.Deg2Rad);
    }

    /// <summary>An activation trigger of someone else: a trigger on its layer that is not a sensing volume.</summary>
    private static bool IsActivationTrigger(Collider other) =>
        other.SceneObject.Layer == Layers.ActivationTrigger && other.IsTrigger && other.SceneObject.GetComponent<CarLodObject>() is null;

    /// <summary>The driver of the car a collider belongs to, through its activation trigger or its body.</summary>
    private CarAI_RCC? OwnerCar(Collider other)
    {
        if (other.SceneObject.Layer != Layers.ActivationTrigger && other.SceneObject.Layer != Layers.RCC)
        {
            return null;
        }
        return other.GetComponentInParent<CarAI_RCC>(includeInactive: true);
    }

    private static CharacterBase? OwnerCharacter(Collider other)
    {
        var layer = other.SceneObject.Layer;
        if (layer != Layers.ActivationTrigger && layer != Layers.CharacterController)
        {
            return null;
        }
        return other.GetComponentInParent<CharacterBase>(includeInactive: true);
    }

    protected override void Update()
    {
        if (carAiRcc is null)
        {
            return;
        }
        PruneGone();
        if (!carAiRcc.Enabled && carAiRcc.navMeshObstacle is { } obstacle && carAiRcc.carController is { } controller)
        {
            // A driverless car is avoided by pedestrians' paths; the car the player drives moves on, so it carves nothing.
            obstacle.Enabled = !controller.IsPlayerControlled;
        }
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
            var look = camera.Transform.Forward;
            var weighted = WeightedDistance(eye, look, car);
            distanceToCameraSq = Vector3.DistanceSquared(car, eye);
            if (distanceToCameraSq < weighted * weighted)
            {
                simple = false;
            }
        }
        var inPhysics = !carAiRcc!.UseSimpleMovement;
        if (inPhysics && (App.Time.GameTime - lastSimpleSwitchTime < PreventSwitchingToSimpleDuration || !carAiRcc.AllFourWheelOnGround))
        {
            simple = false;
        }
        if (activationTriggersEntered.Count > 0)
        {
            simple = false;
        }
        // The player's own car always drives on physics: nobody would move it in simple movement.
        if (carAiRcc.carController is { IsPlayerControlled: true })
        {
            simple = false;
        }
        return simple;
    }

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

    /// <summary>Drops overlaps and detections whose collider or owner is gone, so nothing holds a car in physics for ever.</summary>
    private void PruneGone()
    {
        activationTriggersEntered.RemoveWhere(c => !c.IsAlive || !c.IsActiveAndEnabled);
        if (detectedCarAi is { IsAlive: false })
        {
            detectedCarAi = null;
        }
        if (detectedCharacter is { IsAlive: false })
        {
            detectedCharacter = null;
        }
    }
}
