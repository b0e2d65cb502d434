using System.Collections;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Dev;

/// <summary>
/// Wakes a character's ragdoll shortly after the scene starts. Waking it at once would lay the rig out from a
/// character body that has not been through a physics step yet, whose interpolated pose still starts at the
/// world origin; after two steps the body's pose history is its own.
/// </summary>
public sealed class RagdollOnStart : Component
{
    protected override void Start() => StartRoutine(WakeAfterSteps());

    private IEnumerator WakeAfterSteps()
    {
        yield return Wait.NextPhysicsStep;
        yield return Wait.NextPhysicsStep;
        SceneObject.GetComponentInChildren<CharacterBase>()?.SetPuppetActive(true);
    }
}
