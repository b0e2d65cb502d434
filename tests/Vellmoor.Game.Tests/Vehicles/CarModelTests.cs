/*
 * Drives each car model of the built-in catalogue on a straight test road and measures
 * acceleration, braking distance and top speed. Drive sets up the scene and hands over a car under
 * player control with its engine running; the tests then set its inputs and run the host until a
 * speed is reached or stops rising. Speeds come in metres per second and are multiplied by 3.6 for
 * km/h.
 */
using System.Numerics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Vehicles;
using Xunit.Abstractions;

namespace Vellmoor.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class CarModelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives one test case per catalogue model, so a model added to the catalogue is measured
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> Models => VehicleCatalogue.BuiltIn.Models.Select(m => new object[] { m.Name });

    /// <summary>
    /// Returns the host together with the car; the caller must dispose the host.
    /// </summary>
    private static (GameHost Host, VehicleController Car) Drive(string model)
    {
        // The single lane runs 900 m along Z and names itself as its successor.
        var scene = new TrafficScene((TrafficScene.Line(new Vector3(0f, 0f, -450f), new Vector3(0f, 0f, 450f)), [0])) { WithCamera = true };
        var host = new GameHost(scene);
        var ai = scene.Spawn(host, 0, 0, 0f, model, driver: false);
        scene.Camera!.Transform.SetParent(ai.Transform, keepWorld: false);
        scene.Camera.Transform.LocalPosition = new Vector3(0f, 2f, -6f);
        var car = ai.carController!;
        car.IsPlayerControlled = true;
        car.CanControl = true;
        car.StartEngine();
        // One second passes with the engine on and no throttle before a test starts measuring.
        host.RunFor(1f);
        return (host, car);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryModel_BrakesFromFiftyToRestWithinEightToTwentyMetres_AndGetsToAHundred(string model)
    {
        var (host, car) = Drive(model);
        using (host)
        {
            var start = host.App.Time.GameTime;
            car.ThrottleInput = 1f;
            host.RunUntil(() => car.ForwardSpeed * 3.6f >= 100f, 30f, () => $"{car.ForwardSpeed * 3.6f:0} km/h");
            var toHundred = host.App.Time.GameTime - start;
            // Full brakes from there on; the distance counts from the moment the car passes 50 km/h.
            car.ThrottleInput = 0f;
            car.AutoReverse = false;
            car.BrakeInput = 1f;
            host.RunUntil(() => car.ForwardSpeed * 3.6f <= 50f, 20f);
            // The car travels along positive Z, so the difference in Z is the distance. From 50
            // km/h, or 13.9 m/s, stopping in 8 m takes about 12 m/s² and in 20 m about 4.8 m/s².
            var from = car.Body!.Position.Z;
            host.RunUntil(() => car.ForwardSpeed <= 0.05f, 10f);
            var distance = car.Body.Position.Z - from;
            output.WriteLine($"{model}: 0-100 km/h {toHundred:0.0} s, 50-0 km/h {distance:0.0} m");
            Assert.InRange(distance, 8f, 20f);
            Assert.InRange(toHundred, 3f, 20f);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryModel_RunsUpToItsTopSpeed_AndNoFaster(string model)
    {
        var (host, car) = Drive(model);
        using (host)
        {
            var top = VehicleCatalogue.BuiltIn.Models.Single(m => m.Name == model).MaxSpeedKmh;
            car.ThrottleInput = 1f;
            var fastest = 0f;
            var gainedAt = host.App.Time.GameTime;
            // The run ends once 4 s of game time pass without a gain of more than 0.5 km/h over
            // the recorded best. Slow gains add up against that best, so a creeping car still
            // resets the clock.
            host.RunUntil(() =>
            {
                // The road is a kilometre long: past its far end the car is carried back to its start, moving as it was.
                if (car.Body!.Position.Z > 400f)
                {
                    var velocity = car.Body.Velocity;
                    // A car at Z 401 goes back to -399, which is still on the lane.
                    var back = car.Body.Position - new Vector3(0f, 0f, 800f);
                    car.Body.Teleport(back, car.Body.Rotation);
                    car.Body.Velocity = velocity;
                }
                var speed = car.ForwardSpeed * 3.6f;
                if (speed > fastest + 0.5f)
                {
                    fastest = speed;
                    gainedAt = host.App.Time.GameTime;
                }
                return host.App.Time.GameTime - gainedAt > 4f;
            }, 120f, () => $"{car.ForwardSpeed * 3.6f:0} km/h");
            output.WriteLine($"{model}: top speed {fastest:0} km/h (catalogue {top:0})");
            // A catalogue speed of 150 km/h allows 135 to 153.
            Assert.InRange(fastest, top * 0.9f, top * 1.02f);
        }
    }
}
