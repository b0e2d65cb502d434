using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.World.Characters;

/// <summary>
/// Keeps a standing character's body upright until something strikes it hard enough, then frees its rotation so
/// the body tips over as one piece and plays the hit reaction. A stand-in for the jointed ragdoll in scenes that
/// have none.
/// </summary>
public sealed class ToppleOnImpact : Component
{
    private Rigidbody? body;

    /// <summary>Impulse (N·s) that knocks the character over.</summary>
    public float ImpulseThreshold { get; set; } = 25f;

    /// <summary>Closing speed (m/s) of a striking body that knocks the character over whatever the impulse.</summary>
    public float SpeedThreshold { get; set; } = 2f;

    public bool Toppled { get; private set; }

    protected override void Start()
    {
        body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.FreezeRotation = true;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Strike(collision);

    protected override void OnCollisionStay(Collision collision) => Strike(collision);

    private void Strike(Collision collision)
    {
        if (Toppled || body is null || collision.Rigidbody is null
            || (collision.Impulse.Length() < ImpulseThreshold && collision.RelativeVelocity.Length() < SpeedThreshold))
        {
            return;
        }
        Toppled = true;
        body.FreezeRotation = false;
        var animator = SceneObject.GetComponent<Animator>();
        if (animator is not null && animator.HasState(0, Animator.StringToHash(HumanoidClips.HitBack)))
        {
            animator.CrossFadeInFixedTime(HumanoidClips.HitBack, 0.05f);
        }
    }
}
