/*
 * Checks what surrounds the driven car: the camera that follows it, the registry that says which
 * car is the player's, and the skid marks it leaves. The registry links the first two, since the
 * camera watches a car only after it has been registered there. Each test builds its cars in the
 * scene load, fetches the shared systems from the app and steps frames between a change and its
 * check wherever the result depends on an update.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Vehicles;

namespace Vellmoor.Engine.Tests.Vehicles;

public sealed class VehicleViewAndEffectsTests
{
    [Fact]
    public void CarCamera_FollowsThePlayerCarFromBehindAndCyclesItsViews()
    {
        VehicleController? car = null;
        VehicleCamera? view = null;
        using var app = TestCars.App(50, _ =>
        {
            car = TestCars.Saloon(new Vector3(5f, 0.05f, 5f), yawDegrees: 90f);
            view = new SceneObject("CarCamera").AddComponent<VehicleCamera>();
        });
        // A car and a camera in the same scene are not enough: nothing is watched until a car is
        // registered.
        app.RunFrames(2);
        Assert.Null(view!.Watched);
        app.GetSystem<PlayerVehicleRegistry>().RegisterPlayerVehicle(car);
        app.Run(1f);
        var offset = view.Transform.Position - car!.Transform.Position;
        // The car faces +x, so the view sits to its −x side and above it, looking along +x.
        Assert.True(offset.X < -4f && offset.Y > 1.5f, $"offset {offset}");
        Assert.True(view.Transform.Forward.X > 0.9f);

        view.CycleMode();
        app.RunFrame();
        Assert.Equal(VehicleCameraMode.FirstPerson, view.Mode);
        // The offset is in the car's own space, so it goes through the car's transform before the
        // comparison.
        Assert.True(Vector3.Distance(view.Transform.Position, car.Transform.TransformPoint(view.FirstPersonOffset)) < 0.01f);
        view.CycleMode();
        app.RunFrame();
        Assert.Equal(VehicleCameraMode.Hood, view.Mode);
        // The third change wraps back to the first view. The mode is read without a frame because
        // it changes at once, while the position checks above need one.
        view.CycleMode();
        Assert.Equal(VehicleCameraMode.ThirdPerson, view.Mode);
    }

    [Fact]
    public void PlayerVehicleRegistry_ReadsNoneOnceTheCarIsDestroyed_AndDeregistersOnlyItsOwnCar()
    {
        VehicleController? a = null;
        VehicleController? b = null;
        using var app = TestCars.App(50, _ =>
        {
            a = TestCars.Saloon(Vector3.Zero);
            b = TestCars.Saloon(new Vector3(10f, 0f, 0f));
        });
        var registry = app.GetSystem<PlayerVehicleRegistry>();
        registry.RegisterPlayerVehicle(a);
        // Car b was never registered, so this call must leave a in place.
        registry.DeregisterPlayerVehicle(b!);
        Assert.Same(a, registry.ActivePlayerVehicle);
        app.Destroy(a!.SceneObject);
        // Nobody deregisters a, so the null read after this frame comes from its destruction
        // alone.
        app.RunFrame();
        Assert.Null(registry.ActivePlayerVehicle);
    }

    [Fact]
    public void HandbrakeTurn_LaysSkidMarks_WhileStraightDrivingLaysNone()
    {
        VehicleController? car = null;
        using var app = TestCars.App(50, _ =>
        {
            car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f));
            car.SceneObject.AddComponent<VehicleEffects>();
        });
        app.Run(1f);
        car!.ThrottleInput = 1f;
        app.Run(3f);
        var marks = app.GetSystem<SkidMarks>();
        // Three seconds of full throttle in a straight line must leave no marks, so those counted
        // later come from the handbrake turn.
        Assert.Equal(0, marks.Count);
        car.ThrottleInput = 0f;
        car.HandbrakeInput = 1f;
        car.SteerInput = 1f;
        app.Run(1.5f);
        Assert.True(marks.Count > 5, $"marks {marks.Count}");
    }
}
