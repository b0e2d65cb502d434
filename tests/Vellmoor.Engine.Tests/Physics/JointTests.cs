/*
 * Tests joints that hold, break, get destroyed, limit a swing and drive a hinge. Most tests start
 * from Hanging, which hangs one box from the world and returns the app, the body and the joint;
 * each caller then disposes the app. The hinge motor test builds its own door scene. Joint
 * settings and event handlers are applied before the frames that depend on them, at one 0.02 s
 * step per frame.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A 10 kg box hanging from the world by a joint 0.5 m above its centre (about 98 N of load).</summary>
    private static (Application App, Rigidbody Box, Joint Joint) Hanging(string kind, float breakForce)
    {
        Rigidbody? box = null;
        Joint? joint = null;
        var host = PhysicsScenes.Host(_ =>
        {
            box = PhysicsScenes.DynamicBox("Lamp", new Vector3(0f, 5f, 0f), new Vector3(0.4f, 1f, 0.4f), 10f);
            // Any kind other than "ball" or "hinge" gives a fixed joint, so a mistyped name would
            // not fail here.
            joint = kind switch
            {
                "ball" => box.SceneObject.AddComponent<BallSocketJoint>(),
                "hinge" => box.SceneObject.AddComponent<HingeJoint>(),
                _ => box.SceneObject.AddComponent<FixedJoint>(),
            };
            // The anchor is in the box's own space: its top face, at world height 5.5. No
            // connected body is set, so the other end is the world.
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            joint.BreakForce = breakForce;
        });
        var app = host.App;
        return (app, box!, joint!);
    }

    /// <summary>
    /// All three kinds carry the same 98 N, about half of the 200 N limit.
    /// </summary>
    [Theory]
    [InlineData("ball")]
    [InlineData("hinge")]
    [InlineData("fixed")]
    public void JointUnderItsBreakForce_HoldsTheLoad(string kind)
    {
        var (app, box, joint) = Hanging(kind, 200f);
        using var _ = app;
        var broke = 0;
        joint.Broke += (_, _) => broke++;
        app.RunFrames(100);
        Assert.Equal(0, broke);
        Assert.True(joint.IsActive);
        // A free box would fall almost 20 m in these 2 s, so staying within 5 cm shows that the
        // joint carries it.
        Assert.InRange(box.Position.Y, 4.95f, 5.05f);
        Assert.InRange(joint.CurrentForce, 80f, 120f);
    }

    /// <summary>
    /// The 98 N load is about twice the 50 N limit, so the weight alone has to break the joint.
    /// </summary>
    [Theory]
    [InlineData("ball")]
    [InlineData("hinge")]
    [InlineData("fixed")]
    public void JointOverItsBreakForce_BreaksOnce_ReportsTheForce_AndIsDestroyed(string kind)
    {
        var (app, box, joint) = Hanging(kind, 50f);
        using var _ = app;
        var forces = new List<float>();
        // The handler is attached before any frame runs, since the joint may give way in the first
        // steps.
        joint.Broke += (_, force) => forces.Add(force);
        app.RunFrames(40);
        // Assert.Single also fails on a second report, which is what proves that the joint breaks
        // once.
        var force = Assert.Single(forces);
        Assert.True(force > 50f);
        Assert.True(joint.IsBroken);
        // Only the joint is destroyed; the box lives on and its position can still be read.
        Assert.False(joint.IsAlive);
        Assert.True(box.Position.Y < 3f, "the load falls once the joint is gone");
    }

    [Fact]
    public void DestroyingAJoint_LetsTheBodyFall()
    {
        // With an infinite break force the joint cannot give way by itself, so only Destroy can
        // release the box.
        var (app, box, joint) = Hanging("ball", float.PositiveInfinity);
        using var _ = app;
        app.RunFrames(10);
        app.Destroy(joint);
        app.RunFrames(40);
        // 40 steps of free fall take the box from 5 to about 1.8.
        Assert.True(box.Position.Y < 3f);
    }

    /// <summary>
    /// The cone is measured as the angle between the box's up axis and world up, with the largest
    /// value kept over 60 frames.
    /// </summary>
    [Fact]
    public void BallSocketCone_KeepsTheSwingInsideItsLimit()
    {
        var (app, box, joint) = Hanging("ball", float.PositiveInfinity);
        using var _ = app;
        var socket = (BallSocketJoint)joint;
        socket.Axis = Vector3.UnitY;
        socket.SwingLimitDegrees = 20f;
        app.RunFrames(2);
        // The push lands at the bottom, 1 m below the anchor, and starts a swing of roughly 5.8
        // rad/s. Unlimited, that would carry the box past 90°, so the limit is really put to work.
        box.AddForceAtPosition(new Vector3(20f, 0f, 0f), box.Position - new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        var worst = 0f;
        for (var i = 0; i < 60; i++)
        {
            app.RunFrame();
            var up = Vector3.Transform(Vector3.UnitY, box.Rotation);
            // Rounding can lift up.Y just above 1, where Acos returns NaN and would spoil the
            // maximum; the clamp prevents that.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        // The lower bound proves that the push did swing the box; the upper one lets the 20° limit
        // give by 8°.
        Assert.InRange(worst, 10f, 28f);
    }

    [Fact]
    public void HingeMotorAndLimits_DriveTheDoorAndStopItAtTheLimit()
    {
        Rigidbody? door = null;
        HingeJoint? hinge = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            door = PhysicsScenes.DynamicBox("Door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), 20f);
            door.UseGravity = false;
            hinge = door.SceneObject.AddComponent<HingeJoint>();
            // The anchor is the door's edge, which puts the hinge line at x = 0, with the centre
            // 0.5 m away from it.
            hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
            hinge.Axis = Vector3.UnitY;
            hinge.UseLimits = true;
            hinge.MinAngleDegrees = -45f;
            hinge.MaxAngleDegrees = 45f;
            hinge.UseMotor = true;
            hinge.MotorSpeedDegrees = 30f;
            hinge.MotorMaxTorque = 60f;
        });
        var app = host.App;
        app.RunFrames(25);
        // 30° per second is 0.52 rad/s. After 25 steps, or 0.5 s, the door has turned about 15°.
        // Abs leaves the direction of turn open.
        Assert.InRange(MathF.Abs(door!.AngularVelocity.Y), 0.4f, 0.65f);
        Assert.InRange(MathF.Abs(hinge!.AngleDegrees), 10f, 20f);
        app.RunFrames(200);
        // The motor alone would reach 135° after 4.5 s, so an angle near 45° means that the limit
        // beats it.
        Assert.InRange(MathF.Abs(hinge.AngleDegrees), 40f, 50f);
        // The centre moves on a circle of radius 0.5 around the hinge. At 45° it is 2 × 0.5 × sin
        // 22.5° ≈ 0.38 m from its start; a door torn off its hinge would be elsewhere.
        Assert.InRange(Vector3.Distance(door.Position, new Vector3(0.5f, 1f, 0f)), 0.2f, 0.45f);
    }
}
