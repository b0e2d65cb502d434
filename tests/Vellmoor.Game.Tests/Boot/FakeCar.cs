/*
 * Stands in for the player's car so that tests can follow entering and leaving it without physics.
 * Most requests are appended to Calls, while registration and control are kept as flags that tests
 * read directly.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Tests.Boot;

/// <summary>A player car with a registry flag, recording what play asks of it.</summary>
public sealed class FakeCar : IPlayerCarControl
{
    private SceneObject? car;
    private SceneObject? cameraObject;

    public List<string> Calls { get; } = [];

    public bool Registered { get; private set; }

    public bool Controllable { get; private set; }

    /// <summary>
    /// Created on first use and then reused. The fake is constructed before the fixture it is
    /// passed to, so it makes no scene objects in its constructor.
    /// </summary>
    public SceneObject? CameraObject => cameraObject ??= new SceneObject("FakeCarCamera");

    public Camera? Camera => null;

    public bool HasPlayerCar => true;

    public bool HasActivePlayerVehicle => Registered;

    /// <summary>
    /// Tests match this object name in the player's call log and in the exit message.
    /// </summary>
    public Transform? CarTransform => (car ??= new SceneObject("FakePlayerCar")).Transform;

    public void SetCarController(object carController) => Calls.Add("SetCarController");

    public void ActivateCamera()
    {
        CameraObject!.SetActive(true);
        Calls.Add("ActivateCamera");
    }

    public void TakeControl(bool controllable)
    {
        // Registers even when controllable is false. Only UnregisterPlayerVehicle clears the flag,
        // and DisableAll leaves it set.
        Registered = true;
        Controllable = controllable;
        Calls.Add($"TakeControl {controllable}");
    }

    public void DisableAll()
    {
        Controllable = false;
        Calls.Add("DisableAll");
    }

    public void SetControllable(bool controllable) => Controllable = controllable;

    public void ChangeCameraView() => Calls.Add("ChangeCameraView");

    public void UnregisterPlayerVehicle()
    {
        Registered = false;
        Calls.Add("Unregister");
    }

    public void DetachAndDeactivateCamera()
    {
        CameraObject!.SetActive(false);
        Calls.Add("DetachCamera");
    }
}
