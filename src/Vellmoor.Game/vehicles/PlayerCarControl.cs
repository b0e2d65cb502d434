using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The player's side of a car: which car the player has, the car camera that follows it, taking it over from its
/// traffic driver and handing it back, and the driving controls — W/S or the arrows (or a pad's triggers) for
/// throttle and brake/reverse, A/D or the stick to steer, Space for the handbrake, R to put an overturned car back on
/// its wheels once it has lain still a few seconds, H (a pad's Y) for the horn; on a touch screen its on-screen pedals.
/// </summary>
public sealed class PlayerCarControl : Component, IPlayerCarControl
{
    /// <summary>Metres beyond the driver's door, and back from it, where a hijacked car's driver lands.</summary>
    public const float pulledOutMetres = 0.8f;

    public const float pulledBackMetres = 1.8f;

    /// <summary>Game seconds after the hijack before the driver is flung out, and how fast (m/s).</summary>
    public const float thrownOutDelaySeconds = 0.1f;

    public const float thrownOutSpeed = 3f;

    private VehicleController? car;
    private bool controllable;

    public SceneObject? cameraObject;
    public Camera? carCamera;
    public VehicleCamera? vehicleCamera;

    /// <summary>The on-screen pedals of a touch screen, when there are any.</summary>
    public CarTouchControls? touchControls;

    public SceneObject? CameraObject => cameraObject;

    public Camera? Camera => carCamera;

    public bool HasPlayerCar => carCamera is not null && car is { IsAlive: true };

    public bool HasActivePlayerVehicle => App.GetSystem<PlayerVehicleRegistry>().ActivePlayerVehicle is not null;

    public Transform? CarTransform => car is { IsAlive: true } c ? c.Transform : null;

    /// <summary>The car the player has (drives, or last drove), or null.</summary>
    public VehicleController? Car => car is { IsAlive: true } ? car : null;

    public void SetCarController(object carController)
    {
        var controller = carController switch
        {
            VehicleController c => c,
            Component part => part.GetComponent<VehicleController>(),
            _ => null,
        };
        if (controller is null)
        {
            Engine.Logging.Log.Warning($"Player car: {carController?.GetType().Name ?? "nothing"} is not a car; ignored.");
            return;
        }
        car = controller;
        if (vehicleCamera is not null)
        {
            vehicleCamera.Target = controller;
            if (controller.GetComponent<RCC_CameraSettings>() is { } settings)
            {
                vehicleCamera.TPSHeight = settings.TPSHeight;
            }
            vehicleCamera.Snap();
        }
    }

    public void ActivateCamera()
    {
        cameraObject?.SetActive(true);
        vehicleCamera?.Snap();
    }

    public void TakeControl(bool controllable)
    {
        if (Car is not { } controller)
        {
            return;
        }
        if (controller.GetComponent<CarAI_RCC>() is { Enabled: true } driver)
        {
            driver.Enabled = false;
            PullOutDriver(controller);
        }
        controller.IsPlayerControlled = true;
        controller.StartEngine(true);
        App.GetSystem<PlayerVehicleRegistry>().RegisterPlayerVehicle(controller);
        SetControllable(controllable);
    }

    /// <summary>A hijacked car's driver is thrown out onto the road beside the driver's door.</summary>
    private void PullOutDriver(VehicleController controller)
    {
        if (SceneObject.Scene?.FindObjectOfType<Population.CharactersManager>() is not { } characters)
        {
            return;
        }
        var door = controller.GetComponent<CarLocators>()?.DoorTriggerLeft;
        var side = door is not null ? door.Position : controller.Transform.Position - controller.Transform.Right * 2f;
        var outward = System.Numerics.Vector3.Normalize(side - controller.Transform.Position with { Y = side.Y });
        // Out beside the door and back toward the boot: clear of the car's way ahead, so driving off does not run the
        // driver over at once, and of the spot where the player gets out again.
        var back = -controller.Transform.Forward with { Y = 0f };
        var driver = characters.SpawnCharacterOfType(Player.CharacterTypes.Pedestrian, side + outward * pulledOutMetres + back * pulledBackMetres);
        if (driver is not null)
        {
            // Once its body is up (the next frames), the driver is flung out of the door onto the road.
            Invoke(() => ThrowOut(driver, outward), thrownOutDelaySeconds);
        }
        Engine.Logging.Log.Info($"The player hijacks {controller.SceneObject.Name}; its driver is thrown out.");
    }

