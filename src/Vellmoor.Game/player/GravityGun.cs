using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Player;

/// <summary>
/// An attractor: every physics step it wakes the pedestrians and zombies within <see cref="radius"/> and pulls every
/// loose body there towards itself, harder the closer it is. Nothing in the game places one; it works wherever a scene
/// does.
/// </summary>
public sealed class GravityGun : Component
{
    public float radius = 8f;
    public float forceFactor = 30f;
    private readonly Collider[] colliders = new Collider[100];

    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        var physics = App.GetSystem<PhysicsWorld>();
        var count = physics.OverlapSphere(position, radius, colliders, LayerMask.All, TriggerRule.Collide);
        var dt = Time.FixedDeltaTime;
        for (var i = 0; i < count; i++)
        {
            var collider = colliders[i];
            colliders[i] = null!;
            if (collider is not { IsAlive: true })
            {
                continue;
            }
            var root = collider.Transform.Root.SceneObject;
            if ((root.CompareTag("Pedestrian") || root.CompareTag("Zombie")) && root.GetComponentInChildren<CharacterBase>() is { } character)
            {
                character.TrySetSimple(false);
            }
            if (collider.AttachedRigidbody is not { IsKinematic: false } body)
            {
                continue;
            }
            var offset = position - body.Position;
            var d = offset.Length();
            if (d > 1e-5f)
            {
                body.AddForce(offset / d * (body.Mass * forceFactor * dt / d), ForceMode.Force);
            }
        }
    }
}
