/*
 * Checks the pull of GravityGun by letting it act on five spheres for half a second and comparing
 * the velocities they gained. The bodies are made in the build callback of CoreFixture.Host and
 * kept in locals, so the checks can read them after the run. Ball switches gravity off, which
 * leaves the attractor to account for whatever speed a loose body has.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The attractor in an empty world without gravity: loose bodies around it, one out of reach, one kinematic.</summary>
[Collection("Game")]
public sealed class GravityGunTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    private static Rigidbody Ball(Vector3 at, float mass = 1f, bool kinematic = false)
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    [Fact]
    public void LooseBodiesInReach_ArePulledIn_HarderWhenNearer_AlikeWhateverTheirMass_AndNothingElseMoves()
    {
        Rigidbody? near = null, far = null, heavy = null, outside = null, pinned = null;
        using var host = CoreFixture.Host(_ =>
        {
            new SceneObject("Attractor").AddComponent<GravityGun>();
            near = Ball(new Vector3(2f, 0f, 0f));
            far = Ball(new Vector3(-4f, 0f, 0f));
            heavy = Ball(new Vector3(0f, 0f, 2f), mass: 10f);
            outside = Ball(new Vector3(0f, 0f, -9f));
            pinned = Ball(new Vector3(0f, 3f, 0f), kinematic: true);
        });
        host.RunFor(0.5f);

        // Each step pushes with mass × forceFactor × step ÷ distance towards the attractor.
        Assert.True(near!.Velocity.X < -1e-3f, $"near {near.Velocity}");
        Assert.True(far!.Velocity.X > 1e-3f, $"far {far.Velocity}");
        // The pull falls with distance, so 2 m against 4 m gives a speed ratio near 4 ÷ 2 = 2. The
        // range is wide because both bodies move closer during the run.
        Assert.InRange(-near.Velocity.X / far.Velocity.X, 1.7f, 2.6f);
        // Both start 2 m away. The force grows with mass, so mass cancels out of the acceleration
        // and the 10 kg ball keeps pace with the 1 kg one.
        Assert.InRange(-heavy!.Velocity.Z / -near.Velocity.X, 0.9f, 1.1f);
        Assert.Equal(Vector3.Zero, outside!.Velocity);
        Assert.Equal(new Vector3(0f, 3f, 0f), pinned!.Transform.Position);
    }
}
