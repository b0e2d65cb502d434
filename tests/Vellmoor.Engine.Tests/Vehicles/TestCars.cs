/*
 * Builds the physics world and the car that the vehicle tests drive. App gives the clock and the
 * fixed step the same length, so one RunFrame is one physics step, and runs the caller's build
 * delegate while the scene loads, which is where a test can create its cars. Saloon assembles a
 * body, four wheels and a controller and hands back the controller with its engine started. Run,
 * YawDegrees and Upright then step the app and read the car's attitude.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;

namespace Vellmoor.Engine.Tests.Vehicles;

/// <summary>A 1,200 kg saloon on four raycast wheels over a large ground slab, on a clock of the given step rate.</summary>
internal static class TestCars
{
    /// <summary>
    /// Saloon's ground mask holds this layer alone, so an obstacle the wheels should ride on, such
    /// as a kerb, has to be put on it.
    /// </summary>
    public const int Ground = 14;
    public const int Car = 15;

    /// <summary>An app whose frames are each one physics step of 1/<paramref name="stepsPerSecond"/> s.</summary>
    public static Application App(int stepsPerSecond, Action<Scene>? build = null)
    {
        var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / stepsPerSecond), Seed = 3 });
        app.Time.FixedDeltaTime = 1f / stepsPerSecond;
        app.LoadScene(new TestScenes.LambdaScene("Cars", scene =>
        {
            var ground = new SceneObject("Ground") { Layer = Ground };
            // The slab is 1 m thick, so centring it at -0.5 puts its top at y = 0 and heights in
            // the tests read as heights above the road.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
            build?.Invoke(scene);
        }));
        return app;
    }

    public static VehicleController Saloon(Vector3 position, float yawDegrees = 0f)
    {
        var root = new SceneObject("Saloon") { Layer = Car };
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yawDegrees, 0f));
        var body = new SceneObject("Body", root.Transform) { Layer = Car };
        body.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.3f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = new Vector3(0f, 0.45f, 0.05f);
        rb.ContinuousCollision = true;
        var controller = root.AddComponent<VehicleController>();
        controller.GroundMask = 1 << Ground;
        foreach (var (name, x, z) in new[] { ("FL", -0.78f, 1.35f), ("FR", 0.78f, 1.35f), ("RL", -0.78f, -1.3f), ("RR", 0.78f, -1.3f) })
        {
            var node = new SceneObject($"Wheel {name}", root.Transform) { Layer = Car };
            var wheel = node.AddComponent<VehicleWheel>();
            wheel.Radius = 0.33f;
            wheel.SuspensionDistance = 0.2f;
            // The node sits half the travel above the resting wheel centre: 0.33 + 0.1 = 0.43 m.
            // With the root at y = 0 a wheel touching the road is then compressed by about 0.1 m.
            node.Transform.LocalPosition = new Vector3(x, wheel.Radius + wheel.SuspensionDistance * 0.5f, z);
            wheel.Steers = z > 0f;
            wheel.Powered = z > 0f;
            wheel.Handbrake = z < 0f;
            wheel.IsRight = x > 0f;
            var model = new SceneObject($"Model {name}", root.Transform);
            model.Transform.LocalPosition = new Vector3(x, wheel.Radius, z);
            wheel.WheelModel = model.Transform;
        }
        // The controller was added before any wheel existed, so its wheels are refreshed after the
        // loop and before the suspension is tuned for them.
        controller.RefreshWheels();
        controller.TuneSuspension();
        controller.StartEngine();
        return controller;
    }

    public static void Run(this Application app, float seconds)
    {
        // The small subtraction absorbs rounding in the division, so 4 s at 30 steps a second
        // gives 120 frames and not 121. A true part step still rounds up.
        var frames = (int)MathF.Ceiling(seconds / app.Time.FixedDeltaTime - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            app.RunFrame();
        }
    }

    public static float YawDegrees(this VehicleController car)
    {
        var f = car.Body!.Rotation.Rotate(Vector3.UnitZ);
        // Heading is measured from +z towards +x, so facing +x reads 90. It wraps at ±180.
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// The height of the car's own up axis: 1 when level, 0 on its side, -1 on its roof.
    /// </summary>
    public static float Upright(this VehicleController car) => car.Body!.Rotation.Rotate(Vector3.UnitY).Y;

    private static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
