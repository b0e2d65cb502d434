using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Where worn and held items hang on a character. Hats, hair, facial hair and masks go on points under the head
/// bone, back items on <see cref="backPt"/> under the chest, and the held weapon on <see cref="weaponPt"/> in the
/// right hand. Each point is an empty object named as its field.
/// </summary>
public sealed class CharacterAttachmentPoints : Component
{
    public Transform? headBone;
    public Transform? hatPt;
    public Transform? hairPt;
    public Transform? facialHairPt;
    public Transform? maskPt;
    public Transform? backPt;
    public Transform? weaponPt;

    /// <summary>The character's head size against the default skeleton's; worn items are scaled by it to fit.</summary>
    public float sizeScale = 1f;

    public IEnumerable<(string Name, Transform? Point)> All =>
    [
        (nameof(hatPt), hatPt), (nameof(hairPt), hairPt), (nameof(facialHairPt), facialHairPt), (nameof(maskPt), maskPt),
        (nameof(backPt), backPt), (nameof(weaponPt), weaponPt),
    ];
}
