/*
 * Tests how bodies move: forces, kinematic targets, teleports, interpolation, body types, sleep,
 * locks and drag. Most scenes use PhysicsScenes.Host, with one 0.02 s step per frame, so 50 frames
 * make one second; the interpolation test uses TestScenes.Host, where frames and steps do not line
 * up. Rigidbody.Position is the simulated pose and Transform.Position the drawn one, and several
 * tests compare the two. Run builds a complete scene and returns a hash of the world's state, by
 * which repeated runs are compared.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class MotionTests
{
    /// <summary>
    /// The platform's top is at 0.5, so a cube standing on it has its centre at 1. Only friction
    /// moves the cube sideways.
    /// </summary>
    [Fact]
    public void KinematicPlatformMovedByMovePosition_CarriesTheBoxOnIt()
    {
        Rigidbody? platform = null;
        Rigidbody? box = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            platform = PhysicsScenes.DynamicBox("Platform", new Vector3(0f, 0.25f, 0f), new Vector3(4f, 0.5f, 4f));
            platform.IsKinematic = true;
            box = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        });
        var app = host.App;
        // The box settles first, so its start position does not include the landing.
        app.RunFrames(30);
        var start = box!.Position;
        for (var i = 1; i <= 100; i++)
        {
            // Each target is 0.02 m past the last, one step's travel at 1 m/s, ending at 2 m.
            platform!.MovePosition(new Vector3(0.02f * i, 0.25f, 0f));
            app.RunFrame();
        }
        Assert.Equal(2f, platform!.Position.X, 0.01f);
        // The box may trail the platform's 2 m, because friction first has to bring it up to
        // speed.
        Assert.InRange(box.Position.X - start.X, 1.6f, 2.1f);
        Assert.InRange(box.Position.Y, 0.95f, 1.05f);
    }

    /// <summary>
    /// A push of 10 on 2 kg: Impulse gives 10 / 2 = 5, and VelocityChange ignores mass and gives
    /// 10. Force and Acceleration act over one 0.02 s step, giving 10 / 2 × 0.02 = 0.1 and 10 ×
    /// 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float mass, float expectedSpeed)
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            rb = PhysicsScenes.DynamicBox("Puck", Vector3.Zero, Vector3.One, mass);
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
        });
        var app = host.App;
        app.RunFrame();
        rb!.AddForce(new Vector3(10f, 0f, 0f), mode);
        // The frame is needed for Force and Acceleration, which work over a step's duration.
        app.RunFrame();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 0.01f);
        // AddForce acts through the centre of mass, so it must not cause any spin.
        Assert.Equal(0f, rb.AngularVelocity.Length(), 0.001f);
        rb.AddForceAtPosition(new Vector3(0f, 0f, 2f), rb.Position + Vector3.UnitX * 0.5f, ForceMode.Impulse);
        // The offset (0.5, 0, 0) crossed with the push (0, 0, 2) gives (0, −1, 0), hence a turn
        // towards −Y. It is read without a frame in between, so an impulse must take effect at
        // once.
        Assert.True(rb.AngularVelocity.Y < -0.1f, "an off-centre push turns the body");
        // The speed of a point on a body is v + ω × r; GetPointVelocity has to agree with that for
        // r = 1 m along X.
        Assert.True(Vector3.Distance(rb.Velocity + Vector3.Cross(rb.AngularVelocity, Vector3.UnitX), rb.GetPointVelocity(rb.Position + Vector3.UnitX)) < 1e-4f);
    }

    /// <summary>
    /// FreezeRotation stops the simulation from turning the body, but not the game code that sets a
    /// rotation on purpose, as a character controller does.
    /// </summary>
    [Fact]
    public void FrozenRotation_ResistsTorque_ButMoveRotationStillTurnsTheBody()
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            rb = PhysicsScenes.DynamicBox("Character", Vector3.Zero, Vector3.One);
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        });
        var app = host.App;
        app.RunFrame();
        rb!.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        app.RunFrames(5);
        Assert.True(Mathx.Angle(Quaternion.Identity, rb.Rotation) < 0.01f);
        var target = Mathx.Euler(0f, 90f, 0f);
        rb.MoveRotation(target);
        app.RunFrame();
        Assert.True(Mathx.Angle(target, rb.Rotation) < 0.01f);
        // The drawn rotation has to follow in the same frame as the simulated one.
        Assert.True(Mathx.Angle(target, rb.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// An interpolated body is drawn between its last two steps, so it may trail its true pose by
    /// up to one step, here 10 m/s × 0.02 s = 0.2 m, but must not run ahead of it.
    /// </summary>
    [Fact]
    public void InterpolatedBody_IsDrawnBehindItsTruePose_AndTeleportResetsTheHistory()
    {
        Rigidbody? rb = null;
        // 60 fps frames with 50 Hz steps, so most frames fall between two steps.
        using var host = TestScenes.Host(_ =>
        {
            rb = PhysicsScenes.DynamicBox("Car", Vector3.Zero, Vector3.One);
            rb.UseGravity = false;
            rb.Drag = 0f;
            rb.Interpolate = true;
            rb.Velocity = new Vector3(10f, 0f, 0f);
        });
        var app = host.App;
        var lagging = 0;
        for (var i = 0; i < 30; i++)
        {
            app.RunFrame();
            var drawn = rb!.Transform.Position.X;
            Assert.True(drawn <= rb.Position.X + 1e-4f);
            Assert.True(drawn >= rb.Position.X - 10f * 0.02f - 1e-3f, "never more than one step behind");
            if (drawn < rb.Position.X - 1e-3f)
            {
                lagging++;
            }
        }
        // Without this count the test would also pass if interpolation did nothing and the drawn
        // pose equalled the true one.
        Assert.True(lagging > 10);
        rb!.Teleport(new Vector3(0f, 0f, 50f), Quaternion.Identity);
        // The drawn pose has to jump at once, before any frame runs.
        Assert.Equal(new Vector3(0f, 0f, 50f), rb.Transform.Position);
        app.RunFrame();
        Assert.InRange(rb.Transform.Position.X, 0f, 10f * 0.02f + 1e-3f);
        // Before the teleport Z was 0. If the old pose were still blended in, the body would be
        // drawn somewhere between 0 and 50.
        Assert.Equal(50f, rb.Transform.Position.Z, 0.001f);
    }

    /// <summary>
    /// Writing to the Transform must move the simulated body too, and the next step must not pull
    /// it back to its old place.
    /// </summary>
    [Fact]
    public void AssigningTheTransform_TeleportsTheBody()
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            rb = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        var app = host.App;
        app.RunFrames(10);
        rb!.Transform.Position = new Vector3(5f, 3f, 0f);
        app.RunFrame();
        Assert.Equal(5f, rb.Position.X, 0.01f);
        // One step of gravity lowers the crate by only about 0.004 m, so it is still just below 3.
        Assert.InRange(rb.Position.Y, 2.9f, 3.0f);
    }

    [Fact]
    public void SwitchingBodyType_AtRunTime_StopsAndRestartsGravity()
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ => rb = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 10f, 0f), Vector3.One));
        var app = host.App;
        app.RunFrames(10);
        rb!.IsKinematic = true;
        // Clears the speed gathered in the fall, so that what is left of it cannot move the held
        // body.
        rb.Velocity = Vector3.Zero;
        var held = rb.Position.Y;
        app.RunFrames(20);
        Assert.Equal(held, rb.Position.Y, 0.001f);
        rb.BodyType = RigidbodyType.Static;
        app.RunFrames(5);
        Assert.Equal(held, rb.Position.Y, 0.001f);
        // Going back to Dynamic must end the kinematic state as well, or gravity would not start
        // again.
        rb.BodyType = RigidbodyType.Dynamic;
        app.RunFrames(20);
        // 20 steps of free fall from rest are about 0.8 m, comfortably more than 0.5.
        Assert.True(rb.Position.Y < held - 0.5f);
    }

    /// <summary>
    /// Four seconds at rest must put the body to sleep. The impulse then has to wake it by itself,
    /// as no other call does so.
    /// </summary>
    [Fact]
    public void RestingBody_FallsAsleep_AndWakesOnRequest()
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            rb = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        var app = host.App;
        app.RunFrames(200);
        Assert.True(rb!.IsSleeping);
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        app.RunFrame();
        Assert.False(rb.IsSleeping);
        // Rising from 0.5 to above 0.6 in one step takes more than 5 m/s, so the impulse was not
        // lost on the sleeping body.
        Assert.True(rb.Position.Y > 0.6f);
    }

    [Fact]
    public void ResizingACollider_AtRunTime_ChangesWhereTheBodyRests()
    {
        Rigidbody? rb = null;
        SphereCollider? sphere = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            var obj = new SceneObject("Ball");
            obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
            sphere = obj.AddComponent<SphereCollider>();
            rb = obj.AddComponent<Rigidbody>();
        });
        var app = host.App;
        app.RunFrames(20);
        // The ball is resting when its radius doubles, so it is suddenly 0.5 m deep in the slab.
        // The solver has to push it out until the centre is 1 m up.
        sphere!.Radius = 1f;
        app.RunFrames(60);
        Assert.InRange(rb!.Position.Y, 0.95f, 1.05f);
    }

    /// <summary>A pile of crates, spheres and a chain: the same scene and steps give the same state hash.</summary>
    private static ulong Run(int steps, float nudge)
    {
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            for (var i = 0; i < 12; i++)
            {
                // The offsets repeat every three crates in X and every two in Z, so the stack is
                // uneven and topples. Crate 5, for example, starts at (0.8, 6.1, 0.3) with a mass
                // of 6. The nudge shifts all crates in X.
                var crate = PhysicsScenes.DynamicBox($"Crate{i}", new Vector3(i % 3 * 0.4f + nudge, 0.6f + i * 1.1f, i % 2 * 0.3f), Vector3.One, 1f + i);
                crate.AngularVelocity = new Vector3(0.1f * i, 0f, 0.2f);
            }
            var previous = PhysicsScenes.DynamicBox("Link0", new Vector3(3f, 6f, 0f), new Vector3(0.2f, 0.5f, 0.2f));
            // With no connected body, the first link hangs from the world.
            previous.SceneObject.AddComponent<BallSocketJoint>().Anchor = new Vector3(0f, 0.25f, 0f);
            for (var i = 1; i < 5; i++)
            {
                var link = PhysicsScenes.DynamicBox($"Link{i}", new Vector3(3f + 0.5f * i, 6f, 0f), new Vector3(0.5f, 0.2f, 0.2f));
                var joint = link.SceneObject.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = previous;
                // The anchor is the link's left end. For link 2 that is x = 4 − 0.25 = 3.75,
                // exactly the right end of link 1.
                joint.Anchor = new Vector3(-0.25f, 0f, 0f);
                previous = link;
            }
        });
        var app = host.App;
        app.RunFrames(steps);
        // The hash is taken before the using declaration disposes the host on return.
        return app.Physics().StateHash();
    }

    /// <summary>
    /// Each Run builds its own host, so equal hashes mean that nothing carried over from the first
    /// run changed the second. The two unequal cases, a 1 mm shift and one step fewer, show that
    /// the hash does react to the state.
    /// </summary>
    [Fact]
    public void SameSceneSameSteps_GiveTheSameStateHash()
    {
        var first = Run(120, 0f);
        Assert.Equal(first, Run(120, 0f));
        Assert.NotEqual(first, Run(120, 0.001f));
        Assert.NotEqual(first, Run(119, 0f));
    }

    /// <summary>
    /// The driver has a Rigidbody of its own, so it is a separate body below the car and not one
    /// more collider of it. Its pose must still follow the car's.
    /// </summary>
    [Fact]
    public void KinematicBodyParentedUnderAMovingBody_RidesAlong_AndMeetsTriggersOnTheWay()
    {
        Rigidbody? car = null;
        Rigidbody? seat = null;
        PhysicsRecorder? zone = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            car = PhysicsScenes.DynamicBox("Car", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f), 1000f);
            car.UseGravity = false;
            car.Velocity = new Vector3(5f, 0f, 0f);
            var driver = new SceneObject("Driver", car.Transform);
            driver.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var capsule = driver.AddComponent<CapsuleCollider>();
            // As a trigger the capsule reports overlaps without pushing on the car it sits on.
            capsule.IsTrigger = true;
            capsule.Radius = 0.3f;
            seat = driver.AddComponent<Rigidbody>();
            seat.IsKinematic = true;
            // The zone spans 2.1 to 3.1 in height, above the car's roof at 1.5, so only the driver
            // can enter it.
            zone = PhysicsScenes.StaticBox("Zone", new Vector3(6f, 2.6f, 0f), new Vector3(1f, 1f, 1f), trigger: true)
                .SceneObject.AddComponent<PhysicsRecorder>();
        });
        var app = host.App;
        app.RunFrames(80);
        Assert.Equal(car!.Position.X, seat!.Position.X, 0.01f);
        Assert.Equal(car.Position.Y + 1f, seat.Position.Y, 0.01f);
        // 80 steps at 5 m/s are 8 m, well past the zone's far side at 6.5, so the Exit has been
        // reported by then.
        Assert.InRange(car.Position.X, 7.5f, 8.5f);
        // The capsule is inside from about x = 5.2 to 6.8, some 16 steps, yet the expected list
        // holds a single Stay. The car must not appear in it.
        Assert.Equal(["Enter:Driver", "Stay:Driver", "Exit:Driver"], zone!.Shape());
    }

    /// <summary>
    /// The same diagonal push is given under each lock: 5 m/s for 10 steps is 1 m on a free axis
    /// and 0 on a locked one. Locks combine as flags, and a locked axis must not slow the other.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, 1f)]
    public void PositionLocks_KeepTheBodyOnItsFrozenAxes(RigidbodyConstraints locks, float movesX, float movesZ)
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            rb = PhysicsScenes.DynamicBox("Puck", Vector3.Zero, Vector3.One);
            rb.UseGravity = false;
            rb.Constraints = locks;
        });
        var app = host.App;
        app.RunFrame();
        rb!.AddForce(new Vector3(5f, 0f, 5f), ForceMode.VelocityChange);
        app.RunFrames(10);
        Assert.Equal(movesX, rb.Position.X, 0.01f);
        Assert.Equal(movesZ, rb.Position.Z, 0.01f);
    }

    /// <summary>
    /// The first row is the control without any drag. The other two show that each kind of drag
    /// slows its own motion and leaves the other at full speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 2f)]
    [InlineData(1f, 0f, 3.7f, 2f)]
    [InlineData(0f, 1f, 10f, 0.74f)]
    public void DragAndAngularDrag_SlowTheBodyPerSecond(float drag, float angularDrag, float speedAfterOneSecond, float spinAfterOneSecond)
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            rb = PhysicsScenes.DynamicBox("Puck", Vector3.Zero, Vector3.One);
            // Gravity would add to the length of the velocity that is compared below.
            rb.UseGravity = false;
            rb.Drag = drag;
            rb.AngularDrag = angularDrag;
            rb.Velocity = new Vector3(10f, 0f, 0f);
            rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        });
        var app = host.App;
        app.RunFrames(50);
        // v / (1 + drag·dt)^steps: 10 / 1.02^50 ≈ 3.7 and 2 / 1.02^50 ≈ 0.74.
        Assert.Equal(speedAfterOneSecond, rb!.Velocity.Length(), 0.1f);
        Assert.Equal(spinAfterOneSecond, rb.AngularVelocity.Length(), 0.05f);
    }
}
