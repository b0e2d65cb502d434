using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Player;

/// <summary>
/// The characters a shot or a blast can wake: the characters manager's registry when the scene has one, else every
/// character in the scene (a test street). Readers skip entries whose object is gone.
/// </summary>
public static class LiveCharacters
{
    private static Scene? lookedIn;
    private static CharactersManager? manager;

    public static IReadOnlyList<CharacterBase> Of(Application app)
    {
        var scene = app.ActiveScene;
        if (scene is null)
        {
            return [];
        }
        if (!ReferenceEquals(scene, lookedIn) || manager is { IsAlive: false })
        {
            lookedIn = scene;
            manager = scene.FindObjectOfType<CharactersManager>();
        }
        return manager is { IsAlive: true } m ? m.Characters : scene.FindObjectsOfType<CharacterBase>();
    }

    /// <summary>Breaks the joint of the level-of-detail prop <paramref name="body"/> belongs to (a lamp, a bin), if any.</summary>
    public static void BreakLodJoint(Rigidbody body)
    {
        if (body.SceneObject.GetComponentInParent<DynamicLodObject>() is { JointBroken: false } prop)
        {
            prop.BreakJoint();
        }
    }
}
