using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

/// <summary>
/// A weapon the player holds in the ragdoll's right hand: the bat, the gun, a grenade. While held it sets the hand's
/// centre of mass and solver iterations; during a swing it grows heavier and larger as configured. A prop put down is
/// hidden (its object deactivated) until it is equipped again, so it never falls through the city on its own.
/// </summary>
public sealed class HeldProp : RagdollProp
{
    /// <summary>Solver iterations of the hand's body while it holds a prop, so a swung bat stays firmly in the grip.</summary>
    public const int heldSolverIterations = 6;

    /// <summary>Seconds after a pick-up before the prop's collider takes part in contacts again.</summary>
    public const float colliderReenableSeconds = 1f;

    public CapsuleCollider? capsuleCollider;
    public Vector3 COMOffset;
    public PropType customPropType;
    public float actionColliderRadiusMlp = 1f;
    public float actionAdditionalPinWeight = 1f;
    public float actionMassMlp = 1f;

    private float defaultColliderRadius = -1f;
    private float defaultMass = -1f;
    private float defaultAdditionalPinWeight;
    private DelayedCall? colliderReenable;
    private DelayedCall? actionEnd;
    private Rigidbody? handBody;
    private int handIterationsBefore = -1;

    public PropType CustomPropType => customPropType;

    /// <summary>True while a swing runs (heavier, larger).</summary>
    public bool InAction => actionEnd is { IsCancelled: false };

    protected override void OnCloned(CloneMap map)
    {
        colliderReenable = null;
        actionEnd = null;
        handBody = null;
        handIterationsBefore = -1;
        defaultColliderRadius = -1f;
        defaultMass = -1f;
    }

    protected override void Awake()
    {
        PropType = (int)customPropType;
        if (capsuleCollider is { } collider)
        {
            collider.Enabled = false;
        }
    }

    protected override void Start() => RememberDefaults();

    private void RememberDefaults()
    {
        if (defaultMass >= 0f)
        {
            return;
        }
        defaultColliderRadius = capsuleCollider?.Radius ?? 0f;
        defaultMass = Mass;
        defaultAdditionalPinWeight = AdditionalPinWeight;
    }

    protected override void OnPickedUp(PropMuscle holder)
    {
        RememberDefaults();
        StopAction();
        if (capsuleCollider is { } collider)
        {
            collider.Radius = defaultColliderRadius;
            collider.Enabled = false;
        }
        if (holder.Muscle?.Rigidbody is { } hand)
        {
            handBody = hand;
            hand.CenterOfMass = COMOffset;
            handIterationsBefore = hand.SolverIterations;
            hand.SolverIterations = heldSolverIterations;
        }
        Mass = defaultMass;
        if (MeshRoot is { } mesh)
        {
            mesh.SceneObject.SetActive(true);
        }
        colliderReenable?.Cancel();
        colliderReenable = SceneObject.IsLive ? Invoke(EnableCollider, colliderReenableSeconds) : null;
    }

    protected override void OnDropped(PropMuscle holder)
    {
        StopAction();
        colliderReenable?.Cancel();
        colliderReenable = null;
        if (capsuleCollider is { } collider)
        {
            collider.Radius = defaultColliderRadius >= 0f ? defaultColliderRadius : collider.Radius;
            collider.Enabled = false;
        }
        if (handBody is { IsAlive: true } hand)
        {
            hand.ResetCenterOfMass();
            if (handIterationsBefore >= 0)
            {
                hand.SolverIterations = handIterationsBefore;
            }
        }
        handBody = null;
        if (MeshRoot is { } mesh)
        {
            mesh.SceneObject.SetActive(false);
        }
        // Out of the hand the prop is hidden and out of the world until it is equipped again.
        SceneObject.SetActive(false);
    }

    private void EnableCollider()
    {
        colliderReenable = null;
        if (IsHeld && capsuleCollider is { } collider)
        {
            collider.Enabled = true;
        }
    }

    /// <summary>Starts a swing of <paramref name="duration"/> seconds: larger collider, extra pin, more mass.</summary>
    public void StartAction(float duration)
    {
        RememberDefaults();
        StopAction();
        if (capsuleCollider is { } collider)
        {
            collider.Radius = defaultColliderRadius * actionColliderRadiusMlp;
        }
        SetPinAndMass(actionAdditionalPinWeight, defaultMass * actionMassMlp);
        actionEnd = Invoke(EndAction, duration);
    }

    private void EndAction()
    {
        actionEnd = null;
        RestoreDefaults();
    }

    private void StopAction()
    {
        if (actionEnd is { IsCancelled: false } running)
        {
            running.Cancel();
            RestoreDefaults();
        }
        actionEnd = null;
    }

    private void RestoreDefaults()
    {
        if (capsuleCollider is { } collider && defaultColliderRadius >= 0f)
        {
            collider.Radius = defaultColliderRadius;
        }
        SetPinAndMass(defaultAdditionalPinWeight, defaultMass);
    }

    /// <summary>Sets the pin and mass the hand feels; while held the hand's own values follow at once.</summary>
    private void SetPinAndMass(float pin, float mass)
    {
        var oldMass = Mass;
        AdditionalPinWeight = pin;
        Mass = mass;
        if (PropMuscle?.Muscle is { } muscle)
        {
            muscle.AdditionalPinWeight = Math.Clamp(pin, 0f, 1f);
            if (muscle.Rigidbody is { } hand)
            {
                hand.Mass = MathF.Max(0.1f, hand.Mass - MathF.Max(0f, oldMass) + MathF.Max(0f, mass));
            }
        }
    }
}
