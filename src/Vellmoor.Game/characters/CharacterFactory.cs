using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Builds character templates from the catalogue: a root object tagged with the kind's name, and under it the
/// character node "Model" carrying the <see cref="Animator"/> (with the kind's controller and its bones wired), the
/// <see cref="CharacterModel"/> that draws the body, and the bone hierarchy named after <see cref="HumanoidBone"/>.
/// The player's template also gets its attachment points. With <c>physical</c> the ragdoll rig goes beside the node
/// and the node becomes the moving body (capsule, mover, health, character component). Bodies (meshes, clips,
/// controllers) are made once per body and colour set and shared.
/// </summary>
public sealed class CharacterFactory
{
    public const string ModelName = "Model";

    private readonly Dictionary<(CharacterKind, int, int), CharacterBody> bodies = new();
    private readonly Dictionary<(CharacterKind, int), (HumanoidClips Clips, AnimatorController Controller)> rigs = new();

    public CharacterFactory(CharacterCatalogue catalogue)
    {
        Catalogue = catalogue;
    }

    public CharacterCatalogue Catalogue { get; }

    public int BodyCount(CharacterKind kind) => Catalogue.Of(kind).Count;

    public int ColourSetCount(CharacterKind kind, int bodyIndex) =>
        Catalogue.Of(kind)[Math.Clamp(bodyIndex, 0, Catalogue.Of(kind).Count - 1)].ColourSets.Count;

    /// <summary>
    /// The built body; an index out of range is logged and wrapped into range, so a stale saved choice or a
    /// shortened catalogue still gives a character.
    /// </summary>
    public CharacterBody Body(CharacterKind kind, int bodyIndex, int colourSetIndex = 0)
    {
        var list = Catalogue.Of(kind);
        if (bodyIndex < 0 || bodyIndex >= list.Count)
        {
            Log.Warning($"No {kind} body {bodyIndex} (there are {list.Count}); using body {Wrap(bodyIndex, list.Count)}.");
            bodyIndex = Wrap(bodyIndex, list.Count);
        }
        var definition = list[bodyIndex];
        if (colourSetIndex < 0 || colourSetIndex >= definition.ColourSets.Count)
        {
            Log.Warning($"{kind} body \"{definition.Name}\" has no colour set {colourSetIndex}; using {Wrap(colourSetIndex, definition.ColourSets.Count)}.");
            colourSetIndex = Wrap(colourSetIndex, definition.ColourSets.Count);
        }
        var key = (kind, bodyIndex, colourSetIndex);
        if (!bodies.TryGetValue(key, out var body))
        {
            var (clips, _) = Rig(kind, bodyIndex);
            var meshes = CharacterMeshBuilder.Build(definition, definition.ColourSets[colourSetIndex], clips.Proportions);
            body = new CharacterBody(kind, bodyIndex, colourSetIndex, definition, clips, meshes);
            bodies[key] = body;
        }
        return body;
    }

    /// <summary>The animation controller a kind plays, made for one body's proportions.</summary>
    public AnimatorController Controller(CharacterKind kind, int bodyIndex) => Rig(kind, Wrap(bodyIndex, BodyCount(kind))).Controller;

    public static AnimatorController ControllerFor(CharacterKind kind, HumanoidClips clips) => kind switch
    {
        CharacterKind.Zombie => HumanoidControllers.Zombie(clips),
        CharacterKind.Player => HumanoidControllers.Player(clips),
        _ => HumanoidControllers.Pedestrian(clips),
    };

    /// <summary>A detached template of one character, ready for <c>Instantiate</c>.</summary>
    public SceneObject CreateTemplate(CharacterKind kind, int bodyIndex, int colourSetIndex = 0,
        CharacterRenderMode renderMode = CharacterRenderMode.Instanced, bool physical = false)
    {
        var body = Body(kind, bodyIndex, colourSetIndex);
        var root = SceneObject.Template(kind.ToString());
        root.Tag = kind.ToString();
        var model = SceneObject.Template(ModelName);
        model.Transform.SetParent(root.Transform, keepWorld: false);
        var bones = BuildBones(body.Skeleton, model.Transform, renderMode == CharacterRenderMode.PerBone ? body : null);

        var characterModel = model.AddComponent<CharacterModel>();
        characterModel.RenderMode = renderMode;
        characterModel.Bones = bones;
        characterModel.Body = body;

        var animator = model.AddComponent<Animator>();
        animator.Skeleton = body.Skeleton;
        animator.Controller = Rig(kind, body.BodyIndex).Controller;
        animator.Bones = bones;

        if (kind == CharacterKind.Player)
        {
            AddAttachmentPoints(root, bones, body.Proportions);
        }
        // Where the sun casts no shadow (a low quality), a soft patch still shows where the figure stands.
        root.AddComponent<BlobShadow>();
        if (physical)
        {
            AddRig<CharacterBase>(root, body);
        }
        return root;
    }

