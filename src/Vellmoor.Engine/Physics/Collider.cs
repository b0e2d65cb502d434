using System.Numerics;
using Jitter2.Collision.Shapes;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// A collision volume. It belongs to the nearest running <see cref="Physics.Rigidbody"/> on its object or a parent
/// (several colliders under one body make a compound body); without one it is static. Its layer is its object's
/// layer. A collider joins the physics world when enabled and leaves it when disabled, deactivated or destroyed;
/// leaving ends its contacts and ends each trigger overlap at once with an exit message to both sides.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial? material;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = [];
    internal int layer;
    internal bool isTriggerCache;
    internal Vector3 builtLocalPosition;
    internal Quaternion builtLocalRotation = Quaternion.Identity;
    internal Vector3 builtScale = Vector3.One;
    internal int trackedVersion = -1;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes; switchable at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>
    /// False for a trigger that, while its body sleeps, does not look for overlaps itself and is only found by the
    /// other triggers that pass through it: a standing street prop's volumes, of which a city holds thousands and
    /// which only ever meet cars' and people's triggers. Its overlaps with bodies that carry no trigger of their own
    /// are then not seen until its body wakes. True (the default) looks every step.
    /// </summary>
    public bool SeeksOverlapsWhileAsleep { get; set; } = true;

    /// <summary>Local offset of the volume's centre from the object's origin, in the object's (scaled) space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShaping(ref center, value);
    }

    /// <summary>The surface material; null uses <see cref="PhysicsMaterial.Default"/>. Read every step.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The body this collider is part of, or null when it is static (or not in the world).</summary>
    public Rigidbody? AttachedRigidbody => body?.Owner;

    /// <summary>True while the collider is registered with the physics world.</summary>
    public bool IsInWorld => world is not null && body is not null;

    /// <summary>World-space box around the collider (empty at its position while not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shapes.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var box = shapes[0].WorldBoundingBox;
            for (var i = 1; i < shapes.Count; i++)
            {
                var other = shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, other);
            }
            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>Rebuilds the physics shape before the next step or query; subclasses call it when a size changes.</summary>
    protected void Changed() => world?.MarkDirty(this);

    /// <summary>Stores a setting that shapes the volume and has the shape rebuilt.</summary>
    private protected void SetShaping<T>(ref T field, T value)
    {
        field = value;
        Changed();
    }

    /// <summary>A sphere of <paramref name="radius"/>, carrying this collider when <paramref name="owned"/>.</summary>
    private protected RigidBodyShape SphereOf(float radius, bool owned) =>
        owned ? new ColliderSphereShape(this, radius) : new SphereShape(radius);

    /// <summary>A copy of a live collider starts outside the world with no shapes of its own.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        world = null;
        body = null;
        shapes.Clear();
        trackedVersion = -1;
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<PhysicsWorld>();
        world.AddCollider(this);
        SceneObject.LayerChanged += OnLayerChanged;
    }

    protected internal override void OnDisable()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        world?.RemoveCollider(this);
        world = null;
    }

    private void OnLayerChanged(SceneObject obj)
    {
        layer = obj.Layer;
    }

    /// <summary>True for a collider made of triangles (never part of a dynamic body's mass).</summary>
    internal virtual bool IsMesh => false;

    /// <summary>
    /// A convex shape centred at the origin for this collider at the given world scale. With <paramref name="owned"/>
    /// the shape carries this collider (it is used as is); otherwise it is wrapped in an offset shape that does.
    /// <paramref name="axisRotation"/> turns the shape's own axis onto the collider's axis.
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, bool owned, out Quaternion axisRotation);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
