/*
 * Checks how a ParticleSystem emits, moves, ages and stops. Make builds a seeded application with
 * one emitter, applies the test's settings while the scene is being built, and returns both; the
 * test disposes the application. Some tests then run whole frames to exercise timed emission,
 * while others turn off PlayOnAwake and drive Emit and Simulate by hand to get exact counts and
 * steps.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (Application App, ParticleSystem System) Make(Action<ParticleSystem> setup, int seed = 1)
    {
        ParticleSystem? system = null;
        var host = TestScenes.Host(scene =>
        {
            system = new SceneObject("Emitter").AddComponent<ParticleSystem>();
            setup(system);
        }, seed);
        var app = host.App;
        return (app, system!);
    }

    [Fact]
    public void Emission_ProducesRateTimesSeconds_AndParticlesDieAtTheirLifetime()
    {
        var (app, system) = Make(s =>
        {
            s.EmissionRate = 30f;
            s.LifetimeMin = s.LifetimeMax = 1f;
        });
        using var _ = app;

        // Thirty frames are half a second, so a rate of 30 gives about 15 particles; the range
        // allows one either way for rounding at frame edges.
        app.RunFrames(30);
        Assert.InRange(system.ParticleCount, 14, 16);

        app.RunFrames(90);
        // After a second the oldest die as fast as new ones are born.
        Assert.InRange(system.ParticleCount, 29, 31);
        Assert.All(system.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void NonLoopingSystem_StopsAfterItsDuration_AndIsInactiveOnceTheLastParticleDies()
    {
        var (app, system) = Make(s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.EmissionRate = 20f;
            s.LifetimeMin = s.LifetimeMax = 0.5f;
        });
        using var _ = app;

        // 35 frames are about 0.58 seconds, past the duration of 0.5, so emission has ended.
        // Particles born near the end live until about 1 second and keep the system active; 70
        // frames, about 1.17 seconds, outlast them.
        app.RunFrames(35);
        Assert.False(system.IsPlaying);
        Assert.True(system.IsActive);

        app.RunFrames(35);
        Assert.False(system.IsActive);
    }

    [Fact]
    public void Burst_IsCappedAtMaxParticles()
    {
        var (app, system) = Make(s =>
        {
            s.PlayOnAwake = false;
            s.MaxParticles = 100;
        });
        using var _ = app;

        // The surplus is dropped without an error: of 250 asked for, 100 are made.
        system.Emit(250);

        Assert.Equal(100, system.ParticleCount);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndNegativeGravityLiftsThem()
    {
        var (app, falling) = Make(s =>
        {
            s.PlayOnAwake = false;
            s.GravityScale = 1f;
            s.SpeedMin = s.SpeedMax = 0f;
            s.LifetimeMin = s.LifetimeMax = 10f;
        });
        using var _ = app;
        falling.Emit(1);

        falling.Simulate(1f);

        Assert.Equal(-ParticleSystem.Gravity, falling.Particles[0].Velocity.Y, 3);
        // The step applies gravity to the velocity first and then moves by the new velocity, so
        // one single step of a second covers the full distance. Moving by the old velocity, zero,
        // would leave the particle where it started.
        Assert.True(falling.Particles[0].Position.Y < -9f);
        falling.GravityScale = -0.5f;
        falling.Simulate(1f);
        // Half of gravity now acts upward for a second, which takes the velocity from -Gravity to
        // about half of that.
        Assert.True(falling.Particles[0].Velocity.Y > -ParticleSystem.Gravity);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles()
    {
        // Each run builds its own application from seed 7 and copies the positions out before that
        // application is disposed, so the two results share nothing but the seed.
        Vector3[] Run()
        {
            var (app, system) = Make(s => s.Shape = ParticleShape.Sphere, seed: 7);
            using var _ = app;
            app.RunFrames(20);
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Cone_SendsParticlesAlongTheObjectsForwardWithinItsAngle()
    {
        var (app, system) = Make(s =>
        {
            s.PlayOnAwake = false;
            s.ConeAngle = 20f;
            s.SpeedMin = s.SpeedMax = 1f;
            // The emitter is turned a quarter about Y so that a cone fixed to the world's axes
            // would fail.
            s.SceneObject.Transform.Rotation = Vellmoor.Engine.Mathematics.Mathx.Euler(0f, 90f, 0f);
        });
        using var _ = app;

        system.Emit(200);

        var forward = system.Transform.Forward;
        // ConeAngle is measured from the axis to the edge, not across the cone. The extra 0.01
        // degree absorbs rounding.
        Assert.All(system.Particles.ToArray(), p =>
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), forward) >= MathF.Cos(20.01f * MathF.PI / 180f)));
    }

    [Fact]
    public void OneParticle_EmittedAsGiven_KeepsItsPlace_Velocity_Lifetime_AndSpins()
    {
        var (app, system) = Make(s =>
        {
            s.PlayOnAwake = false;
            s.EmissionRate = 0f;
            s.MaxParticles = 1;
        });
        using var _ = app;
        // Starting from a turned particle tells a spin about its own x axis apart from one about
        // the world's.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Assert.True(system.Emit(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 2f), 5f, turned, new Vector3(90f, 0f, 0f)));
        // The single place is taken, so the call returns false and the first particle stays as it
        // was.
        Assert.False(system.Emit(Vector3.Zero, Vector3.Zero, 1f, Quaternion.Identity, Vector3.Zero));
        var p = system.Particles[0];
        Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
        Assert.Equal(5f, p.Lifetime);
        Assert.Equal(turned, p.Rotation);
        system.Simulate(1f);
        p = system.Particles[0];
        // Z starts at 3 and moves at 2 per second, so after one second it is 5.
        Assert.Equal(5f, p.Position.Z, 3);
        // A quarter turn about its own x axis in the second.
        var spun = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(turned) * p.Rotation);
        // Removing the starting rotation leaves only the spin, and a quarter turn about x carries
        // +Y to +Z.
        Assert.Equal(1f, spun.Z, 2);
    }
}
