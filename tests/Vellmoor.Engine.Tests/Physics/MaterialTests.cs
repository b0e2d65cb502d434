/*
 * Tests how the friction and bounciness of two touching materials are combined, first as plain
 * arithmetic and then through motion. SpeedAfterSliding runs a whole scene per call and asks its
 * callback for the material before each step, so a test can keep, drop or swap materials while the
 * box slides. The bounce test turns a rebound height back into a restitution. One frame is taken
 * as one 0.02 s step.
 */
using System.Numerics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class MaterialTests
{
    /// <summary>
    /// When the two rules differ, one of them decides for both values. The rows show Minimum
    /// beating Average, Maximum beating Minimum, and Multiply beating Minimum from either side: 0.5
    /// × 0.6 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, PhysicsCombine.Minimum, 1f, PhysicsCombine.Average, 0f)]
    [InlineData(0.2f, PhysicsCombine.Average, 0.6f, PhysicsCombine.Average, 0.4f)]
    [InlineData(0.2f, PhysicsCombine.Maximum, 0.6f, PhysicsCombine.Minimum, 0.6f)]
    [InlineData(0.5f, PhysicsCombine.Multiply, 0.6f, PhysicsCombine.Minimum, 0.3f)]
    [InlineData(0.5f, PhysicsCombine.Minimum, 0.6f, PhysicsCombine.Multiply, 0.3f)]
    public void Combine_UsesTheStrongerOfTheTwoRules(float a, PhysicsCombine ruleA, float b, PhysicsCombine ruleB, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(a, ruleA, b, ruleB), 0.0001f);
    }

    /// <summary>Slides a 1 m box along the ground at 5 m/s for one second and returns its speed.</summary>
    private static float SpeedAfterSliding(Func<int, PhysicsMaterial?> materialPerStep)
    {
        Rigidbody? rb = null;
        BoxCollider? box = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            rb = PhysicsScenes.DynamicBox("Slider", new Vector3(0f, 0.5f, 0f), Vector3.One);
            // With rotation locked, friction can only slow the box, not tip it over.
            rb.FreezeRotation = true;
            box = rb.GetComponent<BoxCollider>();
        });
        var app = host.App;
        // Lets the box settle on the ground before it gets its speed.
        app.RunFrames(10);
        rb!.Velocity = new Vector3(5f, 0f, 0f);
        for (var i = 0; i < 50; i++)
        {
            // Set before the frame, so the coming step already uses it. Null leaves the collider
            // without a material of its own.
            box!.Material = materialPerStep(i);
            app.RunFrame();
        }
        return rb.Velocity.X;
    }

    [Fact]
    public void ZeroFrictionMinimumMaterial_Slides_WhileTheDefaultStops_EvenWhenSwappedEveryStep()
    {
        var slippery = new PhysicsMaterial("Slippery") { Friction = 0f, FrictionCombine = PhysicsCombine.Minimum };
        // Friction of at least 2 brakes at about 19.6 m/s² or more, so 5 m/s is gone in about 13
        // steps.
        var grippy = new PhysicsMaterial("Grippy") { Friction = 2f, FrictionCombine = PhysicsCombine.Maximum };
        Assert.InRange(SpeedAfterSliding(_ => slippery), 4.8f, 5.01f);
        Assert.InRange(SpeedAfterSliding(_ => null), -0.01f, 0.1f);
        Assert.InRange(SpeedAfterSliding(_ => grippy), -0.01f, 0.1f);
        // Swapped every step, the box loses speed only on the grippy half of the steps: between the two.
        var swapped = SpeedAfterSliding(i => i % 2 == 0 ? slippery : grippy);
        Assert.InRange(swapped, 0f, 4.5f);
        // 25 grippy steps are enough for a full stop, whichever half they come in. In the second
        // case the slippery half follows, and nothing sets the box moving again.
        Assert.True(SpeedAfterSliding(i => i < 25 ? slippery : grippy) < 0.1f);
        Assert.True(SpeedAfterSliding(i => i < 25 ? grippy : slippery) < 0.1f);
    }

    /// <summary>
    /// The last two numbers bound the combined restitution, not the height. With Maximum the ball's
    /// 0.8 counts in full; with Average the ground pulls it down, so the expected range is lower.
    /// </summary>
    [Theory]
    [InlineData(0f, PhysicsCombine.Average, 0f, 0.1f)]
    [InlineData(0.8f, PhysicsCombine.Maximum, 0.45f, 0.75f)]
    [InlineData(0.8f, PhysicsCombine.Average, 0.3f, 0.45f)]
    public void BouncyBall_ReboundsToTheHeightItsCombinedBouncinessGives(float bounciness, PhysicsCombine rule, float lowest, float highest)
    {
        Rigidbody? rb = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            var ball = new Vellmoor.Engine.Core.SceneObject("Ball");
            ball.Transform.Position = new Vector3(0f, 2.5f, 0f);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Material = new PhysicsMaterial("Rubber") { Bounciness = bounciness, BounceCombine = rule, Friction = 0.5f };
            rb = ball.AddComponent<Rigidbody>();
        });
        var app = host.App;
        // Falls 2 m (centre from 2.5 to 0.5) in about 0.64 s; watch the first rebound's peak.
        app.RunFrames(40);
        // Watching starts at 0.8 s, after the landing at 0.64 s. Later bounces are lower, so the
        // maximum is the first rebound's peak.
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            app.RunFrame();
            // Subtracting the radius gives the height of the ball's underside above the ground.
            peak = MathF.Max(peak, rb!.Position.Y - 0.5f);
        }
        // A rebound to height h·e² for restitution e, from a drop of 2 m.
        Assert.InRange(peak / 2f, lowest * lowest * 0.7f, highest * highest * 1.3f + 0.01f);
    }
}
