using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Characters;
using Vellmoor.Game.GraphicsAudio;

namespace Vellmoor.Game.Player;

/// <summary>Puts the player into a running scene: made from its template, standing at a place, its camera snapped behind it.</summary>
public static class PlayerSpawner
{
    /// <summary>
    /// Instantiates the player at <paramref name="position"/> facing <paramref name="rotation"/>; with
    /// <paramref name="seated"/> it starts in the bench pose of the main menu, else on its feet.
    /// </summary>
    public static PlayerController Spawn(Application app, SceneObject template, Vector3 position, Quaternion rotation, bool seated,
        Transform? respawnPoint)
    {
        var root = app.Instantiate(template, position, rotation);
        var player = root.GetComponentInChildren<PlayerController>(includeInactive: true)
                     ?? throw new InvalidOperationException("The player template has no PlayerController.");
        if (player.playerActiveAnimationController is { } animation)
        {
            animation.startSeated = seated;
        }
        player.playerRespawnPoint = respawnPoint;
        if (app.IsDevBuild)
        {
            root.AddComponent<PlayerDevelopmentKeys>().player = player;
        }
        var yaw = MathF.Atan2(Vector3.Transform(Vector3.UnitZ, rotation).X, Vector3.Transform(Vector3.UnitZ, rotation).Z) * 180f / MathF.PI;
        foreach (var camera in new[] { player.tpsCameraController, player.fpsCameraController })
        {
            if (camera is not null)
            {
                camera.x = yaw;
            }
        }
        player.UpdateCameraTransformImmediate();
        return player;
    }

    /// <summary>The shipped player template of body <paramref name="bodyIndex"/>, with the game's tuning and sounds.</summary>
    public static SceneObject DefaultTemplate(int bodyIndex = 0)
    {
        var factory = new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        SoundLibrary? sounds = null;
        try
        {
            sounds = SoundLibrary.Shared;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "PlayerSpawner: the sound library could not be built; the player is silent");
        }
        return PlayerTemplate.Create(factory, bodyIndex, PlayerTuning.Load(PlayerTuning.DefaultPath), sounds);
    }
}
