using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

/// <summary>
/// A thrown hand grenade: after its fuse it explodes, knocking down and hurting whatever is within its radius (less
/// with distance, nothing at the rim), pushing loose bodies away, and leaves the explosion effect behind.
/// </summary>
public sealed class Grenade : Component
{
    /// <summary>Colliders one blast can reach; enough for a crowd of ragdolls (each has eleven).</summary>
    public const int blastColliderCapacity = 384;

    private static Collider[] colliders = new Collider[blastColliderCapacity];

    public float explosionDelay = 3f;
    public float grenadeDamage = 60f;
    public float explosionForce = 40f;
    public float explosionImpactUnpin = 1f;
    public float explosionRadius = 6f;
    public float explosionForceMultiplier = 4f;
    public float massThreshold = 50f;
    public SceneObject? explosionEffect;
    public float timer;

    private readonly Dictionary<CharacterHealth, float> characterHealthAndDamageAmount = new(ReferenceEqualityComparer.Instance);
    private bool exploded;

    /// <summary>Makes the shared collider buffer (once when the game loads).</summary>
    public static void Init() => colliders = new Collider[blastColliderCapacity];

    protected override void OnCloned(CloneMap map)
    {
        characterHealthAndDamageAmount.Clear();
        exploded = false;
        timer = 0f;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= explosionDelay && !exploded)
        {
            Explode();
            App.Destroy(SceneObject);
        }
    }

    /// <summary>The blast at the grenade's position (the fuse calls it; tests may too).</summary>
    public void Explode()
    {
        exploded = true;
        var position = Transform.Position;
        Engine.Logging.Log.Info($"A grenade goes off at {position}.");
        if (explosionEffect is not null)
        {
            App.Instantiate(explosionEffect, position, Quaternion.Identity);
        }
        GlobalHub.Post(Messages.GrenadeExploded, position);
        var radius = MathF.Max(1e-3f, explosionRadius);
        foreach (var character in LiveCharacters.Of(App))
        {
            if (character is { IsAlive: true } && Vector3.DistanceSquared(character.Transform.Position, position) <= radius * radius)
            {
                character.TargetedByGun();
            }
        }
        characterHealthAndDamageAmount.Clear();
        var mask = LayerMask.All.Without(Layers.CharacterController).Without(Layers.Ground);
        var count = App.GetSystem<PhysicsWorld>().OverlapSphere(position, radius, colliders, mask);
        for (var i = 0; i < count; i++)
        {
            var collider = colliders[i];
            colliders[i] = null!;
            if (collider is not { IsAlive: true } || collider.AttachedRigidbody is not { } body)
            {
                continue;
            }
            var offset = collider.Transform.Position - position;
            var d = offset.Length();
            // A collider that only grazes the sphere lies farther than the radius: it gets nothing, never a pull.
            var falloff = Math.Clamp(1f - d / radius, 0f, 1f);
            if (falloff <= 0f)
            {
                continue;
            }
            var u = d > 1e-5f ? offset / d : Vector3.Zero;
            var f = falloff * explosionForce * (body.Mass > massThreshold ? explosionForceMultiplier : 1f);
            if (collider.SceneObject.Layer == Layers.Ragdoll)
            {
                if (body.SceneObject.GetComponent<MuscleHitReceiver>() is { } receiver)
                {
                    receiver.Hit(explosionImpactUnpin, u * f, collider.Transform.Position);
                }
                if (body.Transform.Root.SceneObject.GetComponentInChildren<CharacterHealth>() is { } health)
                {
                    characterHealthAndDamageAmount[health] = characterHealthAndDamageAmount.GetValueOrDefault(health) + grenadeDamage * falloff;
                }
            }
            else
            {
                LiveCharacters.BreakLodJoint(body);
                body.AddForce(u * f, ForceMode.Impulse);
            }
        }
        foreach (var (health, damage) in characterHealthAndDamageAmount)
        {
            if (health.IsAlive)
            {
                health.TakeDamage(damage, DamageSource.Grenade);
            }
        }
        characterHealthAndDamageAmount.Clear();
    }
}
