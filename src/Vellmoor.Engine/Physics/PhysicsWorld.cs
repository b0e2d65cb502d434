using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// The physics world of one running game (<c>app.GetSystem&lt;PhysicsWorld&gt;()</c>, made on first use). Bodies
/// and colliders register themselves when enabled. Each physics step it moves bodies that game code moved, applies
/// queued forces and moves, steps the simulation, writes poses back to transforms, then reports trigger overlaps
/// and contacts. Everything here runs on the main thread; the simulation itself may use worker threads
/// (<see cref="MultiThreaded"/>), which only read the layer matrix and ignore sets.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    /// <summary>Every layer except "Ignore Raycast": the mask queries use when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly World world;
    private readonly uint[] collisionMatrix = new uint[LayerMask.LayerCount];
    private readonly HashSet<PairKey> ignoredColliders = [];
    private readonly Dictionary<PairKey, int> ignoredBodies = [];
    private readonly List<PhysicsBody> movingBodies = [];
    private readonly List<PhysicsBody> staticBodies = [];
    private readonly HashSet<PhysicsBody> dirtyBodies = [];
    private readonly List<PhysicsBody> dirtyScratch = [];
    private readonly Dictionary<ulong, RigidBodyShape> shapesById = [];
    private readonly List<Rigidbody> forceBodies = [];
    private readonly List<Rigidbody> moveBodies = [];
    private readonly List<Collider> triggerColliders = [];
    private readonly List<Joint> joints = [];
    private float dampingStep = -1f;
    private bool movingOrderDirty;
    private int interpolatedCount;
    private long lastSyncFrame = -1;
    private long lastSyncStep = -1;
    private int syncedLayers;
    private bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Array.Fill(collisionMatrix, uint.MaxValue);
        world.BroadPhaseFilter = new LayerFilter(this);
        world.NarrowPhaseFilter = new MaterialFilter(world);
        world.PreSubStep += ApplyMaterials;
    }

    /// <summary>Runs after the components' physics-step callbacks and the animators of the step.</summary>
    public override int Order => 100;

    /// <summary>m/s²; −9.81 on Y unless changed.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Let the solver use worker threads. Off by default: one thread measured faster for this game's
    /// world and a single-threaded step repeats exactly.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies with a <see cref="Rigidbody"/> (any type) in the world.</summary>
    public int BodyCount => movingBodies.Count;

    /// <summary>Static colliders (without a body) in the world.</summary>
    public int StaticColliderCount => staticBodies.Count;

    internal World JitterWorld => world;

    /// <summary>Raised inside each step once moved transforms are synced, shapes rebuilt and joints built, before queued
    /// forces and moves are applied and the solver runs: the place for engine code that makes or drives constraints of
    /// its own (the ragdoll's muscles). Main thread.</summary>
    internal event Action<float>? StepPrepared;

    protected internal override void SceneUnloading(Scene scene)
    {
        // Components leave through their disable callbacks; nothing of the old scene may linger in the pair sets.
        previousTriggers.Clear();
        previousContacts.Clear();
    }

    /// <summary>A hash of every body's position, rotation and velocities, in registration order: equal hashes after the
    /// same steps of the same scene show the simulation repeated exactly.</summary>
    public ulong StateHash()
    {
        var hash = 14695981039346656037UL;
        foreach (var pb in movingBodies)
        {
            var p = pb.Body.Position;
            var q = pb.Body.Orientation;
            var v = pb.Body.Velocity;
            var w = pb.Body.AngularVelocity;
            Span<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z];
            foreach (var f in values)
            {
                hash ^= BitConverter.SingleToUInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Dispose();
    }
}
