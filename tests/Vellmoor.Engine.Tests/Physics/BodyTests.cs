/*
 * Runs small physics scenes frame by frame to check how a Rigidbody falls, settles and influences
 * the world's solver. The scene callback given to the host creates the bodies and stores them in
 * captured locals, which the test reads only after frames have run.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void DroppedBody_FallsUnderGravity_ThenRestsOnTheGround(string shape)
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            var obj = new SceneObject("Falling");
            obj.Transform.Position = new Vector3(0f, 5f, 0f);
            switch (shape)
            {
                case "box":
                    // All three shapes reach 0.5 below their centre, so one resting range around y
                    // 0.5 fits them all.
                    obj.AddComponent<BoxCollider>().Size = Vector3.One;
                    break;
                case "sphere":
                    obj.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                default:
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.5f;
                    capsule.Height = 1f;
                    break;
            }
            rb = obj.AddComponent<Rigidbody>();
            rb.FreezeRotation = shape == "capsule";
        });
        var app = host.App;
        app.RunFrames(10);
        // Free fall for 0.2 s: 5 − ½·9.81·0.2² ≈ 4.80 (one step of lag either way is fine).
        Assert.InRange(rb!.Position.Y, 4.70f, 4.90f);
        // After 0.2 s the speed is about 1.96 m/s downwards, or 1.77 with one step less, so -1.5
        // leaves room for the lag.
        Assert.True(rb.Velocity.Y < -1.5f);
        // At 0.02 s a frame this adds 3 s; the 4.5 m drop takes just under one, leaving about two
        // to settle.
        app.RunFrames(150);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(rb.Position, rb.Transform.Position);
    }

    [Fact]
    public void ABodyAskingForMoreSolverPasses_RaisesTheWorldsWhileItMoves_AndTheDefaultReturnsAfter()
    {
        Rigidbody? body = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            // No ground is added, so the body is still falling, and thus moving, while its request
            // is checked.
            body = new SceneObject("Hand").AddComponent<Rigidbody>();
            body.SceneObject.AddComponent<SphereCollider>();
        });
        host.RunFrames(2);
        var physics = host.App.Physics();
        // Read from the running world, so the test holds whatever the default is.
        var standard = physics.SolverIterationsInUse;
        body!.SolverIterations = standard + 4;
        host.RunFrames(1);
        Assert.Equal(standard + 4, physics.SolverIterationsInUse);
        // Zero withdraws the request, and one frame later the world must be back at its default.
        body.SolverIterations = 0;
        host.RunFrames(1);
        Assert.Equal(standard, physics.SolverIterationsInUse);
    }
}
