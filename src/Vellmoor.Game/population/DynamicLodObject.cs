using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Population;

/// <summary>
/// A breakable prop on a joint (a lamp post, a bin, a sign): kinematic while nothing threatens it, physical while a
/// car's activation trigger overlaps it, and physical for good once its joint broke. Its joint is only in the solver
/// while it is physical, so a street of standing props costs no constraints.
/// </summary>
public sealed class DynamicLodObject : LodObject
{
    public Rigidbody? body;
    public Joint? joint;

    /// <summary>
    /// N·s a blow must carry to knock the prop off while it stands kinematic (a car that came too fast for its trigger,
    /// a flying body, a thrown crate); infinite never. People's capsules never knock it off: they walk round or stop.
    /// </summary>
    public float breakImpulse = float.PositiveInfinity;

    /// <summary>Takes the loose prop away once it lay long enough unseen; switched on when the joint breaks.</summary>
    public VisibilityLifetime? visibilityLifetime;

    private bool simple = true;
    private bool jointBroken;
    private Joint? subscribedJoint;

    /// <summary>Raised once, when the prop comes off its joint (broken by load, by a blow or by a weapon).</summary>
    public event Action<DynamicLodObject>? Loosened;

    public bool Simple
    {
        get => simple;
        private set
        {
            if (simple == value)
            {
                return;
            }
            simple = value;
            SwitchOwnTrigger(!value);
            if (joint is { IsAlive: true } j && !jointBroken)
            {
                j.Enabled = !value;
            }
            if (body is { IsAlive: true } rb)
            {
                rb.IsKinematic = value;
                if (value)
                {
                    rb.Sleep();
                }
                else
                {
                    rb.WakeUp();
                }
            }
        }
    }

    public bool JointBroken => jointBroken;

    public bool RigidbodyIsAwake => body is { IsAlive: true, IsKinematic: false } rb && !rb.IsSleeping;

    /// <summary>Cars are the only kind whose triggers make a prop physical: a car's level of detail.</summary>
    public static bool IsCarTrigger(ActivationTrigger trigger) => trigger.lodObject is CarLodObject;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        simple = true;
        jointBroken = false;
        subscribedJoint = null;
        Loosened = null;
    }

    protected override void Awake()
    {
        if (body is { IsAlive: true } rb)
        {
            rb.IsKinematic = true;
        }
        if (joint is { IsAlive: true } j)
        {
            j.Broke += OnJointBroke;
            subscribedJoint = j;
            j.Enabled = false;
        }
        if (visibilityLifetime is { IsAlive: true } lifetime)
        {
            lifetime.Enabled = false;
        }
        SwitchOwnTrigger(!simple);
    }

    /// <summary>
    /// The prop's own activation trigger is live only while the prop is physical. A standing prop wakes nobody (people
    /// wake only for a prop in motion), and a car whose sensing box sweeps over a corner lamp as it turns is not held
    /// in physics by it; once a car comes close enough to wake the prop, the prop shows itself to that car too.
    /// </summary>
    private void SwitchOwnTrigger(bool on)
    {
        if (ownActivationTrigger is { IsAlive: true } own && own.GetComponent<Collider>() is { IsAlive: true } volume && volume.Enabled != on)
        {
            volume.Enabled = on;
        }
    }

    protected override void Start()
    {
        // The body may settle its own mode when it joins the world; a prop starts kinematic all the same.
        if (simple && body is { IsAlive: true } rb)
        {
            rb.IsKinematic = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedJoint is { } j)
        {
            j.Broke -= OnJointBroke;
        }
        subscribedJoint = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TriggerOf(other) is { } trigger && IsCarTrigger(trigger))
        {
            AddToActivationTriggers(trigger);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (jointBroken || !simple || collision.SceneObject.Layer == Layers.CharacterController
            || collision.Impulse.LengthSquared() < breakImpulse * breakImpulse)
        {
            return;
        }
        // A kinematic prop took the whole blow: it comes off and carries it on.
        BreakJoint();
        if (body is { IsAlive: true } rb && collision.ContactCount > 0)
        {
            rb.AddForceAtPosition(collision.Impulse, collision.GetContact(0).Point, ForceMode.Impulse);
        }
    }

    protected override void Update()
    {
        PruneActivationTriggers();
        Simple = !jointBroken && activationTriggersEntered.Count == 0;
        // A standing prop sleeps: the solver and the broad phase then pass over it, and its trigger volumes wait for
        // the cars' and people's triggers to find them, so a street of them costs nothing per step wherever the
        // camera is. Moving bodies still meet it as they would a wall.
        if (simple && body is { IsAlive: true, IsSleeping: false } rb)
        {
            rb.Sleep();
        }
    }

    private void OnJointBroke(Joint broken, float force) => Loosen();

    /// <summary>A weapon struck the prop: its joint gives way and it stays loose for good.</summary>
    public void BreakJoint()
    {
        if (jointBroken)
        {
            return;
        }
        if (joint is { IsAlive: true } j)
        {
            App.Destroy(j);
        }
        Loosen();
    }

    private void Loosen()
    {
        if (jointBroken)
        {
            return;
        }
        jointBroken = true;
        Simple = false;
        if (visibilityLifetime is { IsAlive: true } lifetime)
        {
            lifetime.Enabled = true;
        }
        Loosened?.Invoke(this);
    }
}
