/*
 * Checks what the physics engine reports when two colliders touch: first contact, continuing
 * contacts, the two sides of one contact, and pairs told to ignore each other. Scenes are built in
 * the callback given to PhysicsScenes.Host, which also stores the objects the asserts need in
 * captured locals. Time then advances through RunFrames, and the numbers assume one 0.02 s physics
 * step per frame. PhysicsRecorder components collect what their scene object hears, so the asserts
 * read those lists only after the frames have run.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// The mass and height rows are chosen so that impulse has to scale with mass while landing
    /// speed does not. From 2 m the speed is about 6.26 m/s, so the impulse is near 6.3 for 1 kg
    /// and 25 for 4 kg.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(4f, 2f)]
    [InlineData(1f, 5f)]
    public void DroppedBox_GetsOneFirstContactWithItsLandingImpulse_ThenContinuingContacts(float mass, float height)
    {
        PhysicsRecorder? crate = null;
        PhysicsRecorder? ground = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            ground = PhysicsScenes.GroundSlab().SceneObject.AddComponent<PhysicsRecorder>();
            // A unit cube's centre sits 0.5 above its underside, so adding 0.5 makes height the
            // exact gap that the crate falls through.
            crate = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, height + 0.5f, 0f), Vector3.One, mass).SceneObject.AddComponent<PhysicsRecorder>();
        });
        var app = host.App;
        // 150 frames are 3 s. The 5 m drop takes about 1 s, which leaves time for the crate to
        // settle before the last Stay is read.
        app.RunFrames(150);
        Assert.Single(crate!.Enters);
        Assert.Single(ground!.Enters);
        Assert.NotEmpty(crate.Stays);
        var first = crate.Enters[0];
        Assert.Equal("Ground", first.Collider.Name);
        // The slab has no Rigidbody, so the other side's body is null here, while ThisRigidbody is
        // the crate's own.
        Assert.Null(first.Rigidbody);
        Assert.Equal(mass, first.ThisRigidbody!.Mass);
        // Landing speed √(2gh); the first contact stops it, so its impulse is about m·v, pointing up on the crate.
        var landing = MathF.Sqrt(2f * 9.81f * height);
        Assert.InRange(first.Impulse.Y, 0.7f * mass * landing, 1.3f * mass * landing);
        Assert.InRange(-first.RelativeVelocity.Y, 0.8f * landing, 1.2f * landing);
        Assert.True(first.ContactCount >= 1);
        Assert.All(first.Contacts, c => Assert.True(c.Normal.Y > 0.9f && MathF.Abs(c.Point.Y) < 0.1f));
        // The ground hears the same contact from its side.
        var mirrored = ground.Enters[0];
        Assert.Equal("Crate", mirrored.Collider.Name);
        Assert.Equal(mass, mirrored.Rigidbody!.Mass);
        // The two sides have to agree exactly, not within a tolerance: one impulse, with its sign
        // turned for the other listener.
        Assert.Equal(-first.Impulse, mirrored.Impulse);
        // Resting: each continuing contact carries about the weight for one step, far below the landing.
        var resting = crate.Stays[^1].Impulse.Y;
        // For 1 kg the weight over one step is 9.81 × 0.02 ≈ 0.2, against a landing impulse of
        // about 6.3 from 2 m.
        Assert.InRange(resting, 0.5f * mass * 9.81f * 0.02f, 2f * mass * 9.81f * 0.02f);
    }

    /// <summary>
    /// The collider sits on a child and the Rigidbody on its parent. The contact must reach the
    /// parent's recorder, name the child's collider as the one struck, and give each body's own
    /// mass.
    /// </summary>
    [Fact]
    public void ChildColliderStruck_ReportsToTheBodyOwner_WithBothMasses()
    {
        PhysicsRecorder? pedestrian = null;
        Collider? leg = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            var root = new SceneObject("Pedestrian");
            root.Transform.Position = new Vector3(0f, 3f, 0f);
            var legObject = new SceneObject("Leg", root.Transform);
            legObject.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            leg = legObject.AddComponent<BoxCollider>();
            ((BoxCollider)leg).Size = new Vector3(0.3f, 1f, 0.3f);
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = 70f;
            rb.FreezeRotation = true;
            pedestrian = root.AddComponent<PhysicsRecorder>();
            // This second recorder is the counter-check: the struck child must hear nothing
            // itself.
            legObject.AddComponent<PhysicsRecorder>();
            // The gap between car and leg is 3 − 0.5 − 0.15 = 2.35 m, crossed in about 0.24 s at
            // 10 m/s. The pedestrian drops some 0.27 m meanwhile, so the leg then spans about 1.7
            // to 2.7 and still meets the car at 2.1 to 2.7.
            var car = PhysicsScenes.DynamicBox("Car", new Vector3(3f, 2.4f, 0f), new Vector3(1f, 0.6f, 1f), 1200f);
            // Without gravity the car keeps its height, which the timing of the hit depends on.
            car.UseGravity = false;
            car.Velocity = new Vector3(-10f, 0f, 0f);
        });
        var app = host.App;
        app.RunFrames(30);
        // The journal is the failure message, so a failed count shows what was heard instead.
        Assert.True(pedestrian!.Enters.Count(c => c.Collider.Name == "Car") == 1, string.Join(",", pedestrian.Journal));
        var hit = pedestrian.Enters.First(c => c.Collider.Name == "Car");
        Assert.Same(leg, hit.ThisCollider);
        Assert.Equal(70f, hit.ThisRigidbody!.Mass);
        Assert.Equal(1200f, hit.Rigidbody!.Mass);
        Assert.True(hit.Impulse.X < 0f, "the car pushes the pedestrian along −X");
        Assert.Empty(leg!.SceneObject.GetComponent<PhysicsRecorder>()!.Enters);
    }

    /// <summary>
    /// Both ways of ignoring must give the same result: one names the two colliders, the other the
    /// two layers they are on.
    /// </summary>
    [Theory]
    [InlineData("collider pair")]
    [InlineData("layer matrix")]
    public void IgnoredPair_NeitherCollidesNorReports(string how)
    {
        PhysicsRecorder? crate = null;
        Rigidbody? body = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            var ground = PhysicsScenes.GroundSlab();
            body = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One, layer: 9);
            crate = body.SceneObject.AddComponent<PhysicsRecorder>();
            // The world is reached through the ground object because host is not assigned until
            // the setup callback has returned. Setting the ignore here puts it in place before the
            // first step.
            var physics = ground.SceneObject.Application!.GetSystem<PhysicsWorld>();
            if (how == "collider pair")
            {
                physics.IgnoreCollision(ground, body.GetComponent<BoxCollider>()!);
            }
            else
            {
                physics.IgnoreLayerCollision(9, PhysicsScenes.Ground);
            }
        });
        var app = host.App;
        app.RunFrames(40);
        Assert.Empty(crate!.Enters);
        // Free fall for 40 steps is about 3.2 m, taking the crate from 1 to about −2.2. Had it
        // landed, its centre would rest at 0.5.
        Assert.True(body!.Position.Y < -1f, "the crate falls through the ground it ignores");
    }
}
