using System.Collections;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Population;

public sealed partial class CharactersManager
{
    private readonly WaitForSeconds riseWait = new(ZombieRiseDelaySeconds);

    /// <summary>
    /// A pedestrian killed by zombies rises as a zombie where its hips lie, 10 s later. The spot is sampled onto the
    /// navigation mesh (a body on a car roof or in the water rises at a zone instead), zombies must still be on
    /// when it rises, and a body that went meanwhile is replaced all the same, so the city never loses a character.
    /// </summary>
    private IEnumerator ZombieReplacement(Transform? hipBone, SceneObject body)
    {
        yield return riseWait;
        if (!ZombiesEnabled)
        {
            if (body)
            {
                App.Destroy(body, BodyRemovalDelaySeconds - ZombieRiseDelaySeconds);
            }
            SpawnReplacement();
            yield break;
        }
        if (hipBone is not { SceneObject.IsAlive: true } hips || !body)
        {
            SpawnReplacement();
            yield break;
        }
        var at = hips.Position;
        App.Destroy(body);
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        var rose = mesh.SamplePosition(at, CharacterSpawner.SampleDistance, NavMeshAreas.AllAreas, out var hit)
            ? SpawnCharacterOfType(CharacterTypes.Zombie, hit.Position)
            : SpawnCharacterOfType(CharacterTypes.Zombie);
        if (rose is not null)
        {
            GlobalHub.Post(Messages.ShowNotificationTextWithColor, new NotificationData(ZombieRoseText, ZombieRoseColour));
        }
    }

    /// <summary>
    /// Switching zombies off takes every zombie out of the city and the registry at once (no replacements);
    /// switching them on again refills them when play has started.
    /// </summary>
    private void OnDisableZombies(bool disabled)
    {
        if (disabled)
        {
            gone.Clear();
            foreach (var character in characters)
            {
                if (character is ZombieAi)
                {
                    gone.Add(character);
                }
            }
            foreach (var zombie in gone)
            {
                Forget(zombie);
                if (zombie)
                {
                    App.Destroy(zombie.Transform.Root.SceneObject);
                }
            }
            return;
        }
        if (playStarted && FirstEntry(CharacterTypes.Zombie) is { } zombies)
        {
            StartRoutine(PopulationFill(zombies));
        }
    }
}
