using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Keeps a ragdoll on its feet and puts it back there. Balanced, the rig is pinned to the animation; a hit harder than
/// <see cref="KnockOutImpulse"/> (a car, a falling body, a blast), unpinning below <see cref="LoseBalancePin"/>, or a
/// body pulled farther than <see cref="KnockOutDistance"/> from its animated place knocks it over (Unbalanced, pins let
/// go, <see cref="LoseBalance"/>). Once it has lain still for <see cref="GetUpDelay"/> seconds, or at the latest after
/// <see cref="MaxLyingSeconds"/>, the character is moved to where the body lies and plays the get-up animation for its
/// side (face down: <see cref="GetUpFrontState"/>, face up: <see cref="GetUpBackState"/>) while the pins blend back in
/// (GettingUp); when it ends the rig is Balanced again (<see cref="RegainBalance"/>). Times are game seconds.
/// </summary>
public sealed class BalanceBehaviour : RagdollBehaviour
{
    private float pinFactor = 1f;
    private float restSeconds;
    private float lyingSeconds;
    private float getUpSeconds;

    public event Action? LoseBalance;

    public event Action? RegainBalance;

    public BalanceState State { get; private set; } = BalanceState.Balanced;

    /// <summary>Impulse in N·s on one muscle (after immunity and the other side's multiplier) that knocks the character over.</summary>
    public float KnockOutImpulse { get; set; } = 35f;

    /// <summary>Metres a body may be pushed from its animated place before the character falls.</summary>
    public float KnockOutDistance { get; set; } = 1f;

    /// <summary>Mass-weighted mean pin of all muscles below which the character falls.</summary>
    public float LoseBalancePin { get; set; } = 0.6f;

    /// <summary>Pin lost per N·s of a contact's impulse on the struck muscle.</summary>
    public float CollisionUnpin { get; set; } = 0.02f;

    /// <summary>Contacts below this impulse (N·s) are ignored: feet on the street, brushing a wall.</summary>
    public float MinCollisionImpulse { get; set; } = 4f;

    /// <summary>Layers whose contacts can unpin or knock over; the walkable ground is usually left out.</summary>
    public LayerMask CollisionLayers { get; set; } = LayerMask.All;

    /// <summary>Pin regained per second by an unpinned muscle while balanced.</summary>
    public float RegainPinSpeed { get; set; } = 1f;

    /// <summary>How fast boosted immunity and impulse multiplier fall back, per second.</summary>
    public float BoostFalloff { get; set; } = 1f;

    /// <summary>0–1: how much of incoming hits the character ignores (boosted, falls back to 0).</summary>
    public float Immunity { get; private set; }

    /// <summary>Multiplies the effect this character's own bodies have on others they strike (boosted, falls back to 1).</summary>
    public float ImpulseMultiplier { get; private set; } = 1f;

    /// <summary>Whether the character gets up by itself.</summary>
    public bool CanGetUp { get; set; } = true;

    /// <summary>Seconds the body must lie still before getting up.</summary>
    public float GetUpDelay { get; set; } = 1f;

    /// <summary>A body that will not settle (wedged, rocking) gets up after this long anyway.</summary>
    public float MaxLyingSeconds { get; set; } = 5f;

    /// <summary>Hips slower than this (m/s) count as lying still.</summary>
    public float RestSpeed { get; set; } = 0.35f;

    /// <summary>Length of the get-up: the pins are back in full at its end, when balance is regained.</summary>
    public float GetUpSeconds { get; set; } = 2.2f;

    /// <summary>Seconds into the get-up over which the pins blend back in.</summary>
    public float GetUpPinBlendSeconds { get; set; } = 1.2f;

    public string GetUpFrontState { get; set; } = "GetUpFront";

    public string GetUpBackState { get; set; } = "GetUpBack";

    /// <summary>Cross-fade into the get-up state, in seconds.</summary>
    public float GetUpTransitionSeconds { get; set; } = 0.1f;

    /// <summary>Layers the get-up looks for ground on beneath the body.</summary>
    public LayerMask GroundLayers { get; set; } = LayerMask.All;

    /// <summary>Muscles keep this share of their strength while knocked over, so the body falls loose, not as a statue.</summary>
    public float UnbalancedMuscleWeightMultiplier { get; set; } = 0.3f;

    /// <summary>Share of the rig's muscle weight the behaviour lets through.</summary>
    public float MuscleFactor => State == BalanceState.Unbalanced ? UnbalancedMuscleWeightMultiplier
        : State == BalanceState.GettingUp ? UnbalancedMuscleWeightMultiplier + (1f - UnbalancedMuscleWeightMultiplier) * pinFactor : 1f;

