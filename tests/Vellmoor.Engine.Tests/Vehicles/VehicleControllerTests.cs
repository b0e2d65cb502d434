/*
 * Drives a whole simulated car through its pedals, steering and body velocity, and checks where it
 * ends up and how it got there. A test creates the saloon inside the scene load, runs the app
 * briefly so that the car settles on its springs, sets inputs or a starting speed, runs again and
 * asserts on the result. Many cases repeat at several step rates, so their limits are ranges that
 * have to hold at each rate and not exact figures.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;

namespace Vellmoor.Engine.Tests.Vehicles;

public sealed class VehicleControllerTests
{
    public static IEnumerable<object[]> StepRates => [[30], [50], [60]];

    [Theory]
    [MemberData(nameof(StepRates))]
    public void CarDroppedOnTheGround_SettlesOnItsSpringsAtRest(int rate)
    {
        VehicleController? car = null;
        // The root starts 0.4 m above its resting height, so the car really falls and the springs
        // have to absorb the landing.
        using var app = TestCars.App(rate, _ => car = TestCars.Saloon(new Vector3(0f, 0.4f, 0f)));
        app.Run(4f);
        Assert.True(car!.AllWheelsGrounded);
        Assert.InRange(car.Body!.Velocity.Length(), 0f, 0.05f);
        Assert.InRange(car.Body.Position.Y, -0.05f, 0.05f);
        Assert.True(car.Upright() > 0.999f);
        foreach (var wheel in car.Wheels)
        {
            // Half of the 0.2 m travel is 0.1 m, and the range allows 3 cm either way. The model's
            // centre should likewise rest near the 0.33 m wheel radius.
            Assert.InRange(wheel.Compression, 0.07f, 0.13f);
            Assert.InRange(wheel.WheelModel!.Position.Y, 0.3f, 0.36f);
        }
    }

    [Theory]
    [MemberData(nameof(StepRates))]
    public void FullThrottle_AcceleratesStraightAndShiftsUp(int rate)
    {
        VehicleController? car = null;
        using var app = TestCars.App(rate, _ => car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f)));
        // The car spawns 5 cm up. A second without input lets it land, so the drop does not
        // disturb the run that is measured.
        app.Run(1f);
        car!.ThrottleInput = 1f;
        app.Run(6f);
        Assert.InRange(car.ForwardSpeed * 3.6f, 60f, 140f);
        Assert.True(car.Gear >= 2, $"gear {car.Gear} rpm {car.EngineRpm} kmh {car.ForwardSpeed * 3.6f}");
        // The car starts at x = 0 facing +z, so any x is sideways drift.
        Assert.InRange(MathF.Abs(car.Body!.Position.X), 0f, 0.5f);
        Assert.True(car.Wheels[0].SpinAngle != 0f);
    }

    [Theory]
    [MemberData(nameof(StepRates))]
    public void FullBrakeFromFiftyKmh_StopsWithinEightToTwentyMetres(int rate)
    {
        VehicleController? car = null;
        using var app = TestCars.App(rate, _ => car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f)));
        app.Run(1f);
        // Setting the velocity directly skips the run-up: 50 km/h is 13.9 m/s. Stopping from there
        // in 8 to 20 m means a mean deceleration of roughly 12 down to 4.8 m/s².
        car!.Body!.Velocity = new Vector3(0f, 0f, 50f / 3.6f);
        var start = car.Body.Position.Z;
        car.BrakeInput = 1f;
        // With automatic reverse on, a brake pedal held past the stop would drive the car
        // backwards and spoil both the final speed and the distance.
        car.AutoReverse = false;
        app.Run(4f);
        Assert.InRange(car.Body.Velocity.Length(), 0f, 0.1f);
        Assert.InRange(car.Body.Position.Z - start, 8f, 20f);
        Assert.True(car.IsBraking);
    }

    [Fact]
    public void BrakePedalAtAStandstill_ReversesForThePlayerButNeverForATrafficDriver()
    {
        VehicleController? player = null;
        VehicleController? traffic = null;
        using var app = TestCars.App(50, _ =>
        {
            player = TestCars.Saloon(new Vector3(0f, 0.05f, 0f));
            traffic = TestCars.Saloon(new Vector3(10f, 0.05f, 0f));
        });
        // This flag is the only setting that differs between the two cars. Both get the same full
        // brake, so the difference in motion comes from it.
        traffic!.ExternalController = true;
        app.Run(1f);
        player!.BrakeInput = 1f;
        traffic.BrakeInput = 1f;
        app.Run(3f);
        Assert.True(player.ForwardSpeed < -2f, $"player {player.ForwardSpeed}");
        Assert.True(player.IsReversing);
        Assert.InRange(traffic.ForwardSpeed, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(30, -1f)]
    public void SteeringAtSpeed_TurnsTheCarTheWaySteeredWithoutRollingIt(int rate, float steer)
    {
        VehicleController? car = null;
        using var app = TestCars.App(rate, _ => car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f)));
        app.Run(1f);
        car!.Body!.Velocity = new Vector3(0f, 0f, 70f / 3.6f);
        car.ThrottleInput = 0.5f;
        car.SteerInput = steer;
        // The lowest value over all frames is kept because a car that tipped and fell back on its
        // wheels would pass a check made only at the end.
        var minimumUpright = 1f;
        for (var i = 0; i < rate * 4; i++)
        {
            app.RunFrame();
            minimumUpright = MathF.Min(minimumUpright, car.Upright());
        }
        var yaw = car.YawDegrees();
        // Four seconds of full lock at speed is a good part of a circle: the heading has swung well round.
        Assert.True(MathF.Sign(Mathx.DeltaAngle(0f, yaw)) == MathF.Sign(steer) || MathF.Abs(yaw) > 150f, $"yaw {yaw}");
        // Multiplying by the steer sign lets one check serve both directions: steering -1 and
        // ending at x = -12 gives 12.
        Assert.True(car.Body.Position.X * steer > 5f, $"x {car.Body.Position.X}");
        Assert.True(minimumUpright > 0.9f, $"upright {minimumUpright}");
        Assert.True(car.AllWheelsGrounded);
    }

    [Theory]
    [InlineData(30, 0.5f, false)]
    [InlineData(30, 0.3f, false)]
    [InlineData(60, 0.3f, false)]
    [InlineData(30, 0.3f, true)]
    [InlineData(60, 0.3f, true)]
    public void TopSpeedIntoAWallOrLowWall_NeverPassesThroughIt(int rate, float thickness, bool sweptOnlyWhenFast)
    {
        VehicleController? car = null;
        using var app = TestCars.App(rate, _ =>
        {
            car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f));
            if (sweptOnlyWhenFast)
            {
                // Gives the body a speed threshold for swept collision, in place of the constant
                // sweeping that Saloon asks for.
                car.ContinuousCollisionSpeed = 20f;
            }
            var wall = new SceneObject("Wall");
            // The wall stands on the road from y = 0 to 1.2 m, and its near face is half a
            // thickness before z = 30, at 29.85 for the 0.3 m wall.
            wall.Transform.Position = new Vector3(0f, 0.6f, 30f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 1.2f, thickness);
        });
        app.Run(0.5f);
        // At 30 steps a second anything faster than 9 m/s moves more than 0.3 m in one step,
        // further than the thinner wall is deep.
        car!.Body!.Velocity = new Vector3(0f, 0f, car.MaxSpeedKmh / 3.6f);
        car.ThrottleInput = 1f;
        app.Run(2f);
        Assert.True(car.Body.Position.Z < 30f, $"z {car.Body.Position.Z}");
    }

    [Fact]
    public void SweptOnlyWhenFast_SweepsAboveTheSpeedAndNeverWhenPlacedByCode()
    {
        VehicleController? car = null;
        using var app = TestCars.App(60, _ =>
        {
            car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f));
            car.ContinuousCollisionSpeed = 20f;
        });
        app.Run(0.5f);
        // Saloon switched sweeping on, so reading false here shows that the controller has taken
        // over the flag and cleared it at rest.
        Assert.False(car!.Body!.ContinuousCollision);
        // 25 m/s is above the 20 m/s threshold, and a single step has to be enough to switch
        // sweeping on.
        car.Body.Velocity = new Vector3(0f, 0f, 25f);
        app.Run(1f / 60f);
        Assert.True(car.Body.ContinuousCollision);
        // A kinematic body is moved by code and not by the solver, so sweeping has to go off again
        // within one step.
        car.Body.IsKinematic = true;
        app.Run(1f / 60f);
        Assert.False(car.Body.ContinuousCollision);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void KerbAtSpeed_IsClimbedAndTheCarStaysOnItsWheels(int rate)
    {
        VehicleController? car = null;
        using var app = TestCars.App(rate, _ =>
        {
            car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f));
            var kerb = new SceneObject("Kerb") { Layer = TestCars.Ground };
            // The box is 1 m high and centred at -0.35, so its top is a 0.15 m step that begins at
            // z = 50. The checks for z above 52 and y above 0.1 therefore mean the car is up on
            // it.
            kerb.Transform.Position = new Vector3(0f, -0.35f, 60f);
            kerb.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        });
        app.Run(0.5f);
        car!.Body!.Velocity = new Vector3(0f, 0f, 60f / 3.6f);
        car.ThrottleInput = 0.6f;
        app.Run(3f);
        Assert.True(car.Body.Position.Z > 52f, $"z {car.Body.Position.Z}");
        Assert.True(car.Body.Position.Y > 0.1f, $"y {car.Body.Position.Y}");
        Assert.True(car.Upright() > 0.95f);
    }

    [Fact]
    public void OverturnedCar_CanBePutBackOnItsWheelsOnlyAfterLyingStillAFewSeconds()
    {
        VehicleController? car = null;
        using var app = TestCars.App(50, _ => car = TestCars.Saloon(new Vector3(0f, 2f, 0f), yawDegrees: 30f));
        // Rolls the car onto its roof in the air but keeps the 30 degree heading, which the last
        // assertion expects to survive the righting.
        car!.Transform.Rotation = Mathx.Euler(0f, 30f, 180f);
        app.Run(1f);
        // One second is too short, so the attempt must be refused. Waiting the full delay plus a
        // second then leaves a margin for the fall and for coming to rest.
        Assert.False(car.TryPutBackOnWheels());
        app.Run(VehicleController.RightingDelaySeconds + 1f);
        Assert.True(car.CanBeRighted, $"overturned {car.OverturnedSeconds} s, upright {car.Upright()}");
        Assert.True(car.TryPutBackOnWheels());
        app.Run(2f);
        Assert.True(car.Upright() > 0.99f, $"upright {car.Upright()}");
        Assert.True(car.AllWheelsGrounded, "on its wheels");
        Assert.Equal(30f, car.YawDegrees(), 2f);
    }

    [Fact]
    public void KilledEngine_GivesNoDrive_AndAClosedClutchAlsoCutsIt()
    {
        VehicleController? a = null;
        VehicleController? b = null;
        using var app = TestCars.App(50, _ =>
        {
            a = TestCars.Saloon(new Vector3(0f, 0.05f, 0f));
            b = TestCars.Saloon(new Vector3(10f, 0.05f, 0f));
        });
        app.Run(1f);
        a!.KillEngine();
        a.ThrottleInput = 1f;
        b!.ThrottleInput = 1f;
        // Car b keeps its engine running at full throttle, so only the clutch can be what holds it
        // still.
        b.ClutchInput = 1f;
        app.Run(2f);
        Assert.InRange(a.ForwardSpeed, -0.05f, 0.05f);
        Assert.InRange(b.ForwardSpeed, -0.05f, 0.05f);
        Assert.Equal(0f, a.EngineRpm);
        a.StartEngine();
        // The throttle of a is still fully down from before, so restarting the engine is enough to
        // move it.
        app.Run(2f);
        Assert.True(a.ForwardSpeed > 3f);
    }

    [Fact]
    public void UncontrollableCar_IgnoresItsInputs()
    {
        VehicleController? car = null;
        using var app = TestCars.App(50, _ => car = TestCars.Saloon(new Vector3(0f, 0.05f, 0f)));
        app.Run(1f);
        car!.CanControl = false;
        car.ThrottleInput = 1f;
        car.SteerInput = 1f;
        app.Run(2f);
        Assert.InRange(car.ForwardSpeed, -0.05f, 0.05f);
        Assert.Equal(0f, car.SteerAngle, 0.01f);
        Assert.False(car.IsBraking);
    }

    [Fact]
    public void Inputs_AreClampedAndNonFiniteValuesReadAsZero()
    {
        using var app = TestCars.App(50);
        // No frame is run after this, so the values read back show what the input properties do on
        // assignment.
        var car = TestCars.Saloon(Vector3.Zero);
        car.ThrottleInput = 3f;
        car.SteerInput = -4f;
        car.BrakeInput = float.NaN;
        Assert.Equal(1f, car.ThrottleInput);
        Assert.Equal(-1f, car.SteerInput);
        Assert.Equal(0f, car.BrakeInput);
    }
}
