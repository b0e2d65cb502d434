/*
 * Stages the tutorial's citizen and zombie in answer to the Ftue messages connected in Awake. Both
 * spawn handlers share SpawnDemonstration, which bypasses SpawnCharacterOfType and so leaves the
 * counts alone. The result is kept in a field, from which the matching despawn handler destroys it
 * after a delay.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

public sealed partial class CharactersManager
{
    public const float FtueDespawnDelaySeconds = 1f;

    private void OnFtueSpawnCitizen() => ftueCitizen = SpawnDemonstration(CharacterTypes.Pedestrian, ftueCitizenSpawnTransform);

    private void OnFtueSpawnZombie() => ftueZombie = SpawnDemonstration(CharacterTypes.Zombie, ftueZombieSpawnTransform);

    private void OnFtueDespawnCitizen()
    {
        App.Destroy(ftueCitizen, FtueDespawnDelaySeconds);
    }

    private void OnFtueDespawnZombie()
    {
        App.Destroy(ftueZombie, FtueDespawnDelaySeconds);
    }

    /// <summary>
    /// The tutorial's demonstration character: the type's template at the spot, its AI and mover switched off, so it
    /// neither thinks, walks nor registers, and is never counted.
    /// </summary>
    private SceneObject? SpawnDemonstration(CharacterTypes type, Transform? spot)
    {
        // Also fails when the entry exists but its Prefab is null. Prefab is used directly, not
        // NextTemplate, so no random appearance is drawn.
        if (FirstEntry(type) is not { Prefab: { } template })
        {
            Engine.Logging.Log.Warning($"Could not find CharacterData for character type {type}");
            return null;
        }
        if (spot is not { SceneObject.IsAlive: true })
        {
            Engine.Logging.Log.Warning($"No tutorial spawn point for character type {type}; nothing spawned.");
            return null;
        }
        var character = App.Instantiate(template, spot.Position, spot.Rotation);
        // The search includes inactive objects, so the AI is found even before the character is
        // activated below.
        if (character.GetComponentInChildren<CharacterAi>(includeInactive: true) is { } ai)
        {
            ai.Enabled = false;
            ai.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            if (ai.mover is { } mover)
            {
                mover.Enabled = false;
            }
        }
        // Activation comes last, so the AI and mover are already disabled if the copy starts
        // inactive.
        character.SetActive(true);
        return character;
    }
}
