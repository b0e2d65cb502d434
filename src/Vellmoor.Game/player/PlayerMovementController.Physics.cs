/*
 * Runs the physics-step half of the player's movement, plus the jump and the melee hit test. Each
 * step turns the root motion gathered since the last one into a velocity, then turns the body,
 * casts for the ground, picks the capsule's friction and lets a pending jump start. MoveFixed and
 * Turn work with the ground and platform state the previous step's GroundCheck left, while Jump
 * sees the fresh result. The melee hit test stands apart from this chain: the animation's attack
 * messages call it.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerMovementController
{
    protected override void FixedUpdate()
    {
        if (rb is not { IsAlive: true } body || cachedTransform is null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        var now = Now;
        var physics = App.GetSystem<PhysicsWorld>();
        gravity = physics.Gravity;
        var gravityDirection = Mathx.NormalizedOrZero(gravity);
        var along = Vector3.Dot(body.Velocity, gravityDirection);
        velocityY = -along;
        body.Interpolate = smoothPhysics;

        MoveFixed(body, fixedDeltaPosition, dt, gravityDirection);

        metersMoved += fixedDeltaPosition.Length();
        while (metersMoved >= MileAsMetersForMission)
        {
            // The remainder is carried over, so no distance is lost: 250 m gathered at once posts
            // two reports and leaves 50 m.
            metersMoved -= MileAsMetersForMission;
            GlobalHub.Post(Messages.RunMile);
        }
        fixedDeltaPosition = Vector3.Zero;

        // Multiplying on the right applies the turn in the body's own frame. Both gathered deltas
        // are reset once used, or the next step would apply them again.
        body.Rotation = Quaternion.Normalize(body.Rotation * fixedDeltaRotation);
        fixedDeltaRotation = Quaternion.Identity;

        if (IsBalanced)
        {
            Turn(body, dt);
        }
        GroundCheck(body, physics, dt, now);

        if (capsuleCollider is { IsAlive: true } capsule)
        {
            // High friction holds a player who gives no input in place; near-zero distance is not
            // needed, only under half the threshold (0.3 m at 0.6). While moving or airborne the
            // capsule must slide, as its velocity is set directly.
            capsule.Material = moveInput == Vector3.Zero && groundDistance < airborneThreshold * 0.5f ? highFrictionMaterial : zeroFrictionMaterial;
        }

        // Runs before Jump, which applies its own first share, so a new jump never gets two shares
        // in one step.
        ApplySmoothJumpStep(body);
        // The press is seen by this step whether or not it starts a jump: a press in the air is not kept for landing.
        var jumpThisStep = jumpInput || jumpLatched;
        jumpLatched = false;
        if (onGround)
        {
            animationJump = Jump(jumpThisStep);
        }
        fixedFrame = true;
    }

    private void MoveFixed(Rigidbody body, Vector3 deltaPosition, float dt, Vector3 gravityDirection)
    {
        var p = platformVelocity - Vector3.Dot(platformVelocity, gravityDirection) * gravityDirection;
        Vector3 v;
        var up = cachedTransform!.Up;
        if (onGround)
        {
            // Root motion is a distance, so dividing by the step gives a speed: 0.1 m in 0.02 s is
            // 5 m/s. A zero step counts as standing still.
            v = (dt > 0f ? deltaPosition / dt : Vector3.Zero) + p;
            if (velocityToGroundTangentWeight > 0f)
            {
                var tilt = Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(up, normal), velocityToGroundTangentWeight);
                v = Vector3.Transform(v, tilt);
            }
        }
        else
        {
            var target = moveInput * airSpeed;
            target -= Vector3.Dot(target, gravityDirection) * gravityDirection;
            // In the air, root motion is ignored and the velocity drifts toward the input: with
            // airControl 2 and a 0.02 s step it closes 4% of the gap per step.
            v = Vector3.Lerp(body.Velocity, target, Math.Clamp(dt * airControl, 0f, 1f));
        }
        var sticky = onGround && Now > jumpEndTime ? -up * stickyForce * dt : Vector3.Zero;
        var vertical = Vector3.Dot(body.Velocity, gravityDirection) * gravityDirection;
        // A negative dot with gravity means the body is rising. Only that is capped, so a bump
        // cannot launch a grounded player, while falling speed is left alone.
        if (onGround && Vector3.Dot(vertical, gravityDirection) < 0f && vertical.Length() > maxVerticalVelocityOnGround)
        {
            vertical = Vector3.Normalize(vertical) * maxVerticalVelocityOnGround;
        }
        if (!body.IsKinematic)
        {
            // Only the part of v across gravity is used; the vertical part comes from the body
            // itself, so gravity and jumps keep building up from step to step.
            body.Velocity = v - Vector3.Dot(v, gravityDirection) * gravityDirection + vertical + sticky;
        }
    }

    private void Turn(Rigidbody body, float dt)
    {
        var position = body.Position;
        if (platformAngularVelocity != Vector3.Zero)
        {
            // The platform turns in radians per second; one step turns it by ω·dt.
            var stepDegrees = platformAngularVelocity * dt * (180f / MathF.PI);
            body.Rotation = Quaternion.Normalize(Mathx.Euler(stepDegrees) * body.Rotation);
        }
        Vector3 facing;
        if (isFiring || isThrowing)
        {
            facing = lookPos - position;
        }
        else if (moveInput == Vector3.Zero)
        {
            // Its own forward gives an angle of 0, so an idle player does not turn.
            facing = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        }
        else if (moveMode == MoveMode.Strafe)
        {
            facing = lookPos - position;
        }
        else
        {
            facing = moveInput;
        }
        var local = Vector3.Transform(facing, Quaternion.Inverse(body.Rotation));
        // The target lies straight above or below, or there is none, so no heading can be read
        // from it.
        if (local.X == 0f && local.Z == 0f)
        {
            return;
        }
        var angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        if (moveInput == Vector3.Zero)
        {
            // Standing still, the turn is weakened the further it has to go: 90° becomes about
            // 45.9, but 180° only 1.8, before the speed is applied.
            angle *= (1.01f - MathF.Abs(angle) / 180f) * stationaryTurnSpeedMlp;
        }
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        // Each step covers a share of the angle, so the turn slows as it closes: 90° at turnSpeed
        // 5 and a 0.02 s step turns 9°.
        body.Rotation = Quaternion.Normalize(Mathx.AngleAxis(angle * dt * turnSpeed, up) * body.Rotation);
    }

    private void GroundCheck(Rigidbody body, PhysicsWorld physics, float dt, float now)
    {
        var platformVelocityTarget = Vector3.Zero;
        platformAngularVelocity = Vector3.Zero;
        var stickyForceTarget = 0f;
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        normal = up;
        var capsule = capsuleCollider;
        var height = capsule?.Height ?? 1.8f;
        var radius = capsule?.Radius ?? CharacterRigBuilder.CapsuleRadius;
        var centre = body.Position + Vector3.Transform(capsule?.Center ?? new Vector3(0f, height * 0.5f, 0f), body.Rotation);
        var bottom = centre.Y - height * 0.5f;
        var hit = physics.SphereCast(centre, radius, -up, out var groundHit, height * 0.5f + airborneThreshold, groundLayers);
        // Positive when the ground lies below the capsule's bottom, negative when the two overlap,
        // infinite when the cast finds nothing.
        groundDistance = hit ? bottom - groundHit.Point.Y : float.PositiveInfinity;
        // Just after a jump the ground is still within reach; checking now would land the player
        // again at once. onGround keeps the false that Jump gave it.
        if (now > jumpEndTime)
        {
            if (hit)
            {
                // Read before onGround is cleared: staying grounded allows the full threshold (0.6
                // m), landing only half (0.3 m), so the state does not flicker at the edge.
                var reach = onGround ? airborneThreshold : airborneThreshold * 0.5f;
                onGround = false;
                if (groundDistance < reach)
                {
                    onGround = true;
                    var horizontal = body.Velocity - Vector3.Dot(body.Velocity, up) * up;
                    // The pull grows with horizontal speed, since a faster player leaves a
                    // downhill slope sooner: 4 × 5 m/s × 0.6 gives 12, which adds 0.24 m/s
                    // downward in a 0.02 s step.
                    stickyForceTarget = groundStickyEffect * horizontal.Length() * reach;
                    if (groundHit.Rigidbody is { IsAlive: true } platform && platform != body)
                    {
                        platformVelocityTarget = platform.GetPointVelocity(groundHit.Point);
                        platformAngularVelocity = Mathx.Project(platform.AngularVelocity, normal);
                    }
                }
            }
            else
            {
                // Nothing below within reach: stepping off a ledge or a roof leaves the player airborne at once.
                onGround = false;
            }
        }
        platformVelocity = Vector3.Lerp(platformVelocity, platformVelocityTarget, Math.Clamp(dt * platformFriction, 0f, 1f));
        stickyForce = stickyForceTarget;
        if (!onGround)
        {
            // Refreshed on each airborne step, so the jump delay counts from landing and not from
            // take-off.
            lastAirTime = now;
        }
    }

    /// <summary>Starts a jump if the jump input is on, the player stands balanced in a grounded animation and has been
    /// on the ground long enough; true when it started.</summary>
    public bool Jump() => Jump(jumpInput || jumpLatched);

    private bool Jump(bool pressed)
    {
        var now = Now;
        // A missing animation controller does not block the jump; only one that reports an
        // ungrounded state does.
        if (!IsBalanced || !pressed || characterAnimation is { IsAlive: true, AnimationGrounded: false } || now < lastAirTime + jumpRepeatDelayTime)
        {
            return false;
        }
        onGround = false;
        jumpEndTime = now + jumpGroundCheckBlockSeconds;
        var up = cachedTransform?.Up ?? Vector3.UnitY;
        var jumpVelocity = up * jumpPower;
        if (rb is { IsAlive: true } body)
        {
            if (smoothJump)
            {
                // Three equal shares over three steps, the first one now: a jumpPower of 12 adds 4
                // m/s each time to the current velocity, whereas the other branch replaces that
                // velocity whole.
                smoothJumpVelocityStep = jumpVelocity / 3f;
                smoothJumpStepsLeft = 3;
                ApplySmoothJumpStep(body);
            }
            else
            {
                smoothJumpStepsLeft = 0;
                body.Velocity = jumpVelocity;
            }
        }
        OnJump?.Invoke();
        return true;
    }

    private void ApplySmoothJumpStep(Rigidbody body)
    {
        if (smoothJumpStepsLeft <= 0)
        {
            return;
        }
        smoothJumpStepsLeft--;
        body.AddForce(smoothJumpVelocityStep, ForceMode.VelocityChange);
    }

    public void OnPunchAttack() => MeleeHit(punchingHand, punchingHandRigidbody);

    public void OnKickAttack() => MeleeHit(kickingFoot, kickingFootRigidbody);

    private void MeleeHit(Transform? point, Rigidbody? limb)
    {
        // The attack messages stay connected while the component is disabled, so the check has to
        // be made here.
        if (!IsActiveAndEnabled || (point is null && limb is null))
        {
            return;
        }
        var position = point is { SceneObject.IsAlive: true } p ? p.Position : limb!.Position;
        var limbVelocity = limb is { IsAlive: true } l ? l.Velocity : rb?.Velocity ?? Vector3.Zero;
        var physics = App.GetSystem<PhysicsWorld>();
        var count = physics.OverlapSphere(position, meleeRadius, punchAttackOverlapColliders, LayerMask.Of(Layers.Ragdoll));
        var ownRoot = rootTransform ?? Transform.Root;
        for (var i = 0; i < count; i++)
        {
            var collider = punchAttackOverlapColliders[i];
            // The buffer is reused, so the slot is emptied to avoid holding on to a collider after
            // the blow.
            punchAttackOverlapColliders[i] = null!;
            if (collider is not { IsAlive: true } || collider.Transform.Root == ownRoot || collider.AttachedRigidbody is not { } other)
            {
                continue;
            }
            // Strength follows the speed between the limb and what it meets: 5 m/s gives 5, so 20
            // damage at punchDamage 4 and a force of 60 at punchForce 12.
            var a = (limbVelocity - other.Velocity).Length() * punchRelativeVelocityMultiplier;
            var at = collider.Transform.Position;
            if (other.SceneObject.GetComponent<MuscleHitReceiver>() is { } receiver)
            {
                receiver.Hit(punchUnpin, Mathx.NormalizedOrZero(at - position) * a * punchForce, at);
            }
            if (collider.Transform.Root.SceneObject.GetComponentInChildren<CharacterHealth>() is { } health)
            {
                health.TakeDamage(a * punchDamage, DamageSource.Punch);
            }
        }
    }
}