    /// <summary>Share of the rig's pin weight the behaviour lets through (0 while knocked over).</summary>
    public float PinFactor => pinFactor;

    /// <summary>The last get-up was from lying face up (back) rather than face down (front).</summary>
    public bool LastGetUpWasFaceUp { get; private set; }

    /// <summary>Raises immunity and the impulse multiplier to at least these values; they fall back over time.</summary>
    public void Boost(float immunity, float impulseMultiplier)
    {
        Immunity = MathF.Max(Immunity, Math.Clamp(float.IsFinite(immunity) ? immunity : 0f, 0f, 1f));
        ImpulseMultiplier = MathF.Max(ImpulseMultiplier, float.IsFinite(impulseMultiplier) ? MathF.Max(0f, impulseMultiplier) : 1f);
    }

    /// <summary>Knocks the character over now (also used by hits and contacts).</summary>
    public void KnockOut()
    {
        if (State == BalanceState.Unbalanced)
        {
            return;
        }
        State = BalanceState.Unbalanced;
        pinFactor = 0f;
        restSeconds = 0f;
        lyingSeconds = 0f;
        try
        {
            LoseBalance?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"lose-balance handler of {this}");
        }
    }

    /// <summary>A hit on <paramref name="muscle"/>: unpins it (half as much its neighbours) and pushes it with an impulse (N·s) at a point.</summary>
    public void Hit(Muscle muscle, float unpin, Vector3 impulse, Vector3 position)
    {
        if (Rig is null || muscle.rig != Rig)
        {
            return;
        }
        var amount = MathF.Max(0f, float.IsFinite(unpin) ? unpin : 0f) * (1f - Immunity);
        Unpin(muscle, amount);
        if (muscle.parent is { } parent)
        {
            Unpin(parent, amount * 0.5f);
        }
        foreach (var m in Rig.muscles)
        {
            if (m.parent == muscle)
            {
                Unpin(m, amount * 0.5f);
            }
        }
        if (muscle.body is { IsActiveAndEnabled: true } rb && Rig.Mode == RagdollMode.Active)
        {
            rb.AddForceAtPosition(impulse, position, ForceMode.Impulse);
        }
        CheckPins();
    }

    private static void Unpin(Muscle m, float amount) => m.PinWeightMultiplier = Math.Clamp(m.PinWeightMultiplier - amount, 0f, 1f);

    private void CheckPins()
    {
        if (State == BalanceState.Unbalanced || Rig is null)
        {
            return;
        }
        float mass = 0f, pinned = 0f;
        foreach (var m in Rig.muscles)
        {
            if (m.Group == MuscleGroup.Prop)
            {
                continue;
            }
            mass += m.Mass;
            pinned += m.Mass * m.PinWeightMultiplier;
        }
        if (mass > 0f && pinned / mass < LoseBalancePin)
        {
            KnockOut();
        }
    }

    protected override void OnCollision(Muscle muscle, MuscleCollision contact)
    {
        if (contact.IsStay || State == BalanceState.Unbalanced || Rig is null || muscle.Group == MuscleGroup.Prop
            || !CollisionLayers.Contains(contact.OtherCollider.SceneObject.Layer) || Rig.Owns(contact.OtherCollider))
        {
            return;
        }
        var impulse = contact.Impulse.Length();
        // A limb of another character strikes as hard as that character is boosted to.
        if (contact.OtherRigidbody?.SceneObject.GetComponent<Muscle>()?.rig?.balance is { } striker)
        {
            impulse *= striker.ImpulseMultiplier;
        }
        impulse *= 1f - Immunity;
        if (impulse < MinCollisionImpulse)
        {
            return;
        }
        if (impulse >= KnockOutImpulse)
        {
            KnockOut();
            return;
        }
        Unpin(muscle, impulse * CollisionUnpin);
        CheckPins();
    }

    protected internal override void AfterStep(float dt)
    {
        Immunity = MathF.Max(0f, Immunity - BoostFalloff * dt);
        ImpulseMultiplier = MathF.Max(1f, ImpulseMultiplier - BoostFalloff * dt);
        if (Rig is null || Rig.Mode != RagdollMode.Active)
        {
            return;
        }
        switch (State)
        {
            case BalanceState.Balanced:
                RegainPins(dt);
                if (Rig.LifeState == RagdollLifeState.Alive && TooFarFromPose())
                {
                    KnockOut();
                }
                break;
            case BalanceState.Unbalanced:
                UpdateLying(dt);
                break;
            case BalanceState.GettingUp:
                UpdateGettingUp(dt);
                break;
        }
    }

    private void RegainPins(float dt)
    {
        foreach (var m in Rig!.muscles)
        {
            if (m.PinWeightMultiplier < 1f)
            {
                m.PinWeightMultiplier = MathF.Min(1f, m.PinWeightMultiplier + RegainPinSpeed * dt);
            }
        }
    }

    private bool TooFarFromPose()
    {
        if (Rig!.EffectivePinWeight <= 0f)
        {
            return false;
        }
        foreach (var m in Rig.muscles)
        {
            if (m.Group != MuscleGroup.Prop && m.PositionOffset > KnockOutDistance)
            {
                return true;
            }
        }
        return false;
    }

    private Muscle? Hips => Rig!.muscles.Count > 0 ? Rig.muscles[0] : null;

    private void UpdateLying(float dt)
    {
        lyingSeconds += dt;
        if (Hips?.Rigidbody is not { } hips)
        {
            return;
        }
        restSeconds = hips.Velocity.Length() < RestSpeed ? restSeconds + dt : 0f;
        if (!CanGetUp || Rig!.LifeState != RagdollLifeState.Alive)
        {
            return;
        }
        if (restSeconds >= GetUpDelay || lyingSeconds >= MaxLyingSeconds)
        {
            StartGetUp();
        }
    }

    private void StartGetUp()
    {
        var rig = Rig!;
        var hips = Hips!;
        var chest = rig.GetMuscle(HumanoidBone.Spine) ?? rig.GetMuscle(HumanoidBone.Chest) ?? hips;
        var head = rig.GetMuscle(HumanoidBone.Neck) ?? rig.GetMuscle(HumanoidBone.Head) ?? chest;
        // The chest's front (+Z) pointing up means the body lies on its back.
        var front = Vector3.Transform(Vector3.UnitZ, chest.Rotation);
        var faceUp = front.Y > 0f;
        LastGetUpWasFaceUp = faceUp;
        var along = head.Position - hips.Position;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f)
        {
            along = Vector3.Transform(Vector3.UnitZ, hips.Rotation);
            along.Y = 0f;
        }
        if (along.LengthSquared() < 1e-6f)
        {
            along = Vector3.UnitZ;
        }
        along = Vector3.Normalize(along);
        // Lying face down the head lies ahead of the character; face up it lies behind.
        var forward = faceUp ? -along : along;
        var ground = hips.Position;
        var layers = GroundLayers.Without(rig.SceneObject.Layer).Without(hips.SceneObject.Layer);
        if (App.GetSystem<PhysicsWorld>().Raycast(hips.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 3f, layers))
        {
            ground = hit.Point;
        }
        else
        {
            ground.Y -= 0.14f;
        }
        var rotation = Mathx.LookRotation(forward, Vector3.UnitY);
        if (rig.TargetRoot is { } root)
        {
            if (root.SceneObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rootBody)
            {
                rootBody.Teleport(ground, rotation);
                rootBody.Velocity = Vector3.Zero;
            }
            else
            {
                root.SetPositionAndRotation(ground, rotation);
            }
        }
        var state = faceUp ? GetUpBackState : GetUpFrontState;
        if (rig.Animator is { } animator && animator.HasState(0, Animator.StringToHash(state)))
        {
            animator.CrossFadeInFixedTime(state, GetUpTransitionSeconds, 0);
        }
        else
        {
            Log.Warning($"{this}: no animator state \"{state}\" to get up with; standing up from the current animation.");
        }
        foreach (var m in rig.muscles)
        {
            m.PinWeightMultiplier = 1f;
        }
        State = BalanceState.GettingUp;
        getUpSeconds = 0f;
        pinFactor = 0f;
    }

    private void UpdateGettingUp(float dt)
    {
        getUpSeconds += dt;
        pinFactor = Math.Clamp(getUpSeconds / MathF.Max(1e-3f, GetUpPinBlendSeconds), 0f, 1f);
        if (getUpSeconds < GetUpSeconds)
        {
            return;
        }
        State = BalanceState.Balanced;
        pinFactor = 1f;
        try
        {
            RegainBalance?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"regain-balance handler of {this}");
        }
    }

    protected internal override void OnCloned(Vellmoor.Engine.Core.CloneMap map)
    {
        base.OnCloned(map);
        LoseBalance = null;
        RegainBalance = null;
        State = BalanceState.Balanced;
        pinFactor = 1f;
    }
}
