using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// What the game states and the game controller ask of the player: its root, its input and cameras, the seated
/// menu pose, and the life-cycle calls of death and restart. The scene hands in the player's controller through this.
/// </summary>
public interface IPlayerControl
{
    /// <summary>The player's whole root object (activated and deactivated with the play modes).</summary>
    SceneObject Root { get; }

    /// <summary>The camera the player looks through now (third or first person); none before the cameras exist.</summary>
    Camera? CurrentCamera { get; }

    /// <summary>The movement controller takes input, or not.</summary>
    void SetInputEnabled(bool enabled);

    /// <summary>The player camera takes look input, or not.</summary>
    void SetCameraInputEnabled(bool enabled);

    /// <summary>Enables the current player camera and its audio listener.</summary>
    void EnableCamera();

    /// <summary>True: the body stops being simulated so the menu animation can place it on the bench; false: normal play.</summary>
    void SetReadyForAnimation(bool ready);

    void StandUp();

    void ChangeCamera();

    void ChangeWeapon();

    void RemoveWeapon();

    /// <summary>Places the player at the respawn point, briefly invincible.</summary>
    void Resurrect();

    /// <summary>Places the player beside the car that was left.</summary>
    void TeleportNextToCar(Transform car);

    /// <summary>A development build's player takes no damage.</summary>
    void SetInvincible(bool invincible);
}
