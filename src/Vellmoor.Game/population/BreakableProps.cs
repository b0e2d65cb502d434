using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Population;

/// <summary>
/// Puts the city's breakable props into the scene as level-of-detail objects: a kinematic body with its box, a fixed
/// joint to the world at the foot (in the solver only while a car is near), a sensing box that is also its
/// activation trigger, and a renderer and lifetime that take over once it is loose. While it stands, the city's
/// merged furniture draws it, so a standing prop adds no draw call.
/// </summary>
public static class BreakableProps
{
    /// <summary>
    /// Metres the sensing box reaches past the prop's own box on every side, so a car wakes it before it strikes. Kept
    /// tight, so the cars passing a kerb of lamps leave them standing asleep; a car too quick for it knocks a standing
    /// prop off by the blow all the same (<see cref="DynamicLodObject.breakImpulse"/>).
    /// </summary>
    public const float SensingMarginMetres = 0.6f;

    /// <summary>Metres the box floats over the pavement, so a standing prop that turns physical touches nothing.</summary>
    public const float LiftMetres = 0.02f;

    public static DynamicLodObject? Create(Transform parent, BreakablePropPlacement placement, BreakablePropCatalogue catalogue, Material? material)
    {
        if (catalogue.For(placement.Kind) is not { } settings)
        {
            Engine.Logging.Log.Warning($"Breakable prop of unknown kind \"{placement.Kind}\" at {placement.Foot}; left out.");
            return null;
        }
        var obj = new SceneObject(placement.Kind, parent) { Layer = Math.Max(0, Layers.Default) };
        obj.Transform.SetPositionAndRotation(placement.Foot, Mathx.Euler(0f, placement.YawDegrees, 0f));
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = settings.MassKg;
        // Interpolation only once loose: an interpolated body is written back every frame, standing or not.
        body.Interpolate = false;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = placement.Size;
        box.Center = new Vector3(0f, placement.Size.Y * 0.5f + LiftMetres, 0f);
        var joint = obj.AddComponent<FixedJoint>();
        joint.BreakForce = settings.BreakForceNewtons;
        joint.BreakTorque = settings.BreakForceNewtons * placement.Size.Y * 0.5f;

        var lod = obj.AddComponent<DynamicLodObject>();
        lod.body = body;
        lod.joint = joint;
        lod.breakImpulse = settings.BreakImpulse;

        // Two volumes: a wide one that senses cars coming, and a tight one that is the prop's own activation trigger,
        // so the prop wakes people only where it actually is, and a car passing the kerb is not held in physics by it.
        var sensing = new SceneObject("Sensing", obj.Transform) { Layer = Math.Max(0, Layers.ActivationTrigger) };
        var volume = sensing.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = placement.Size + new Vector3(2f * SensingMarginMetres, SensingMarginMetres, 2f * SensingMarginMetres);
        volume.Center = box.Center;
        var activation = new SceneObject("ActivationTrigger", obj.Transform) { Layer = Math.Max(0, Layers.ActivationTrigger) };
        var own = activation.AddComponent<BoxCollider>();
        own.IsTrigger = true;
        own.Size = placement.Size + new Vector3(0.2f, 0.2f, 0.2f);
        own.Center = box.Center;
        var trigger = activation.AddComponent<ActivationTrigger>();
        trigger.lodObject = lod;
        lod.ownActivationTrigger = trigger;
        // Standing, the prop sleeps, its sensing volume only waits to be found and its own trigger is off (see
        // DynamicLodObject); physical, it may fall asleep at rest with a car still near.
        volume.SeeksOverlapsWhileAsleep = false;
        own.SeeksOverlapsWhileAsleep = false;

        var lifetime = obj.AddComponent<VisibilityLifetime>();
        lifetime.lifetime = catalogue.LooseLifetimeSeconds;
        lod.visibilityLifetime = lifetime;
        if (placement.LooseMesh is { } mesh)
        {
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.Enabled = false;
            lod.Loosened += _ => renderer.Enabled = true;
        }
        lod.Loosened += _ => body.Interpolate = true;
        return lod;
    }
}
