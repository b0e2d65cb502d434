/*
 * Covers the way into a car through its door trigger and the way out through TeleportNextToCar.
 * For getting in, Car builds a vehicle whose door volume covers the player's place, the test posts
 * EnterCarButtonClicked, and the player's answers are collected from GlobalHub. For getting out, a
 * bare transform serves as the car, and walls decide which side is free. Frames must run before
 * the button is posted, because the player learns of the door through physics contacts.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Tests.Player;

/// <summary>Getting into a car at its door (a traffic car is hijacked once), and getting out on the free side.</summary>
[Collection("Game")]
public sealed class PlayerCarPathTests
{
    /// <summary>A parked car 2 m to the player's right along +Z, its driver's door trigger on its left, facing the player.</summary>
    private static VehicleController Car(Vector3 at, float yawDegrees = 0f)
    {
        var root = new SceneObject("Car") { Tag = "Car", Layer = LayerMask.NameToLayer("RCC") };
        root.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yawDegrees, 0f));
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        // Kinematic, so the car neither drops nor gets pushed away and the door stays where the
        // test put it.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var door = new SceneObject("DriverDoor", root.Transform) { Layer = LayerMask.NameToLayer("DriverDoor") };
        // With the car at x = 1.8 the door's centre is at 0.3, and its width of 1.2 spans −0.3 to
        // 0.9. That covers a player standing at the origin.
        door.Transform.LocalPosition = new Vector3(-1.5f, 0.9f, 0f);
        var box = door.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.2f, 1.8f, 1.4f);
        return root.AddComponent<VehicleController>();
    }

    [Fact]
    public void AtATrafficCarsDoor_EnterAsksForTheCar_AndTheHijackCountsOnce()
    {
        VehicleController? car = null;
        using var scene = new PlayerScenes(_ => car = Car(new Vector3(1.8f, 0.7f, 0f)));
        // An external controller is what makes this a traffic car, and so one that can be
        // hijacked.
        car!.ExternalController = true;
        var named = new List<object>();
        var hijacks = 0;
        var requests = new List<bool>();
        GlobalHub.Connect<object>(Messages.SetCurrentCar, named.Add);
        GlobalHub.Connect(Messages.CarHijacked, () => hijacks++);
        GlobalHub.Connect<bool>(Messages.EnterExitCarRequest, requests.Add);
        scene.Host.RunFrames(2);
        Assert.True(scene.Player.CanEnterCar);
        GlobalHub.Post(Messages.EnterCarButtonClicked);
        scene.Host.RunFrames(2);
        GlobalHub.Post(Messages.EnterCarButtonClicked);
        Assert.Equal([car, car], named);
        // The second click names the car and asks to enter again, but the hijack has already been
        // counted.
        Assert.Equal(1, hijacks);
        Assert.Equal([true, true], requests);
    }

    [Fact]
    public void KnockedOffBalance_TheEnterButtonTakesNothing_AndTheDoorStaysUsable()
    {
        VehicleController? car = null;
        using var scene = new PlayerScenes(_ => car = Car(new Vector3(1.8f, 0.7f, 0f)));
        var named = 0;
        GlobalHub.Connect<object>(Messages.SetCurrentCar, _ => named++);
        scene.Host.RunFrames(2);
        scene.Player.balanceBehaviour!.KnockOut();
        scene.Host.RunFrames(2);
        // Being off balance blocks entry without clearing the detector's list of doors, so the
        // player can use the door after getting up without leaving the trigger first.
        Assert.False(scene.Player.CanEnterCar);
        GlobalHub.Post(Messages.EnterCarButtonClicked);
        Assert.Equal(0, named);
        Assert.True(scene.Player.playerTriggerDetector!.HasCarDoorTriggersNearby);
    }

    /// <summary>
    /// The car stands at (20, 20) facing +Z: the left side is x = 18, the right side x = 22, and
    /// the place behind is z = 16.8. Each wall stands right on a side position and so rules it out.
    /// </summary>
    [Theory]
    [InlineData(false, false, 18f, 20f)]
    [InlineData(true, false, 22f, 20f)]
    [InlineData(true, true, 20f, 16.8f)]
    public void LeavingACar_PutsThePlayerOnTheFreeSide_FacingAlongTheCar(bool wallLeft, bool wallRight, float expectedX, float expectedZ)
    {
        using var scene = new PlayerScenes(_ =>
        {
            if (wallLeft)
            {
                PlayerScenes.Box("WallLeft", new Vector3(18f, 1.5f, 20f), new Vector3(0.4f, 3f, 6f));
            }
            if (wallRight)
            {
                PlayerScenes.Box("WallRight", new Vector3(22f, 1.5f, 20f), new Vector3(0.4f, 3f, 6f));
            }
        });
        var carTransform = new SceneObject("Car").Transform;
        carTransform.SetPositionAndRotation(new Vector3(20f, 0.7f, 20f), Quaternion.Identity);
        scene.Player.TeleportNextToCar(carTransform);
        // The driver's side, else the other side, else behind the car (both sides against walls).
        Assert.Equal(expectedX, scene.Position.X, 1);
        Assert.Equal(expectedZ, scene.Position.Z, 1);
        // The car's origin is 0.7 m up, but the player has to end at ground level, not at the
        // height of the car.
        Assert.InRange(scene.Position.Y, -0.05f, 0.3f);
        Assert.True(Vector3.Dot(scene.Player.Transform.Forward, Vector3.UnitZ) > 0.99f);
        // The camera's yaw follows the car's heading, which is 0° here, so the view does not stay
        // turned as it was before the ride.
        Assert.Equal(0f, scene.Player.CurrentCameraController!.x, 1);
    }

    [Fact]
    public void LeavingACarOnItsSide_NeverPlacesThePlayerAtNaN()
    {
        using var scene = new PlayerScenes();
        var carTransform = new SceneObject("Car").Transform;
        // Rolled over onto its right side: its right axis points straight down.
        carTransform.SetPositionAndRotation(new Vector3(20f, 1f, 20f), Mathx.Euler(0f, 0f, 90f));
        scene.Player.TeleportNextToCar(carTransform);
        Assert.True(float.IsFinite(scene.Position.X) && float.IsFinite(scene.Position.Y) && float.IsFinite(scene.Position.Z));
        // Finite numbers alone are not enough: the player must also be within 4 m of the car,
        // measured along the ground.
        Assert.True(Vector3.Distance(scene.Position with { Y = 0f }, new Vector3(20f, 0f, 20f)) < 4f);
    }
}