    /// <summary>
    /// Adds the ragdoll rig and the movement parts to a template from <see cref="CreateTemplate"/>, with
    /// <typeparamref name="T"/> as the character component; returns it, or null when the template has no model.
    /// </summary>
    public static T? AddRig<T>(SceneObject template, CharacterBody body) where T : CharacterBase, new()
    {
        CharacterRigBuilder.AddRagdoll(template, body.Proportions);
        var character = CharacterRigBuilder.AddMovement<T>(template, body.Proportions, body.Kind switch
        {
            CharacterKind.Zombie => CharacterTypes.Zombie,
            CharacterKind.Player => CharacterTypes.Player,
            _ => CharacterTypes.Pedestrian,
        });
        if (character is not null)
        {
            character.skinnedMeshRenderer = character.SceneObject.GetComponent<CharacterModel>();
        }
        return character;
    }

    private (HumanoidClips Clips, AnimatorController Controller) Rig(CharacterKind kind, int bodyIndex)
    {
        if (!rigs.TryGetValue((kind, bodyIndex), out var rig))
        {
            var clips = new HumanoidClips(CharacterMeshBuilder.ProportionsFor(Catalogue.Of(kind)[bodyIndex]));
            rig = (clips, ControllerFor(kind, clips));
            rigs[(kind, bodyIndex)] = rig;
        }
        return rig;
    }

    private static Transform?[] BuildBones(Skeleton skeleton, Transform model, CharacterBody? perBone)
    {
        var bones = new Transform?[skeleton.Count];
        for (var i = 0; i < skeleton.Count; i++)
        {
            var bone = SceneObject.Template(skeleton.Names[i]);
            var parent = skeleton.Parents[i] < 0 ? model : bones[skeleton.Parents[i]]!;
            bone.Transform.SetParent(parent, keepWorld: false);
            bone.Transform.SetLocalPositionAndRotation(skeleton.BindPositions[i], skeleton.BindRotations[i]);
            bones[i] = bone.Transform;
            if (perBone?.BoneMeshes[i] is { } mesh)
            {
                var part = SceneObject.Template(skeleton.Names[i] + CharacterModel.PartSuffix);
                part.Transform.SetParent(bone.Transform, keepWorld: false);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = CharacterBody.SharedMaterial;
            }
        }
        return bones;
    }

    private static void AddAttachmentPoints(SceneObject root, Transform?[] bones, HumanoidProportions p)
    {
        var hs = p.HeadHeight / 0.24f;
        Transform Point(string name, HumanoidBone bone, Vector3 at)
        {
            var point = SceneObject.Template(name);
            point.Transform.SetParent(bones[(int)bone]!, keepWorld: false);
            point.Transform.LocalPosition = at;
            return point.Transform;
        }
        var points = root.AddComponent<CharacterAttachmentPoints>();
        points.sizeScale = hs;
        points.headBone = bones[(int)HumanoidBone.Head];
        points.hatPt = Point(nameof(points.hatPt), HumanoidBone.Head, new Vector3(0f, 0.2f * hs, -0.01f * hs));
        points.hairPt = Point(nameof(points.hairPt), HumanoidBone.Head, new Vector3(0f, 0.13f * hs, -0.01f * hs));
        points.facialHairPt = Point(nameof(points.facialHairPt), HumanoidBone.Head, new Vector3(0f, 0.05f * hs, 0.09f * hs));
        points.maskPt = Point(nameof(points.maskPt), HumanoidBone.Head, new Vector3(0f, 0.11f * hs, 0.11f * hs));
        points.backPt = Point(nameof(points.backPt), HumanoidBone.Chest, new Vector3(0f, 0.08f * hs, -0.13f * hs));
        points.weaponPt = Point(nameof(points.weaponPt), HumanoidBone.RightHand, new Vector3(0f, -0.08f * hs, 0.02f * hs));
    }

    private static int Wrap(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;
}
