using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerController
{
    private HeldProp? PropFor(PropType propType)
    {
        foreach (var prop in props)
        {
            if (prop is { IsAlive: true } && prop.CustomPropType == propType)
            {
                return prop;
            }
        }
        return null;
    }

    /// <summary>Equips and owns a prop (a purchase or a weapon pickup); the player is invincible for a moment.</summary>
    public void EquipProp(PropType propType)
    {
        if (propType == PropType.None)
        {
            return;
        }
        if (PropFor(propType) is not { } prop)
        {
            Log.Error($"PlayerController: the player has no prop of type {propType}; nothing equipped.");
            return;
        }
        PlayerPersistentData.AddOwnedPropType(propType);
        Hold(prop);
        Log.Info($"The player takes the {propType} in hand.");
        MakeInvincible(invincibilitySeconds);
        GlobalHub.Post<HeldProp?>(Messages.PlayerChangedProp, prop);
    }

    private void Hold(HeldProp prop)
    {
        prop.SceneObject.SetActive(true);
        if (playerMovementController?.propMuscle is { IsAlive: true } hand)
        {
            hand.CurrentProp = prop;
        }
        CurrentGun = prop.SceneObject.GetComponent<Gun>();
        if (CurrentGun is { } gun)
        {
            gun.PlayerMuscle = rightHandMuscle;
        }
    }

    /// <summary>Cycles to the next owned prop in prop-type order, empty hands after the last (only while balanced).</summary>
    public void ChangeWeapon()
    {
        if (!HasBalance)
        {
            return;
        }
        var c = (int)CurrentPropType;
        for (var i = 1; i < propTypeEnumValueCount; i++)
        {
            var candidate = (PropType)((c + i) % propTypeEnumValueCount);
            if (candidate == PropType.None)
            {
                RemoveWeapon();
                return;
            }
            if (!PlayerPersistentData.OwnedPropTypes.Contains(candidate) || PropFor(candidate) is not { } prop)
            {
                continue;
            }
            Hold(prop);
            GlobalHub.Post<HeldProp?>(Messages.PlayerChangedProp, prop);
            return;
        }
    }

    /// <summary>Empties the hand.</summary>
    public void RemoveWeapon()
    {
        if (CurrentPropType == PropType.None)
        {
            return;
        }
        if (playerMovementController?.propMuscle is { IsAlive: true } hand)
        {
            hand.CurrentProp = null;
        }
        CurrentGun = null;
        GlobalHub.Post<HeldProp?>(Messages.PlayerChangedProp, null);
    }

    /// <summary>The throw animation's release: a grenade leaves the hand along the player's and the camera's forward.</summary>
    private void OnThrow()
    {
        if (CurrentPropType != PropType.Grenade || PlayerPersistentData.PlayerGrenade <= 0 || grenadeThrowablePrefab is null
            || CurrentProp is not { } held)
        {
            return;
        }
        var grenade = App.Instantiate(grenadeThrowablePrefab, held.Transform.Position, held.Transform.Rotation);
        Log.Info($"The player throws a grenade from {held.Transform.Position}.");
        var cameraForward = CurrentCameraController?.Transform.Forward ?? Vector3.Zero;
        var sum = (cachedTransform ?? Transform).Forward + cameraForward;
        var direction = sum.Length() > 1e-5f ? Vector3.Normalize(sum) : Vector3.Zero;
        if (grenade.GetComponent<Rigidbody>() is { } body)
        {
            // The impulse from rest, given as the velocity it makes: a body made this frame joins the world only at
            // the next step, and an impulse before that would be lost.
            body.Velocity = direction * grenadeThrowForce / MathF.Max(0.01f, body.Mass);
        }
        if (grenade.GetComponentInChildren<Collider>() is { } collider)
        {
            var physics = App.GetSystem<PhysicsWorld>();
            if (rightHandRigidbody?.SceneObject.GetComponent<Collider>() is { } hand)
            {
                physics.IgnoreCollision(collider, hand);
            }
            if (held.capsuleCollider is { } propCollider)
            {
                physics.IgnoreCollision(collider, propCollider);
            }
            // Released inside the body's own capsule, it must fly out of it, not bounce off it.
            if (capsuleCollider is { } capsule)
            {
                physics.IgnoreCollision(collider, capsule);
            }
        }
        PlayerPersistentData.PlayerGrenade--;
        if (PlayerPersistentData.PlayerGrenade <= 0)
        {
            PlayerPersistentData.RemoveOwnedPropType(PropType.Grenade);
            RemoveWeapon();
        }
    }
}
