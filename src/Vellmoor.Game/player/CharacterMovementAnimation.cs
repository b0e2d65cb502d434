using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Player;

/// <summary>
/// Feeds the mover's smoothed forward speed to the animation's "Forward" parameter (and the playback speed), only
/// when it changes, and hands the animation's root motion back to the mover.
/// </summary>
public sealed class CharacterMovementAnimation : Component
{
    public static readonly int ForwardParameter = Animator.StringToHash("Forward");

    public PuppetCharacterMover? puppetCharacterMover;
    public Animator? animator;
    public float animSpeedMultiplier = 1f;
    private float lastMoveDirectionZ = float.MaxValue;

    protected override void OnEnable()
    {
        if (animator is { IsAlive: true } a)
        {
            a.RootMotionHandler = OnAnimatorMove;
        }
    }

    protected override void OnDisable()
    {
        // Without this component the animation must not move the character by itself either.
        if (animator is { IsAlive: true } a)
        {
            a.RootMotionHandler = null;
            a.ApplyRootMotion = false;
        }
    }

    protected override void OnCloned(CloneMap map) => lastMoveDirectionZ = float.MaxValue;

    protected override void Update()
    {
        if (puppetCharacterMover is not { IsAlive: true } mover || animator is not { IsAlive: true } a)
        {
            return;
        }
        var forward = mover.moveDirection.Z;
        if (forward == lastMoveDirectionZ)
        {
            return;
        }
        a.SetFloat(ForwardParameter, forward);
        a.Speed = animSpeedMultiplier * MathF.Max(1f, forward);
        lastMoveDirectionZ = forward;
    }

    private void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        if (puppetCharacterMover is { IsAlive: true } mover)
        {
            mover.Move(deltaPosition, deltaRotation);
        }
    }
}
