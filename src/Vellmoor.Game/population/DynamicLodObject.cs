using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Population;

/// <summary>
/// A breakable prop on a joint (a lamp post, a bin, a sign): kinematic while nothing threatens it, physical while a
/// car's activation trigger overlaps it, and physical for good once its joint broke.
/// </summary>
public sealed class DynamicLodObject : LodObject
{
    public Rigidbody? body;
    public Joint? joint;

    private bool simple = true;
    private bool jointBroken;
    private Joint? subscribedJoint;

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
            if (body is { IsAlive: true } rb)
            {
                rb.IsKinematic = value;
                if (!value)
                {
                    rb.WakeUp();
                }
            }
        }
    }

    public bool JointBroken => jointBroken;

    public bool RigidbodyIsAwake => body is { IsAlive: true, IsKinematic: false } rb && !rb.IsSleeping;

    /// <summary>Tells whether an activation trigger belongs to a car (the vehicles set it; until then nothing counts as a car).</summary>
    public static Func<ActivationTrigger, bool>? IsCarTrigger { get; set; }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        simple = true;
        jointBroken = false;
        subscribedJoint = null;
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
        if (TriggerOf(other) is { } trigger && IsCarTrigger?.Invoke(trigger) == true)
        {
            AddToActivationTriggers(trigger);
        }
    }

    protected override void Update()
    {
        PruneActivationTriggers();
        Simple = !jointBroken && activationTriggersEntered.Count == 0;
    }

    private void OnJointBroke(Joint broken, float force) => jointBroken = true;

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
        jointBroken = true;
        Simple = false;
    }
}
