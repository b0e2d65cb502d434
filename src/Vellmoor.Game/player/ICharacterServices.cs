using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Player;

/// <summary>
/// What characters ask of the rest of the game: where the main camera is, whether the player lives and which car is
/// theirs, and where a health bar goes back to. One owner answers all of it (<see cref="CharacterServices.Owner"/>):
/// the game scene today, the game controller and the characters manager once they are there. Main thread only.
/// </summary>
public interface ICharacterServices
{
    /// <summary>The main camera's position this frame, or null while the scene has no main camera.</summary>
    Vector3? MainCameraPosition { get; }

    /// <summary>The main camera's transform (health bars turn to it), or null.</summary>
    Transform? MainCameraTransform { get; }

    /// <summary>Metres within which characters may wake their ragdoll.</summary>
    float MainCameraRenderDistance { get; }

    /// <summary>Whether the player still counts as alive.</summary>
    bool IsPlayerAlive { get; }

    /// <summary>Ends the player's life.</summary>
    void PlayerDied();

    /// <summary>Whether a root object carries a vehicle.</summary>
    bool IsVehicle(SceneObject root);

    /// <summary>Whether the root object of a car is driven by the player now.</summary>
    bool IsDrivenByPlayer(SceneObject carRoot);

    /// <summary>Whether a root object is the player's active vehicle.</summary>
    bool IsPlayerActiveVehicle(SceneObject root);

    /// <summary>Takes a health bar back into its pool.</summary>
    void ReturnHealthCanvas(CharacterHealthCanvas bar);
}
