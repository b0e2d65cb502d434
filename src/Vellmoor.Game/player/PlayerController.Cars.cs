using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>Metres beside the car where the player gets out.</summary>
    public const float exitSideDistance = 2f;

    /// <summary>
    /// The enter/leave button: on foot, gets into the nearest car whose door is in reach (a traffic car counts as
    /// hijacked the first time); in a car, asks to leave it.
    /// </summary>
    public void OnEnterExitCarButtonClicked()
    {
        var onFoot = SceneObject.ActiveInHierarchy;
        if (onFoot)
        {
            // Nothing is taken or announced unless the player can really get in now (balanced, a door in reach).
            if (!canEnterCar || playerTriggerDetector?.GetNearestCarController() is not { } car)
            {
                return;
            }
            GlobalHub.Post(Messages.SetCurrentCar, car);
            // A traffic driver at the wheel makes it a hijack, counted once per car.
            if (car.ExternalController && _hicackedCarControllers.Add(car))
            {
                GlobalHub.Post(Messages.CarHijacked);
            }
            GlobalHub.Post(Messages.EnterExitCarRequest, true);
            CanEnterCar = false;
            return;
        }
        GlobalHub.Post(Messages.EnterExitCarRequest, false);
    }

    /// <summary>
    /// Places the player beside the car it leaves: on the left (driver's) side when there is ground and room, else on
    /// the right, else behind, in front or on the roof; facing along the car, the camera turned the same way.
    /// </summary>
    public void TeleportNextToCar(Transform car)
    {
        var physics = App.GetSystem<PhysicsWorld>();
        var right = Flat(car.Right);
        var forward = Flat(car.Forward);
        // A car on its side or standing on its nose has one of its flat axes gone: take the other, turned.
        if (right == Vector3.Zero && forward != Vector3.Zero)
        {
            right = Vector3.Cross(Vector3.UnitY, forward);
        }
        if (forward == Vector3.Zero && right != Vector3.Zero)
        {
            forward = Vector3.Cross(right, Vector3.UnitY);
        }
        if (right == Vector3.Zero)
        {
            right = Vector3.UnitX;
            forward = Vector3.UnitZ;
        }
        var centre = car.Position;
        Span<Vector3> spots =
        [
            centre - exitSideDistance * right,
            centre + exitSideDistance * right,
            centre - 3.2f * forward,
            centre + 3.2f * forward,
        ];
        var groundMask = LayerMask.Of(Layers.Default).Value | LayerMask.Of(Layers.Ground).Value;
        var blockMask = groundMask | LayerMask.Of(Layers.RCC).Value;
        Vector3? free = null;
        Vector3? withGround = null;
        foreach (var spot in spots)
        {
            // From above the spot: the car stands on the ground, so a ray from its height starts in the surface and misses it.
            if (!physics.Raycast(spot + Vector3.UnitY, -Vector3.UnitY, 6f, groundMask))
            {
                continue;
            }
            withGround ??= spot;
            if (!Blocked(physics, spot, blockMask))
            {
                free = spot;
                break;
            }
        }
        // Every side blocked: the first side with ground after all (the driver's side when it has some), else the roof.
        var chosen = free ?? withGround ?? centre + Vector3.UnitY * 2.5f;
        if (physics.Raycast(chosen + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, float.PositiveInfinity, LayerMask.All.Without(Layers.CharacterController).Without(Layers.Ragdoll)))
        {
            chosen = hit.Point;
        }
        var facing = Mathx.LookRotation(forward);
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.DisableImmediately();
            rig.Teleport(chosen, facing);
            rig.SwitchToActiveMode();
        }
        PlaceBody(chosen, facing);
        if (CurrentCameraController is { } camera)
        {
            camera.x = Mathx.SignedAngle(Vector3.UnitZ, forward, Vector3.UnitY);
            UpdateCameraTransformImmediate();
        }
    }

    /// <summary>Puts the player at <paramref name="position"/> facing <paramref name="rotation"/>, ragdoll and camera along.</summary>
    public void TeleportTo(Vector3 position, Quaternion rotation)
    {
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.DisableImmediately();
            rig.Teleport(position, rotation);
            rig.SwitchToActiveMode();
        }
        PlaceBody(position, rotation);
        if (CurrentCameraController is { } camera)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            camera.x = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        }
        UpdateCameraTransformImmediate();
    }

    private bool Blocked(PhysicsWorld physics, Vector3 spot, int mask)
    {
        var radius = capsuleCollider?.Radius ?? CharacterRigBuilder.CapsuleRadius;
        var height = capsuleCollider?.Height ?? 1.8f;
        return physics.CheckCapsule(spot + Vector3.UnitY * (radius + 0.05f), spot + Vector3.UnitY * (height - radius), radius, mask);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private void PlaceBody(Vector3 position, Quaternion rotation)
    {
        var body = cachedTransform ?? Transform;
        body.SetPositionAndRotation(position, rotation);
        if (playerRigidbody is { IsAlive: true } rb)
        {
            rb.Teleport(position, rotation);
            rb.Velocity = Vector3.Zero;
        }
    }
}
