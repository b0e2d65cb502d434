using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// A calm pedestrian that the player comes near, somewhere in front of it, now and then turns its head to look at the
/// player for a moment, then back to where it goes. The turn is laid over the animated pose after the animator ran,
/// split between neck and head and eased in and out, so nothing snaps; a body on its ragdoll is left to its muscles.
/// </summary>
public sealed class PedestrianGlance : Component
{
    /// <summary>Greatest turn of the head to either side, and up or down, in degrees.</summary>
    public const float MaxYawDegrees = 65f;

    public const float MaxPitchDegrees = 20f;

    /// <summary>The player must stand within this many degrees of where the pedestrian faces to be noticed.</summary>
    public const float NoticeDegrees = 100f;

    /// <summary>Share of the turn the neck takes; the head the rest.</summary>
    public const float NeckShare = 0.4f;

    /// <summary>How far the head is turned, per second, on the way to the player and back.</summary>
    public const float BlendPerSecond = 2.5f;

    /// <summary>Metres from the player's feet to the eyes a glance meets.</summary>
    public const float PlayerEyeHeight = 1.6f;

    public CharacterAi? characterAi;
    public Animator? animator;

    /// <summary>Metres within which the player is noticed.</summary>
    public float glanceDistance = 6f;

    /// <summary>Seconds one look lasts, and seconds before the next one (both drawn uniformly).</summary>
    public Vector2 glanceSecondsRange = new(1.5f, 3f);

    public Vector2 pauseSecondsRange = new(5f, 10f);

    private float weight;
    private float glanceEndTime = float.NegativeInfinity;
    private float nextGlanceTime;
    private bool turned;

    /// <summary>0 looking ahead, 1 looking at the player, between while turning.</summary>
    public float Weight => weight;

    /// <summary>Whether a look at the player is on now (the head may still be turning towards it).</summary>
    public bool Glancing => App.Time.GameTime < glanceEndTime;

    protected override void OnCloned(CloneMap map)
    {
        weight = 0f;
        glanceEndTime = float.NegativeInfinity;
        nextGlanceTime = 0f;
        turned = false;
    }

    protected override void OnDisable()
    {
        weight = 0f;
        glanceEndTime = float.NegativeInfinity;
        turned = false;
    }

    protected override void LateUpdate()
    {
        if (characterAi is not { IsAlive: true } self || animator is not { IsAlive: true, Bones: { } bones }
            || bones.Length <= (int)HumanoidBone.Head || bones[(int)HumanoidBone.Head] is not { } head
            || bones[(int)HumanoidBone.Neck] is not { } neck)
        {
            return;
        }
        if (self.IsPuppetActive)
        {
            // The muscles carry the body now; a later glance starts from ahead again.
            weight = 0f;
            turned = false;
            glanceEndTime = float.NegativeInfinity;
            return;
        }
        var now = App.Time.GameTime;
        var target = Noticed(self);
        if (target is null)
        {
            if (Glancing)
            {
                EndGlance(now);
            }
        }
        else if (!Glancing && now >= nextGlanceTime)
        {
            glanceEndTime = now + Random.Range(glanceSecondsRange.X, glanceSecondsRange.Y);
            nextGlanceTime = glanceEndTime + Random.Range(pauseSecondsRange.X, pauseSecondsRange.Y);
        }
        var wanted = Glancing && target is not null ? 1f : 0f;
        weight = Mathx.MoveTowards(weight, wanted, BlendPerSecond * App.Time.DeltaTime);
        if (weight <= 0f && !turned)
        {
            return;
        }
        // Start from the animated pose each frame, so the turn never adds up over frames the animator skipped.
        var pose = animator.CurrentPose;
        if (pose.Count > (int)HumanoidBone.Head)
        {
            neck.LocalRotation = pose.Rotations[(int)HumanoidBone.Neck];
            head.LocalRotation = pose.Rotations[(int)HumanoidBone.Head];
        }
        turned = false;
        if (weight <= 0f || (target ?? lastTarget) is not { } at || LookDirection(self.Transform, head.Position, at) is not { } look)
        {
            return;
        }
        var eased = weight * weight * (3f - 2f * weight);
        neck.Rotation = Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(head.Forward, look), eased * NeckShare) * neck.Rotation;
        head.Rotation = Quaternion.Slerp(Quaternion.Identity, Mathx.FromToRotation(head.Forward, look), eased) * head.Rotation;
        turned = true;
    }

    private Vector3? lastTarget;

    private void EndGlance(float now)
    {
        glanceEndTime = float.NegativeInfinity;
        nextGlanceTime = MathF.Max(nextGlanceTime, now + Random.Range(pauseSecondsRange.X, pauseSecondsRange.Y));
    }

    /// <summary>The player's eyes, when a calm pedestrian on its feet would notice them now; else null.</summary>
    private Vector3? Noticed(CharacterAi self)
    {
        if (self.charactersManager?.Player is not { IsActiveAndEnabled: true } player || CharacterServices.Owner is { IsPlayerAlive: false }
            || !self.HasBalance || self.characterHealth is { IsDead: true } || self.IsBeingAttackedByZombie || self.Frightened
            || self.MoveSpeed > (self.walkingSpeed + self.runningSpeed) * 0.5f)
        {
            return null;
        }
        var eyes = player.Transform.Position + new Vector3(0f, PlayerEyeHeight, 0f);
        var offset = eyes - self.Transform.Position;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        if (flat.LengthSquared() > glanceDistance * glanceDistance || flat.LengthSquared() < 0.04f)
        {
            return null;
        }
        var forward = self.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(flat)) < MathF.Cos(NoticeDegrees * Mathx.Deg2Rad))
        {
            return null;
        }
        lastTarget = eyes;
        return eyes;
    }

    /// <summary>Where the head should face to meet <paramref name="eyes"/>, held within the neck's reach of the body's front.</summary>
    internal static Vector3? LookDirection(Transform body, Vector3 headPosition, Vector3 eyes)
    {
        var local = Vector3.Transform(eyes - headPosition, Quaternion.Inverse(body.Rotation));
        var horizontal = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (horizontal < 1e-3f || !float.IsFinite(horizontal))
        {
            return null;
        }
        var yaw = Math.Clamp(MathF.Atan2(local.X, local.Z), -MaxYawDegrees * Mathx.Deg2Rad, MaxYawDegrees * Mathx.Deg2Rad);
        var pitch = Math.Clamp(MathF.Atan2(local.Y, horizontal), -MaxPitchDegrees * Mathx.Deg2Rad, MaxPitchDegrees * Mathx.Deg2Rad);
        var direction = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        return Vector3.Transform(direction, body.Rotation);
    }
}
