/*
 * Checks props that stand asleep, turn physical on a joint when a car comes near, and fall loose
 * once that joint breaks. Street builds the ground with one prop, Car builds a body with a sensing
 * and an activation trigger, and the tests place or launch such bodies and then read the prop's
 * state. Simple marks the sleeping, kinematic state, JointBroken the loose one, and the Loosened
 * event must come once for each break. The last two tests read only the prop catalogue and use the
 * fixture's log to see what was reported.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Population;

[Collection("Game")]
public sealed class BreakablePropTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>A flat street with one breakable prop of <paramref name="kind"/> standing at the origin.</summary>
    private static GameHost Street(string kind, out DynamicLodObject prop, BreakablePropCatalogue? catalogue = null)
    {
        // A lambda cannot capture an out parameter, so the prop goes through this local and is
        // handed out after the host has run.
        DynamicLodObject? made = null;
        var host = CoreFixture.Host(scene =>
        {
            // The layers are set up before any object is given one.
            Layers.Init();
            PopulationLayers.Setup(scene.Application.GetSystem<PhysicsWorld>());
            var ground = new SceneObject("Street") { Layer = Layers.Ground };
            // A ground box 1 m high centred at -0.5 has its top at height 0, where the prop
            // stands.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            var size = kind == "Lamp" ? new Vector3(0.3f, 5.5f, 0.3f) : new Vector3(0.6f, 1f, 0.6f);
            made = BreakableProps.Create(new SceneObject("Props").Transform, new BreakablePropPlacement(kind, Vector3.Zero, 0f, size, null),
                catalogue ?? BreakablePropCatalogue.Defaults, null);
        });
        host.RunFrames(3);
        prop = made!;
        return host;
    }

    /// <summary>A car's body with the activation trigger its level of detail owns, as the traffic templates give it.</summary>
    private static Rigidbody Car(Vector3 at, bool kinematic, float massKg = 1200f)
    {
        var car = new SceneObject("Car") { Layer = Layers.Default };
        car.Transform.Position = at;
        var body = car.AddComponent<Rigidbody>();
        body.Mass = massKg;
        body.IsKinematic = kinematic;
        // Without gravity the car keeps the height it was placed at, even when it is not
        // kinematic.
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        var sensor = new SceneObject("Sensor", car.Transform) { Layer = Layers.ActivationTrigger };
        var sensing = sensor.AddComponent<BoxCollider>();
        sensing.IsTrigger = true;
        // 2.1 is half the car's length and 6.5 half the sensor's, so the sensing box starts at the
        // front bumper and reaches 13 m ahead.
        sensing.Center = new Vector3(0f, 0.2f, 2.1f + 6.5f);
        sensing.Size = new Vector3(2.6f, 1.6f, 13f);
        var lod = sensor.AddComponent<CarLodObject>();
        var activation = new SceneObject("ActivationTrigger", car.Transform) { Layer = Layers.ActivationTrigger };
        var box = activation.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The activation box reaches 0.3 m past the body at the sides and at both ends.
        box.Size = new Vector3(2.4f, 1.4f, 4.8f);
        var trigger = activation.AddComponent<ActivationTrigger>();
        trigger.lodObject = lod;
        // The trigger and the level of detail refer to each other, so both links have to be set.
        lod.ownActivationTrigger = trigger;
        return body;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos returns NaN;
    /// the clamp prevents that.
    /// </summary>
    private static float TiltDegrees(DynamicLodObject prop) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(prop.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Wherever the camera is (none, beside it, far across town), a car coming near wakes the prop.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(10f)]
    [InlineData(300f)]
    public void StandingProp_TurnsPhysicalOnItsJointWhileACarIsNear_AndKinematicAgainOnceItLeaves(float? cameraMetres)
    {
        using var host = Street("Bin", out var prop);
        // With null no services owner is installed, which is the case without a camera.
        if (cameraMetres is { } metres)
        {
            Tests.Player.TestCharacterServices.Install().MainCameraPosition = new Vector3(0f, 2f, metres);
        }
        try
        {
            StandsUntilACarComes(host, prop);
        }
        finally
        {
            // The installed owner is static, so it is reset even when an assert fails.
            Vellmoor.Game.Player.CharacterServices.Init();
        }
    }

    private static void StandsUntilACarComes(GameHost host, DynamicLodObject prop)
    {
        var car = Car(new Vector3(20f, 0.7f, 0f), kinematic: true);
        host.RunFrames(3);
        Assert.True(prop.Simple);
        Assert.True(prop.body!.IsKinematic);
        Assert.True(prop.body.IsSleeping, "a standing prop sleeps, and its volumes wait for others' triggers");
        Assert.False(prop.joint!.Enabled, "a standing prop keeps no constraint in the solver");
        var own = prop.ownActivationTrigger!.GetComponent<Collider>()!;
        Assert.False(own.Enabled, "a standing prop wakes nobody and holds no car in physics");

        // The car's side is now at X = 1.0 and the bin's at 0.3: near enough to wake the prop
        // without touching it, so any shift would come from the joint and not from a push.
        car.Transform.Position = new Vector3(1.9f, 0.7f, 0f);
        host.RunFor(1f);
        Assert.False(prop.Simple);
        Assert.False(prop.body.IsKinematic);
        Assert.True(prop.joint.Enabled);
        Assert.True(own.Enabled, "a prop in motion shows itself to the cars and people round it");
        Assert.True(prop.Transform.Position.Length() < 0.05f && TiltDegrees(prop) < 2f, "its joint holds it where it stood");

        car.Transform.Position = new Vector3(20f, 0.7f, 0f);
        host.RunFor(0.5f);
        Assert.True(prop.Simple);
        Assert.True(prop.body.IsKinematic);
        // Coming to rest again is not a break: the joint is only switched off and can serve the
        // next car.
        Assert.False(prop.JointBroken);
        Assert.False(own.Enabled);
    }

    [Fact]
    public void CarWhoseSensingSweepsOverAStandingProp_IsNotHeldByIt_UntilItComesCloseEnoughToWakeIt()
    {
        using var host = Street("Lamp", out var prop);
        // The car faces +Z, so its sensing box covers Z from -5.9 to 7.1 and takes in the lamp,
        // while its activation box ends at -5.6.
        var car = Car(new Vector3(0f, 0.7f, -8f), kinematic: true);
        var lod = car.SceneObject.GetComponentInChildren<CarLodObject>()!;
        host.RunFor(0.5f);
        Assert.True(prop.Simple);
        Assert.Empty(lod.ActivationTriggersEntered);

        // The activation box now ends at Z = -0.5 and the body at -0.8, still short of the lamp's
        // side at -0.15. The lamp wakes, its own trigger comes on, and only then does the car's
        // list hold it.
        car.Transform.Position = new Vector3(0f, 0.7f, -2.9f);
        host.RunFor(0.5f);
        Assert.False(prop.Simple);
        Assert.Contains(prop.ownActivationTrigger!, lod.ActivationTriggersEntered);
    }

    [Fact]
    public void CarDrivingIntoAPhysicalProp_BreaksItsJoint_AndTheLooseProp_GoesOnceLongUnseen()
    {
        // A short loose lifetime keeps the test brief.
        var catalogue = BreakablePropCatalogue.Parse("""{ "looseLifetimeSeconds": 3 }""", "test.json");
        using var host = Street("Lamp", out var prop, catalogue);
        var loosened = 0;
        prop.Loosened += _ => loosened++;
        var car = Car(new Vector3(-8f, 0.75f, 0f), kinematic: false);
        // A yaw of 90° points the car's front along +X, the way it is launched. From 5.75 m off at
        // 12 m/s it reaches the lamp in about half a second, well inside the 3 s limit.
        car.Transform.Rotation = Engine.Mathematics.Mathx.Euler(0f, 90f, 0f);
        car.Velocity = new Vector3(12f, 0f, 0f);
        host.RunUntil(() => prop.JointBroken, 3f, () => $"prop at {prop.Transform.Position}, simple {prop.Simple}");
        host.RunFor(2f);
        Assert.Equal(1, loosened);
        Assert.True(TiltDegrees(prop) > 20f, $"the lamp falls (tilt {TiltDegrees(prop)}°)");
        Assert.False(prop.Simple);
        Assert.True(prop.visibilityLifetime!.Enabled);
        car.Transform.Position = new Vector3(0f, 0.75f, 40f);
        // The lamp may go after 3 s loose plus 5 s unseen. Some 2 s have passed since the break,
        // so 8 more make 10.
        host.RunFor(8f);
        Assert.False(prop.SceneObject.IsAlive, "no camera saw the loose lamp for 5 s after its 3 s");
    }

    [Theory]
    [InlineData("Default", 50f, 8f, true)]
    [InlineData("Default", 5f, 1f, false)]
    [InlineData("CharacterController", 70f, 6f, false)]
    [InlineData("Ragdoll", 12f, 9f, true)]
    public void BlowOnAStandingProp_KnocksItOff_OnlyWhenHardEnough_AndNeverFromAPersonsCapsule(string layer, float massKg, float speed, bool breaks)
    {
        // The layer decides, not just the blow: 70 kg at 6 m/s on the CharacterController layer
        // has more momentum than 50 kg at 8 m/s (420 against 400), yet only the second breaks the
        // joint. A Ragdoll body does so with 108.
        using var host = Street("Bin", out var prop);
        var loosened = 0;
        prop.Loosened += _ => loosened++;
        var thrown = new SceneObject("Thrown") { Layer = LayerMask.NameToLayer(layer) };
        thrown.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        var body = thrown.AddComponent<Rigidbody>();
        body.Mass = massKg;
        body.UseGravity = false;
        thrown.AddComponent<SphereCollider>().Radius = 0.3f;
        body.Velocity = new Vector3(speed, 0f, 0f);
        host.RunFor(1.5f);
        Assert.Equal(breaks, prop.JointBroken);
        Assert.Equal(breaks ? 1 : 0, loosened);
        Assert.Equal(breaks, !prop.body!.IsKinematic);
        if (breaks)
        {
            // Either sign will do, as a bin may slide or tip over depending on how it is struck.
            Assert.True(prop.Transform.Position.X > 0.1f || TiltDegrees(prop) > 10f, "the blow carries the bin on");
        }
        else
        {
            Assert.True(prop.Transform.Position.Length() < 0.01f);
        }
    }

    [Fact]
    public void WeaponBreak_LoosensOnce_EvenWhenHitAgain()
    {
        using var host = Street("Lamp", out var prop);
        var loosened = 0;
        prop.Loosened += _ => loosened++;
        Vellmoor.Game.Player.LiveCharacters.BreakLodJoint(prop.body!);
        Vellmoor.Game.Player.LiveCharacters.BreakLodJoint(prop.body!);
        // Breaking the joint directly must be as harmless after the first break as the two calls
        // through LiveCharacters.
        prop.BreakJoint();
        host.RunFor(1f);
        Assert.Equal(1, loosened);
        Assert.False(prop.joint, "the joint is gone");
        Assert.False(prop.body!.IsKinematic);
    }

    [Fact]
    public void ShippedCatalogue_EqualsTheBuiltInDefaults()
    {
        // The file and the defaults in code hold the same values, so a change to one has to be
        // made in the other.
        Assert.True(BreakablePropCatalogue.Defaults.SameAs(BreakablePropCatalogue.Load(BreakablePropCatalogue.DefaultPath)));
        // A bad entry is skipped and replaced by its default, which would still pass the
        // comparison above; only the log would show it.
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("""{ "kinds": { "Lamp": { "massKg": -3, "breakImpulse": 99 } } }""", "massKg")]
    [InlineData("""{ "kinds": { "Tree": { "massKg": 3 }, "Lamp": { "breakImpulse": 99 } } }""", "Tree")]
    [InlineData("""{ "kinds": { "Lamp": { "breakImpulse": 99, "breakForceNewtons": "strong" } } }""", "breakForceNewtons")]
    public void BadEntry_IsLoggedAndSkippedAlone(string json, string named)
    {
        // Each JSON text pairs one bad entry with a good breakImpulse of 99. The good value must
        // survive, the bad one must fall back to the built-in value, and an unknown kind must not
        // be added.
        var catalogue = BreakablePropCatalogue.Parse(json, "test.json");
        var lamp = catalogue.For("Lamp")!;
        var builtIn = BreakablePropCatalogue.Defaults.For("Lamp")!;
        Assert.Equal(99f, lamp.BreakImpulse);
        Assert.Equal(builtIn.MassKg, lamp.MassKg);
        Assert.Equal(builtIn.BreakForceNewtons, lamp.BreakForceNewtons);
        Assert.Null(catalogue.For("Tree"));
        Assert.True(core.LogSink.Contains(LogLevel.Warning, named));
    }
}
