/*
 * Checks how a traffic car changes between rigid-body physics and simple movement, when it stops
 * being drawn, and what it senses ahead. The camera's place relative to the car decides the mode,
 * so tests move the camera, or parent it to the car, and then let the GameHost run. Scenes without
 * a camera leave cars in simple movement. As the scene is filled in by its Build, the host has to
 * exist before a car is spawned or the camera is touched. Sensing tests place other cars or a
 * Person in front of the car and read its carLodObject.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class TrafficLodTests
{
    /// <summary>
    /// One straight lane along +Z that names itself as successor, with waypoint n at z = 10n;
    /// waypoint 20 is thus the middle, at z 200.
    /// </summary>
    private static readonly (Vector3[], int[])[] Loop =
    [
        (TrafficScene.Line(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 400f)), [0]),
    ];

    /// <summary>
    /// A positive value puts the car in front of the north-facing camera, a negative one behind it.
    /// So 14 is inside the 15 m limit and 20 outside, while -7.5 is inside the 8 m limit and -10
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(-10f, true)]
    [InlineData(14f, false)]
    [InlineData(-7.5f, false)]
    [InlineData(20f, true)]
    public void CarNearTheCamera_RunsPhysics_FifteenMetresAheadEightBehind(float ahead, bool simple)
    {
        var scene = new TrafficScene(Loop) { WithCamera = true };
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 20, 0f);
        scene.Camera!.Transform.Position = car.Transform.Position - new Vector3(0f, 0f, ahead);
        // Three seconds outlast the two for which a car holds on to physics after taking it, so
        // the result reflects the distance and not that delay.
        host.RunFor(3f);
        Assert.Equal(simple, car.UseSimpleMovement);
    }

    [Fact]
    public void CarBeyondTheFurnituresDistance_IsNotDrawn_NorItsWheels_AndComesBackAsTheCameraNears()
    {
        var scene = new TrafficScene(Loop) { WithCamera = true };
        using var host = new GameHost(scene);
        var wheels = new SceneObject("Wheel batches");
        // Wheels are drawn by a batch per car model rather than by the car's own renderers, so the
        // batches must exist for the wheel checks below.
        scene.Templates.AddWheelBatches(wheels.Transform);
        var car = scene.Spawn(host, 0, 20, 0f);
        var renderers = car.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        // The var pattern names the car's model inside the expression; Single throws unless
        // exactly one batch serves that model.
        var batch = car.GetComponent<CarWheels>()!.modelName is var model
            ? wheels.GetComponentsInChildren<CarWheelBatch>().Single(b => b.modelName == model) : null;

        // The camera backs off along the lane, so the car stays in front of it and distance alone
        // hides it. The 30 m margin on either side keeps the test clear of the exact limit.
        scene.Camera!.Transform.Position = car.Transform.Position - new Vector3(0f, 0f, CarDistanceCulling.MaxDistance + 30f);
        host.RunFrames(3);
        Assert.True(car.GetComponent<CarDistanceCulling>()!.Hidden);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        Assert.Empty(batch!.instanced!.Matrices);

        scene.Camera.Transform.Position = car.Transform.Position - new Vector3(0f, 0f, CarDistanceCulling.MaxDistance - 30f);
        host.RunFrames(3);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        // This is the only car in the scene, so the batch holds one matrix for each of its four
        // wheels.
        Assert.Equal(4, batch.instanced.Matrices.Count);
    }

    [Fact]
    public void AStoppedCarInSimpleMovement_StaysPut_ThoughItSteersTowardsItsWaypoint()
    {
        var scene = new TrafficScene(Loop);
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 20, 0f);
        car.hasToStop = true;
        // Turned off its lane, the driver steers hard back towards the next waypoint.
        car.Transform.Rotation = Engine.Mathematics.Mathx.AngleAxis(60f, Vector3.UnitY) * car.Transform.Rotation;
        // The reference pose is taken after half a second, so settling after the spawn and the
        // turn does not count as movement.
        host.RunFor(0.5f);
        var heading = car.Transform.Forward;
        var position = car.Transform.Position;
        host.RunFor(5f);
        Assert.True(car.UseSimpleMovement);
        Assert.True(Engine.Mathematics.Mathx.Angle(heading, car.Transform.Forward) < 0.5f, "the standing car turned on the spot");
        Assert.True(Vector3.Distance(position, car.Transform.Position) < 0.05f, "the standing car moved");
        // Proves the driver was steering all along; an unchanged heading would mean little if the
        // wheels had pointed straight.
        Assert.True(MathF.Abs(car.steering) > 0.2f, $"steering {car.steering}");
    }

    [Fact]
    public void CarThatJustTookPhysics_KeepsItForTwoSeconds_ThenGoesSimple()
    {
        var scene = new TrafficScene(Loop) { WithCamera = true };
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 20, 0f);
        // The camera still stands at z -500, 700 m from the car, so the car starts out in simple
        // movement.
        host.RunFor(0.5f);
        Assert.True(car.UseSimpleMovement);
        scene.Camera!.Transform.Position = car.Transform.Position - new Vector3(0f, 0f, 6f);
        host.RunFrames(2);
        Assert.False(car.UseSimpleMovement);
        var switched = host.App.Time.GameTime;
        scene.Camera.Transform.Position = new Vector3(200f, 1.7f, -300f);
        host.RunUntil(() => car.UseSimpleMovement, 4f);
        // The clock was read up to two frames after the switch, so the measured hold can come out
        // slightly under two seconds; hence the lower bound of 1.95.
        Assert.InRange(host.App.Time.GameTime - switched, 1.95f, 2.2f);
    }

    [Fact]
    public void SwitchingModes_KeepsTheCarsSpeedAndHeading()
    {
        var scene = new TrafficScene(Loop) { WithCamera = true };
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 1, 40f);
        // Eight seconds let the car reach its top speed, about 11.1 m/s, before the modes change;
        // it is still far from the lane's end at z 400.
        host.RunFor(8f);
        Assert.True(car.UseSimpleMovement);
        Assert.InRange(car.currentSpeed, 39f, 40.1f);
        // The camera meets the car: physics takes over at the car's speed along its heading, without a jolt.
        scene.Camera!.Transform.SetParent(car.Transform, keepWorld: false);
        scene.Camera.Transform.LocalPosition = new Vector3(0f, 2f, -5f);
        host.RunFrames(3);
        Assert.False(car.UseSimpleMovement);
        var velocity = car.carController!.Body!.Velocity;
        // Body velocity is in metres per second, and 3.6 turns it into km/h. The lane runs along
        // Z, so any X component is sideways drift brought in by the switch.
        Assert.InRange(velocity.Z * 3.6f, 37f, 41f);
        Assert.InRange(MathF.Abs(velocity.X), 0f, 0.3f);
        host.RunFor(3f);
        Assert.InRange(car.carController.Body.Velocity.Length() * 3.6f, 36f, 41f);
        // And back: simple movement carries on at the speed physics had.
        scene.Camera.Transform.SetParent((Transform?)null, keepWorld: true);
        scene.Camera.Transform.Position = new Vector3(200f, 1.7f, -300f);
        host.RunUntil(() => car.UseSimpleMovement, 4f);
        Assert.InRange(car.currentSpeed, 35f, 41f);
        // A dot product of 0.995 allows the heading to be about 6 degrees off the lane.
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.995f);
    }

    /// <summary>
    /// Two cars far apart on the same lane, at z 10 and z 200, each get a figure 9 m ahead. Running
    /// both in one scene puts the pedestrian and the zombie under the same timing.
    /// </summary>
    [Fact]
    public void APersonAhead_StopsTheCarForThreeSeconds_WithOneHonk_AZombieDoesNot()
    {
        var scene = new TrafficScene(Loop);
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 1, 30f);
        var zombieCar = scene.Spawn(host, 0, 20, 30f);
        Person(host, car.Transform.Position + new Vector3(0f, 0f, 9f), CharacterTypes.Pedestrian);
        Person(host, zombieCar.Transform.Position + new Vector3(0f, 0f, 9f), CharacterTypes.Zombie);
        host.RunUntil(() => car.carLodObject!.detectedCharacter is not null, 1f);
        // The three seconds count from the moment of detection, not from the spawn, so the clock
        // is read here.
        var seen = host.App.Time.GameTime;
        host.RunFor(1f);
        Assert.Equal(0f, car.targetSpeed);
        Assert.Equal(30f, zombieCar.targetSpeed, 0.01f);
        host.RunUntil(() => car.targetSpeed > 0f, 4f);
        Assert.InRange(host.App.Time.GameTime - seen, 2.9f, 3.2f);
        // Compares both counts at once: one honk for the pedestrian although the car waited for
        // seconds, none for the zombie.
        Assert.Equal((1, 0), (car.horn!.Honks, zombieCar.horn!.Honks));
    }

    [Fact]
    public void ACarWedgedOnPhysicsWhileItWantsToGo_DrivesFreeInSimpleMovement()
    {
        var scene = new TrafficScene(Loop) { WithCamera = true };
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 1, 30f);
        var wall = new SceneObject("Wall") { Layer = Layers.Default };
        wall.Transform.Position = car.Transform.Position + new Vector3(0f, 1f, 12f);
        // The box is 2 m high with its centre 1 m up, so it stands on the ground, and at 6 m wide
        // it blocks the whole lane.
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
        scene.Camera!.Transform.SetParent(car.Transform, keepWorld: false);
        scene.Camera.Transform.LocalPosition = new Vector3(0f, 2f, -5f);
        host.RunFor(8f);
        // First the wall has to hold the car on physics; otherwise getting past it later would
        // prove nothing.
        Assert.False(car.UseSimpleMovement);
        Assert.True(car.Transform.Position.Z < wall.Transform.Position.Z);
        // The camera is still parented to the car, so it is the long stop and not distance that
        // releases the car from physics. Simple movement then takes it through the wall.
        host.RunUntil(() => car.Transform.Position.Z > wall.Transform.Position.Z + 3f, 20f, () => $"at {car.Transform.Position}");
        // Ties the release to the unstick time: the longest stop has to lie close to that
        // constant.
        Assert.InRange(car.LongestStopSeconds, CarAI_RCC.UnstickAfterSeconds - 1f, CarAI_RCC.UnstickAfterSeconds + 2f);
    }

    [Fact]
    public void TheNearestCarInTheCone_HoldsTheSlot_AndACarThatDropsBesideLetsItGo()
    {
        var scene = new TrafficScene(Loop);
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 1, 0f);
        var near = scene.Spawn(host, 0, 2, 0f);
        var far = scene.Spawn(host, 0, 3, 0f);
        var origin = car.Transform.Position;
        // Offsets count from the first car's spawn position, with its facing along +Z, so Z is the
        // distance ahead and X the distance to the side. The placed car is told to stop, so it
        // stays where it is put.
        void Place(CarAI_RCC other, Vector3 offset)
        {
            other.hasToStop = true;
            other.carController!.Body!.Teleport(origin + offset, car.Transform.Rotation);
        }
        // Both ahead inside the sensing volume; the nearer is the one to follow, whichever the triggers report last.
        Place(near, new Vector3(0f, 0f, 8f));
        Place(far, new Vector3(0f, 0f, 13f));
        host.RunFor(0.5f);
        Assert.Same(near, car.carLodObject!.detectedCarAi);

        // The near car now stands half beside this one: still in the volume, out of the cone ahead.
        Place(near, new Vector3(2.5f, 0f, 5f));
        host.RunFor(0.5f);
        // At 2.5 m across and 5 m ahead the near car is about 27 degrees off the heading. It is
        // still closer than the far one at 13 m, so distance alone would have kept it in the slot.
        Assert.Same(far, car.carLodObject.detectedCarAi);
    }

    [Fact]
    public void ACarOnItsRoof_LeavesPhysicsOnceItHasComeToRest()
    {
        var scene = new TrafficScene(Loop) { WithCamera = true };
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 20, 0f);
        car.hasToStop = true;
        scene.Camera!.Transform.Position = car.Transform.Position - new Vector3(0f, 0f, 6f);
        host.RunFor(0.5f);
        Assert.False(car.UseSimpleMovement);
        var upsideDown = Engine.Mathematics.Mathx.AngleAxis(180f, Vector3.UnitZ) * car.Transform.Rotation;
        // Raised by 1.5 m so that the roof has room above the ground; the car then drops, and the
        // three seconds that follow let it settle.
        car.carController!.Body!.Teleport(car.Transform.Position + new Vector3(0f, 1.5f, 0f), upsideDown);
        host.RunFor(3f);
        // Makes sure the car has not rolled back onto its wheels, since the mode change has to
        // work without wheel contact.
        Assert.False(car.AllFourWheelOnGround);
        scene.Camera.Transform.Position = new Vector3(200f, 1.7f, -300f);
        // The camera is far off by now, so what remains is for the body to come to rest; the
        // failure message therefore reports its speed.
        host.RunUntil(() => car.UseSimpleMovement, 6f, () => $"speed {car.carController.Body.Velocity.Length():0.00} m/s");
    }

    /// <summary>
    /// Builds the least a car's sensing needs to find a character: a trigger box on the
    /// ActivationTrigger layer that leads back, through its lodObject, to the character and its
    /// type. The kinematic body keeps the figure in place, unmoved by gravity or by contact. The
    /// position passed in is at the feet, as the 1.8 m box is centred 0.9 m above it.
    /// </summary>
    private static void Person(GameHost host, Vector3 at, CharacterTypes type)
    {
        var person = new SceneObject($"Person {type}");
        person.Transform.Position = at;
        var character = person.AddComponent<CharacterBase>();
        character.characterType = type;
        var lod = person.AddComponent<CharacterLodObject>();
        lod.characterBase = character;
        var trigger = new SceneObject("ActivationTrigger", person.Transform) { Layer = Layers.ActivationTrigger };
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 1.8f, 0.8f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        var body = person.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The link goes both ways: the trigger knows its LOD object, and the LOD object its own
        // trigger.
        trigger.AddComponent<ActivationTrigger>().lodObject = lod;
        lod.ownActivationTrigger = trigger.GetComponent<ActivationTrigger>();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    public void ALapOfTheBlockOnPhysics_EndsOnItsWheels(int stepsPerSecond)
    {
        // Four 80 m sides with a waypoint every 10 m: four right-angle turns at traffic speed.
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(0f, 0f, 80f);
        var c = new Vector3(80f, 0f, 80f);
        var d = new Vector3(80f, 0f, 0f);
        var scene = new TrafficScene(
            (TrafficScene.Line(a, b - new Vector3(0f, 0f, 6f)), [1]),
            (TrafficScene.Line(b + new Vector3(6f, 0f, 0f), c - new Vector3(6f, 0f, 0f)), [2]),
            (TrafficScene.Line(c - new Vector3(0f, 0f, 6f), d + new Vector3(0f, 0f, 6f)), [3]),
            (TrafficScene.Line(d - new Vector3(6f, 0f, 0f), a + new Vector3(6f, 0f, 0f)), [0])) { WithCamera = true };
        using var host = new GameHost(scene, new GameHostOptions { FrameSeconds = 1.0 / stepsPerSecond });
        // The physics step gets the same length as the frame, for example 1/30 s for both, so the
        // case tests the car's stability at that step size.
        host.App.Time.FixedDeltaTime = 1f / stepsPerSecond;
        var car = scene.Spawn(host, 0, 0, 50f);
        scene.Camera!.Transform.SetParent(car.Transform, keepWorld: false);
        scene.Camera.Transform.LocalPosition = new Vector3(0f, 2f, -5f);
        var lowest = 1f;
        var lap = 0;
        var last = car.currentSegment;
        host.RunUntil(() =>
        {
            // The Y part of the body's up vector is 1 when upright and 0 on its side. Sampling it
            // at every poll keeps the worst tilt of the lap, which a check at the end would miss.
            lowest = MathF.Min(lowest, Vector3.Transform(Vector3.UnitY, car.carController!.Body!.Rotation).Y);
            if (car.currentSegment != last)
            {
                lap++;
                last = car.currentSegment;
            }
            // Each change of lane counts as one, so four changes take the car round all four sides
            // and back onto lane 0.
            return lap >= 4;
        }, 60f, () => $"at {car.Transform.Position} on {car.currentSegment?.id}");
        Assert.False(car.UseSimpleMovement);
        // 0.9 corresponds to a tilt of about 26 degrees.
        Assert.True(lowest > 0.9f, $"tilted to {lowest}");
        Assert.True(car.AllFourWheelOnGround);
    }
}