    /// <summary>Knocks the pulled-out driver over, pushed away from the car, so the hijack reads as one.</summary>
    private static void ThrowOut(SceneObject driver, System.Numerics.Vector3 outward)
    {
        if (!driver.IsAlive || driver.GetComponentInChildren<Player.CharacterBase>() is not { IsAlive: true } character)
        {
            return;
        }
        character.TrySetSimple(false);
        if (!character.IsPuppetActive || character.balanceBehaviour is not { IsAlive: true } balance)
        {
            return;
        }
        balance.KnockOut();
        var push = outward * thrownOutSpeed + System.Numerics.Vector3.UnitY * (thrownOutSpeed * 0.4f);
        foreach (var muscle in character.ragdollRig?.Muscles ?? [])
        {
            if (muscle.Rigidbody is { IsAlive: true, IsKinematic: false } body)
            {
                body.AddForce(push, Engine.Physics.ForceMode.VelocityChange);
            }
        }
    }

    public void DisableAll()
    {
        if (Car is not { } controller)
        {
            return;
        }
        controllable = false;
        controller.ThrottleInput = 0f;
        controller.SteerInput = 0f;
        controller.HandbrakeInput = 0f;
        // Left standing, the car holds itself on its brakes.
        controller.BrakeInput = 0f;
        controller.GetComponent<CarHorn>()?.SetHeld(false);
        controller.CanControl = false;
        controller.IsPlayerControlled = false;
        controller.KillEngine();
    }

    public void SetControllable(bool value)
    {
        controllable = value;
        if (Car is { } controller)
        {
            controller.CanControl = value;
        }
    }

    public void ChangeCameraView() => vehicleCamera?.CycleMode();

    public void UnregisterPlayerVehicle()
    {
        if (Car is { } controller)
        {
            App.GetSystem<PlayerVehicleRegistry>().DeregisterPlayerVehicle(controller);
        }
    }

    public void DetachAndDeactivateCamera()
    {
        if (cameraObject is null)
        {
            return;
        }
        cameraObject.Transform.SetParent((Transform?)null, keepWorld: true);
        cameraObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Car is not { IsPlayerControlled: true } controller || !controllable)
        {
            if (Car?.GetComponent<CarHorn>() is { } idleHorn)
            {
                idleHorn.SetHeld(false);
            }
            return;
        }
        var input = App.GetSystem<InputSystem>();
        var vertical = Math.Clamp(input.GetAxis("Vertical") + input.GetAxis("VerticalJoystick"), -1f, 1f);
        var throttle = Math.Max(vertical, 0f);
        var brake = Math.Max(-vertical, 0f);
        throttle = Math.Max(throttle, input.GetAxis("RightTriggerJoystick"));
        brake = Math.Max(brake, input.GetAxis("LeftTriggerJoystick"));
        var touch = touchControls is { IsAlive: true, IsActiveAndEnabled: true } t ? t : null;
        throttle = Math.Max(throttle, touch?.Throttle ?? 0f);
        brake = Math.Max(brake, touch?.Brake ?? 0f);
        controller.ThrottleInput = throttle;
        controller.BrakeInput = brake;
        controller.SteerInput = Math.Clamp(input.GetAxis("Horizontal") + input.GetAxis("HorizontalJoystick") + (touch?.Steer ?? 0f), -1f, 1f);
        controller.HandbrakeInput = input.GetKey(Key.Space) || input.GetButton("XJoystick") || touch?.Handbrake == true ? 1f : 0f;
        controller.GetComponent<CarHorn>()?.SetHeld(input.GetKey(Key.H) || input.GetButton("YJoystick") || touch?.Horn == true);
        if (input.GetKeyDown(Key.R))
        {
            controller.TryPutBackOnWheels();
        }
    }
}
