using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Characters;

/// <summary>
/// The visible body of a character: its bone transforms (named after <see cref="HumanoidBone"/>) and the body whose
/// part meshes ride on them. Changing <see cref="Body"/> re-dresses the character at once (the player's skins).
/// </summary>
public sealed class CharacterModel : Component
{
    public const string PartSuffix = " Part";

    private CharacterBody? body;
    private CharacterPartBatcher? batcher;
    private Animator? animator;

    /// <summary>One transform per <see cref="HumanoidBone"/>, in skeleton order.</summary>
    public Transform?[] Bones { get; set; } = [];

    public CharacterRenderMode RenderMode { get; set; } = CharacterRenderMode.Instanced;

    public CharacterBody? Body
    {
        get => body;
        set
        {
            body = value;
            if (RenderMode == CharacterRenderMode.PerBone)
            {
                ApplyPerBoneMeshes();
            }
            else if (IsActiveAndEnabled)
            {
                batcher?.Prepare(body);
            }
        }
    }

    /// <summary>Whether an enabled camera saw the character in the last drawn frame; starts false.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The animator on the same object, which is told when the character is seen.</summary>
    public Animator? Animator => animator;

    public Transform? Bone(HumanoidBone bone) => (int)bone < Bones.Length ? Bones[(int)bone] : null;

    protected override void OnEnable()
    {
        animator = SceneObject.GetComponent<Animator>();
        batcher = App.GetSystem<CharacterPartBatcher>();
        batcher.Register(this);
    }

    protected override void OnDisable()
    {
        batcher?.Unregister(this);
        IsVisible = false;
    }

    /// <summary>Points the per-bone part renderers (made by the factory) at the current body's meshes.</summary>
    private void ApplyPerBoneMeshes()
    {
        for (var i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            if (bone is null)
            {
                continue;
            }
            var part = bone.Find(bone.Name + PartSuffix);
            if (part?.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Mesh = body is not null && i < body.BoneMeshes.Count ? body.BoneMeshes[i] : null;
            }
        }
    }
}
