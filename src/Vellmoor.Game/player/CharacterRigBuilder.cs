using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;

namespace Vellmoor.Game.Player;

/// <summary>
/// Puts the physical parts on a character template. A character template is a root object (tagged "Player",
/// "Pedestrian" or "Zombie") with one child, the character node, that holds the model: the animated bones named after
/// <see cref="HumanoidBone"/> (Hips, Spine, …) and the model's <see cref="Animator"/>. <see cref="AddRagdoll"/> adds the
/// rig beside the character node; <see cref="AddMovement{T}"/> makes the character node the moving body (capsule on
/// "CharacterController", mover, health, movement animation) with the character component <typeparamref name="T"/>.
/// </summary>
public static class CharacterRigBuilder
{
    public const float CapsuleRadius = 0.3f;

    /// <summary>The child of <paramref name="root"/> that holds the animated "Hips" bone, or null.</summary>
    public static SceneObject? FindCharacterNode(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.Name == nameof(HumanoidBone.Hips) || child.FindDeep(nameof(HumanoidBone.Hips)) is not null)
            {
                return child.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Adds the ragdoll rig (as a child "Ragdoll" of <paramref name="root"/>) bound to the character node's bones.</summary>
    public static RagdollRig? AddRagdoll(SceneObject root, HumanoidProportions proportions)
    {
        if (FindCharacterNode(root) is not { } node)
        {
            Log.Error($"CharacterRigBuilder: '{root.Name}' has no child holding a \"Hips\" bone; no ragdoll added.");
            return null;
        }
        var rigObject = root.Scene is null ? SceneObject.Template(RagdollBuilder.RigName) : new SceneObject(RagdollBuilder.RigName);
        rigObject.Transform.SetParent(root.Transform, keepWorld: false);
        rigObject.Transform.SetLocalPositionAndRotation(node.Transform.LocalPosition, node.Transform.LocalRotation);
        var rig = RagdollBuilder.Build(rigObject, proportions, node.Transform, layer: Math.Max(0, LayerMask.NameToLayer("Ragdoll")));
        var ground = LayerMask.NameToLayer("Ground");
        if (rig.Balance is { } balance)
        {
            // Stepping, landing and lying on the street never knock anyone over; everything else may.
            balance.CollisionLayers = LayerMask.All.Without(ground);
            balance.GroundLayers = LayerMask.GetMask("Ground", "Default");
        }
        if (rig.Fall is { } fall)
        {
            fall.GroundLayers = LayerMask.GetMask("Ground", "Default");
        }
        return rig;
    }

    /// <summary>
    /// Makes the character node the moving body and adds <typeparamref name="T"/> with its mover, health and movement
    /// animation, wired to the rig (call <see cref="AddRagdoll"/> first for a ragdoll character).
    /// </summary>
    public static T? AddMovement<T>(SceneObject root, HumanoidProportions proportions, CharacterTypes type) where T : CharacterBase, new()
    {
        if (FindCharacterNode(root) is not { } node)
        {
            Log.Error($"CharacterRigBuilder: '{root.Name}' has no child holding a \"Hips\" bone; no movement added.");
            return null;
        }
        node.Layer = Math.Max(0, LayerMask.NameToLayer("CharacterController"));
        var height = proportions.HipHeight + proportions.SpineLength + proportions.ChestLength + proportions.NeckLength
                     + proportions.HeadHeight + 0.08f * proportions.HeadHeight / 0.24f;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var body = node.AddComponent<Rigidbody>();
        body.Mass = 70f;
        var rig = root.GetComponentInChildren<RagdollRig>(includeInactive: true);
        var animator = node.GetComponentInChildren<Animator>(includeInactive: true);

        var mover = node.AddComponent<PuppetCharacterMover>();
        mover.rb = body;
        mover.capsule = capsule;
        mover.balanceBehaviour = rig?.Balance;

        var health = node.AddComponent<CharacterHealth>();
        var character = node.AddComponent<T>();
        character.characterType = type;
        character.ragdollRig = rig;
        character.balanceBehaviour = rig?.Balance;
        character.fallBehaviour = rig?.Fall;
        character.animator = animator;
        character.mover = mover;
        character.characterHealth = health;
        health.characterBase = character;
        mover.characterBase = character;

        if (animator is not null)
        {
            var animation = animator.SceneObject.AddComponent<CharacterMovementAnimation>();
            animation.animator = animator;
            animation.puppetCharacterMover = mover;
        }
        return character;
    }
}
