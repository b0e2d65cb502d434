/*
 * Steps a character inside a game host and checks how its mover walks, turns, stops and switches
 * between simple and full movement. Scene builds the character for most tests and picks its puppet
 * state; a test then sets MoveInput, runs frames and reads the body, capsule or transform. Tests
 * that need a turned root or an animator build their own host so that they can change the
 * character while the scene is being made. After each test Dispose puts the static character
 * services through Init before it releases the fixture.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

[Collection("Game")]
public sealed class PuppetCharacterMoverTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    private static (Vellmoor.Game.Hosting.GameHost Host, CharacterBase Character) Scene(bool puppet)
    {
        CharacterBase? c = null;
        var host = CharacterScenes.Host(_ => c = CharacterScenes.Character(Vector3.Zero));
        // The first two frames run the new character before its puppet state changes; the next two
        // run it in the chosen state, so a test starts from a settled scene.
        host.RunFrames(2);
        c!.SetPuppetActive(puppet);
        host.RunFrames(2);
        return (host, c);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnseenCharacter_WalksAtOnePointFourMetresASecond_AlongItsForward(bool puppet)
    {
        var (host, c) = Scene(puppet);
        using var _ = host;
        c.MoveInput = new Vector3(0f, 0f, 1f);
        var start = c.mover!.rb!.Position;
        host.RunFor(2f);
        var moved = c.mover.rb.Position - start;
        // 1.4 m/s for 2 s is 2.8 m; the lower limit leaves 0.2 m for getting up to speed.
        Assert.InRange(moved.Z, 2.6f, 2.9f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void SimpleCharacter_InATurnedRoot_TurnsAndWalksInTheWorld(float rootYaw)
    {
        CharacterBase? c = null;
        using var host = CharacterScenes.Host(_ =>
        {
            c = CharacterScenes.Character(Vector3.Zero);
            // With the root turned, local and world axes differ, so a mover that mixed them up
            // would head off by rootYaw. The 0 case is the control.
            c.Transform.Root.Rotation = Mathx.AngleAxis(rootYaw, Vector3.UnitY);
        });
        host.RunFrames(2);
        c!.SetPuppetActive(false);
        var mover = c.mover!;
        // Up cross forward gives the right-hand side: Y × Z = X. It is taken once, before the
        // character turns, so the input stays fixed in the world.
        var right = Vector3.Cross(Vector3.UnitY, c.Transform.Forward);
        c.MoveInput = right;
        // The animation adds 120 × 0.3° = 36° in all, which steering has to cancel to hold the
        // heading.
        for (var i = 0; i < 120; i++)
        {
            // A little root-motion turn every frame, as a walking animation gives.
            mover.Move(Vector3.Zero, Mathx.AngleAxis(0.3f, Vector3.UnitY));
            host.RunFrames(1);
        }
        Assert.True(Vector3.Dot(c.Transform.Forward, right) > 0.99f, $"faces {c.Transform.Forward}, input {right}");
        var start = c.Transform.Position;
        host.RunFor(1f);
        var moved = c.Transform.Position - start;
        // The input has unit length, so the dot product is the distance walked along it and the
        // length of the cross product is the drift to the side.
        Assert.InRange(Vector3.Dot(moved, right), 1.3f, 1.5f);
        Assert.True(Vector3.Cross(moved, right).Length() < 0.1f, $"moved {moved}, input {right}");
    }

    [Fact]
    public void SimpleAndFullMovement_SwitchTheBodyAndCapsule()
    {
        var (host, c) = Scene(puppet: false);
        using var _ = host;
        var mover = c.mover!;
        Assert.True(mover.rb!.IsKinematic);
        Assert.True(mover.capsule!.IsTrigger);
        Assert.False(mover.rb.Interpolate);
        // No frame runs after this line, so the setter itself must switch the body and capsule.
        mover.UseSimpleMovement = false;
        Assert.False(mover.rb.IsKinematic);
        Assert.False(mover.capsule.IsTrigger);
        Assert.True(mover.rb.Interpolate);
        Assert.True(mover.rb.FreezeRotation);
    }

    [Fact]
    public void WithoutInput_TheBodyStopsOnceSlow_AndStandsOnHighFriction()
    {
        var (host, c) = Scene(puppet: true);
        using var _ = host;
        var mover = c.mover!;
        c.MoveInput = new Vector3(0f, 0f, 1f);
        host.RunFor(0.5f);
        Assert.Same(PuppetCharacterMover.ZeroFrictionMaterial, mover.capsule!.Material);
        c.MoveInput = Vector3.Zero;
        // This is about 0.45 m/s on the ground, slow enough that the mover must bring the body to
        // rest within two frames instead of letting it glide.
        mover.rb!.Velocity = new Vector3(0.4f, 0f, 0.2f);
        host.RunFrames(2);
        Assert.Equal(0f, new Vector3(mover.rb.Velocity.X, 0f, mover.rb.Velocity.Z).Length(), 3);
        Assert.Same(PuppetCharacterMover.HighFrictionMaterial, mover.capsule.Material);
    }

    [Fact]
    public void KnockedDownCharacter_NeitherTakesRootMotionNorTurns()
    {
        var (host, c) = Scene(puppet: true);
        using var _ = host;
        c.balanceBehaviour!.KnockOut();
        var mover = c.mover!;
        var facing = mover.rb!.Rotation;
        c.MoveInput = new Vector3(1f, 0f, 0f);
        mover.Move(new Vector3(0f, 0f, 0.5f), Mathx.AngleAxis(30f, Vector3.UnitY));
        // Checked before a frame runs, so zero means that Move refused the step, not that a
        // physics step had already used it up.
        Assert.Equal(Vector3.Zero, mover.PendingDeltaPosition);
        host.RunFrames(10);
        Assert.True(Mathx.Angle(facing, mover.rb.Rotation) < 0.5f);
    }

    [Fact]
    public void BalancedCharacter_TurnsTowardItsInput()
    {
        var (host, c) = Scene(puppet: false);
        using var _ = host;
        c.MoveInput = new Vector3(1f, 0f, 0f);
        host.RunFor(1.5f);
        // A forward X above 0.9 is a heading within about 26° of the input.
        Assert.True(c.Transform.Forward.X > 0.9f, $"facing {c.Transform.Forward}");
    }

    [Fact]
    public void MovementAnimation_WritesForwardOnTheFirstFrame_ThenOnlyOnChange()
    {
        CharacterBase? c = null;
        Animator? animator = null;
        using var host = CharacterScenes.Host(_ =>
        {
            c = CharacterScenes.Character(Vector3.Zero);
            animator = c.Transform.Find("Model")!.SceneObject.AddComponent<Animator>();
            animator.Controller = new AnimatorController().Float("Forward");
            animator.Controller.AddLayer("Base").Add(new AnimatorState("Idle", null));
            animator.Skeleton = HumanoidSkeleton.Build(HumanoidProportions.Default);
            var feed = animator.SceneObject.AddComponent<CharacterMovementAnimation>();
            feed.animator = animator;
            feed.puppetCharacterMover = c.mover;
            // A value other than 1, so that the assert below proves the first frame wrote the
            // speed.
            animator.Speed = 5f;
        });
        host.RunFrames(1);
        Assert.Equal(1f, animator!.Speed);

        // Standing still, the forward speed stays 0: values set by anyone else must survive, frame after frame.
        animator.SetFloat("Forward", 42f);
        animator.Speed = 7f;
        host.RunFrames(10);
        Assert.Equal((42f, 7f), (animator.GetFloat("Forward"), animator.Speed));

        c!.MoveInput = new Vector3(0f, 0f, 1.5f);
        host.RunFor(1f);
        Assert.InRange(animator.GetFloat("Forward"), 1f, 2f);
        // In motion the playback speed equals Forward, while at a standstill, with Forward 0, it
        // was 1 and not 0.
        Assert.Equal(animator.GetFloat("Forward"), animator.Speed, 3);
    }
}
