using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The car side of play as the game states and the game controller use it: the player's current car, its control
/// flags, engine and registration as the player's vehicle, and the car camera.
/// </summary>
public interface IPlayerCarControl
{
    /// <summary>The car camera's object (activated while driving).</summary>
    SceneObject? CameraObject { get; }

    /// <summary>The car camera itself.</summary>
    Camera? Camera { get; }

    /// <summary>The car camera exists and has a player car.</summary>
    bool HasPlayerCar { get; }

    /// <summary>The vehicle registry names an active player vehicle.</summary>
    bool HasActivePlayerVehicle { get; }

    /// <summary>The transform of the current player car, or none.</summary>
    Transform? CarTransform { get; }

    /// <summary>Takes the car named by a <c>SetCurrentCar</c> message and aims the car camera at it.</summary>
    void SetCarController(object car);

    /// <summary>Car camera on (and the hood camera where the first-person hood view asks for it).</summary>
    void ActivateCamera();

    /// <summary>The traffic driver off, the player's flags on, the engine started, the car registered as the player's.</summary>
    void TakeControl(bool controllable);

    /// <summary>The car stops taking player control and its engine stops.</summary>
    void DisableAll();

    /// <summary>Control input and camera input follow the cursor lock (or an active gamepad).</summary>
    void SetControllable(bool controllable);

    /// <summary>Switches the car camera to its next view.</summary>
    void ChangeCameraView();

    /// <summary>The player's vehicle is forgotten by the registry.</summary>
    void UnregisterPlayerVehicle();

    /// <summary>The car camera leaves its parent and goes inactive.</summary>
    void DetachAndDeactivateCamera();
}
