/*
 * Builds the characters and hosts that the player tests share. Host resets the character services,
 * adds a street and then runs the test's own build callback, so tests install their services after
 * calling it. Character assembles the hierarchy from the root down: bones first, then the optional
 * animator and ragdoll, and last the movement and health components that complete the
 * CharacterBase.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>A character put together the way templates are: root, character node with bare bones, rig beside it.</summary>
internal static class CharacterScenes
{
    /// <summary>
    /// Building the clips is left until the first animated character needs them, and that one set
    /// is then shared by the rest.
    /// </summary>
    private static readonly Lazy<HumanoidClips> Clips = new(() => new HumanoidClips(HumanoidProportions.Default));

    public static SceneObject Ground()
    {
        var ground = new SceneObject("Street") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0, where characters
        // placed at height 0 stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        return ground;
    }

    /// <summary>A character root at <paramref name="position"/>; with <paramref name="ragdoll"/> it carries the rig.</summary>
    public static CharacterBase Character(Vector3 position, bool ragdoll = true, string tag = "Pedestrian", float maxHealth = 100f,
        bool animated = false)
    {
        var root = new SceneObject("Pedestrian") { Tag = tag };
        root.Transform.Position = position;
        var node = new SceneObject("Character");
        // With keepWorld false the node keeps its local offset of zero and lands on the root
        // wherever that was placed; the model is attached the same way.
        node.Transform.SetParent(root.Transform, keepWorld: false);
        var model = new SceneObject("Model");
        model.Transform.SetParent(node.Transform, keepWorld: false);
        RagdollBuilder.BuildBones(model.Transform, HumanoidProportions.Default);
        if (animated)
        {
            var clips = Clips.Value;
            var animator = model.AddComponent<Animator>();
            animator.Skeleton = clips.Skeleton;
            animator.Controller = HumanoidControllers.Pedestrian(clips);
            // The bones are looked up by name in the skeleton's order, because the animator
            // matches the two lists by index. The bones must therefore exist already.
            animator.Bones = clips.Skeleton.Names.Select(n => model.Transform.FindDeep(n)).ToArray();
        }
        if (ragdoll)
        {
            CharacterRigBuilder.AddRagdoll(root, HumanoidProportions.Default);
        }
        var character = CharacterRigBuilder.AddMovement<CharacterBase>(root, HumanoidProportions.Default, CharacterTypes.Pedestrian)!;
        // Maximum and current health are set together, so a character given a maximum of 20 starts
        // at full health.
        character.characterHealth!.maxHealth = maxHealth;
        character.characterHealth.currentHealth = maxHealth;
        return character;
    }

    public static GameHost Host(Action<Scene> build)
    {
        CharacterServices.Init();
        return CoreFixture.Host(scene =>
        {
            Ground();
            build(scene);
        });
    }
}
