using System.Numerics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Watches a knocked-over (or dead) ragdoll while it is in the air: it is <see cref="IsFalling"/> while the hips drop
/// faster than <see cref="FallSpeed"/> with no ground within <see cref="GroundDistance"/>; meanwhile the muscles soften
/// to <see cref="FallMuscleWeightMultiplier"/> so the body lands loose, and they firm up again on landing
/// (<see cref="Landed"/>, with the fall's top speed in m/s). A balanced character is never falling.
/// </summary>
public sealed class FallBehaviour : RagdollBehaviour
{
    private float fastest;

    /// <summary>Raised when a fall ends, with the fastest speed of the hips during it in m/s.</summary>
    public event Action<float>? Landed;

    public bool IsFalling { get; private set; }

    /// <summary>Downward speed of the hips in m/s above which the body counts as falling.</summary>
    public float FallSpeed { get; set; } = 3f;

    /// <summary>Metres of free space below the hips that count as being in the air.</summary>
    public float GroundDistance { get; set; } = 0.6f;

    public float FallMuscleWeightMultiplier { get; set; } = 0.5f;

    public LayerMask GroundLayers { get; set; } = LayerMask.All;

    protected internal override void AfterStep(float dt)
    {
        var rig = Rig;
        if (rig is null || rig.Mode != RagdollMode.Active || rig.Muscles.Count == 0)
        {
            return;
        }
        var standing = rig.Balance is { State: BalanceState.Balanced } && rig.LifeState == RagdollLifeState.Alive;
        var hips = rig.Muscles[0];
        var falling = false;
        if (!standing && hips.Rigidbody is { } body && body.Velocity.Y < -FallSpeed)
        {
            var layers = GroundLayers.Without(hips.SceneObject.Layer);
            falling = !App.GetSystem<PhysicsWorld>().Raycast(hips.Position, -Vector3.UnitY, GroundDistance, layers);
        }
        if (falling)
        {
            fastest = MathF.Max(fastest, hips.Rigidbody?.Velocity.Length() ?? 0f);
        }
        if (falling == IsFalling)
        {
            return;
        }
        IsFalling = falling;
        foreach (var m in rig.Muscles)
        {
            m.MuscleWeightMultiplier = falling ? FallMuscleWeightMultiplier : 1f;
        }
        if (!falling)
        {
            var speed = fastest;
            fastest = 0f;
            Landed?.Invoke(speed);
        }
    }

    protected internal override void OnCloned(Vellmoor.Engine.Core.CloneMap map)
    {
        base.OnCloned(map);
        Landed = null;
        IsFalling = false;
    }
}
