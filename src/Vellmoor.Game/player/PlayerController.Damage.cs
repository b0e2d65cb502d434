/*
 * Handles the player being hurt, dying and coming back. A hit is announced and may play a cry;
 * death makes the ragdoll collapse and, after a delay, calls the owner's PlayerDied. Resurrect
 * then places the body, camera and ragdoll at one spot and restores the health.
 */
using System.Numerics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>Seconds from the collapse to the game-over sequence.</summary>
    public const float playerDiedDelaySeconds = 1f;

    protected override void OnCharacterTookDamage(float damage, DamageSource source)
    {
        base.OnCharacterTookDamage(damage, source);
        GlobalHub.Post(Messages.PlayerTookDamage);
        var clips = IsMale ? maleHurtClips : femaleHurtClips;
        // Silent when the health is missing or already dead, or when the clip list is empty and
        // has no index to draw.
        if (clips.Count > 0 && playerAudioSource is { IsAlive: true } audio && characterHealth is { IsDead: false })
        {
            audio.PlayOneShot(clips[Random.Range(0, clips.Count)]);
        }
    }

    protected override void OnCharacterDied(DamageSource source)
    {
        base.OnCharacterDied(source);
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.Kill(new KillSettings(Duration: 2f, DeadMuscleWeight: 0f, DeadMuscleDamper: 0f, MaxFreezeSqrVelocity: 0f,
                FreezePermanently: false, EnableAngularLimits: false, EnableInternalCollisions: false));
        }
        // Checked now, not when the delay ends: an owner that already counts the player as dead
        // gets no call.
        if (CharacterServices.Owner is { IsPlayerAlive: true } owner)
        {
            Invoke(owner.PlayerDied, playerDiedDelaySeconds);
        }
    }

    /// <summary>Brings the player back at the respawn point, at full health and briefly invincible.</summary>
    public void Resurrect()
    {
        MakeInvincible(invincibilitySeconds);
        // Without a respawn point the player rises where its body stands, with identity rotation.
        var position = playerRespawnPoint?.Position ?? (cachedTransform ?? Transform).Position;
        var rotation = playerRespawnPoint?.Rotation ?? Quaternion.Identity;
        PlaceBody(position, rotation);
        if (CurrentCameraController is { } camera)
        {
            camera.x = 0f;
        }
        UpdateCameraTransformImmediate();
        characterHealth?.Resurrect();
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.Resurrect();
            rig.DisableImmediately();
            rig.Teleport(position, rotation);
            Invoke(() =>
            {
                // The rig may be destroyed or deactivated during the 0.1 s wait, so it is checked
                // again.
                if (ragdollRig is { IsAlive: true } r && r.SceneObject.ActiveInHierarchy)
                {
                    r.SwitchToActiveMode();
                }
            }, 0.1f);
        }
    }
}
