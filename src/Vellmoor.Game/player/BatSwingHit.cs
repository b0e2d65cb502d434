using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

/// <summary>
/// The bat's blow. A swung bat also hurts through the ragdoll's contact damage, but only when the contact is hard enough
/// (a limb brushed at the end of the arc, or a contact the solver resolved softly, deals nothing), so a swing that
/// visibly goes through someone could leave them unhurt. While the swing's window is open this looks each physics step
/// along the bat's enlarged collider for the limbs of others, and the first limb of each character it meets in the
/// swing takes one blow: the limb is unpinned and pushed along the bat's way, and the character takes
/// <see cref="swingDamage"/> as a contact with the player's body (the source the bat's contacts carry too).
/// </summary>
public sealed class BatSwingHit : Component
{
    /// <summary>Limbs looked at a step: a few characters' worth, so a crowd is never cut off at random.</summary>
    public const int maxColliders = 64;

    public HeldProp? prop;
    public float swingDamage = 25f;
    public float swingUnpin = 0.8f;

    /// <summary>Newton-seconds of push on the struck limb.</summary>
    public float swingForce = 25f;

    /// <summary>Metres beyond the bat's collider a limb still counts as struck: a blow that visibly grazes someone lands.</summary>
    public float reachPadding = 0.12f;

    private Collider[] overlaps = new Collider[maxColliders];
    private readonly HashSet<Transform> struckThisSwing = [];
    private bool swinging;
    private Vector3 lastTip;

    /// <summary>Characters struck in the current swing (by their root).</summary>
    public int StruckThisSwing => struckThisSwing.Count;

    protected override void OnCloned(CloneMap map)
    {
        overlaps = new Collider[maxColliders];
        struckThisSwing.Clear();
        swinging = false;
    }

    protected override void OnDisable()
    {
        struckThisSwing.Clear();
        swinging = false;
    }

    protected override void FixedUpdate()
    {
        if (prop is not { IsHeld: true, InAction: true, capsuleCollider: { } bat })
        {
            swinging = false;
            return;
        }
        var (grip, tip) = Ends(bat);
        if (!swinging)
        {
            // A new swing: everybody may be struck once again.
            swinging = true;
            struckThisSwing.Clear();
            lastTip = tip;
        }
        var way = tip - lastTip;
        lastTip = tip;
        var physics = App.GetSystem<PhysicsWorld>();
        var count = physics.OverlapCapsule(grip, tip, bat.Radius + reachPadding, overlaps, LayerMask.Of(Layers.Ragdoll));
        var ownRoot = prop.Transform.Root;
        for (var i = 0; i < count; i++)
        {
            var collider = overlaps[i];
            overlaps[i] = null!;
            if (collider is not { IsAlive: true } || collider.Transform.Root is not { } root || root == ownRoot
                || !struckThisSwing.Add(root))
            {
                continue;
            }
            var at = collider.Transform.Position;
            var push = way.LengthSquared() > 1e-8f ? Vector3.Normalize(way) : Mathx.NormalizedOrZero(at - grip);
            if (collider.AttachedRigidbody?.SceneObject.GetComponent<MuscleHitReceiver>() is { } receiver)
            {
                receiver.Hit(swingUnpin, push * swingForce, at);
            }
            if (root.SceneObject.GetComponentInChildren<CharacterHealth>() is { } health)
            {
                health.TakeDamage(swingDamage, DamageSource.CollisionWithPlayer);
            }
        }
    }

    /// <summary>The two ends of the bat's capsule's core, in the world.</summary>
    private static (Vector3 Grip, Vector3 Tip) Ends(CapsuleCollider bat)
    {
        var axis = bat.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var half = MathF.Max(0f, bat.Height * 0.5f - bat.Radius);
        var t = bat.Transform;
        return (t.TransformPoint(bat.Center - axis * half), t.TransformPoint(bat.Center + axis * half));
    }
}
