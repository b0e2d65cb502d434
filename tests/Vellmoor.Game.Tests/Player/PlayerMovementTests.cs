/*
 * Drives the player on foot with simulated keys, mouse moves and hub messages, then measures what
 * the physics made of them: position, ground contact, jump events and heading. Each test builds a
 * PlayerScenes, whose constructor has already let the player settle on the ground, and disposes it
 * at the end. Speeds and heights are checked as ranges because they come out of stepped
 * simulation, while jumps and messages are counted exactly. Counters are hooked up before the
 * input that should raise them.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Player;

/// <summary>Walking, running, jumping and the distance report of the player on foot.</summary>
[Collection("Game")]
public sealed class PlayerMovementTests
{
    [Theory]
    [InlineData(false, 2.8f, 4.2f)]
    [InlineData(true, 0.9f, 1.8f)]
    public void HoldingForward_RunsAtTheRunClipsSpeed_AndShiftWalks(bool shift, float minSpeed, float maxSpeed)
    {
        using var scene = new PlayerScenes();
        var host = scene.Host;
        if (shift)
        {
            host.Platform.KeyDown(Key.LeftShift);
        }
        host.Platform.KeyDown(Key.W);
        // The first 1.5 seconds are left out so that the start-up from standing does not pull down
        // the average taken over the next two.
        host.RunFor(1.5f);
        var start = scene.Position;
        host.RunFor(2f);
        // Height is zeroed on both points, so bobbing or settling does not count as distance
        // walked.
        var speed = Vector3.Distance(start with { Y = 0f }, scene.Position with { Y = 0f }) / 2f;
        Assert.InRange(speed, minSpeed, maxSpeed);
        Assert.True(scene.Player.HasBalance);
        Assert.True(scene.Movement.onGround);
        Assert.True(scene.Position.Z > start.Z, "walked forward, away from the camera");
    }

    [Fact]
    public void MouseLook_OnThePlayersCamera_TurnsOnceByTheSensitivity()
    {
        using var scene = new PlayerScenes();
        var camera = scene.Player.CurrentCameraController!;
        var start = camera.x;
        // The expected turn is 500 × 0.1 × the sensitivity. Only one frame runs, so a look applied
        // twice in a frame would show as double the angle.
        scene.Host.Platform.MoveMouse(new Vector2(500f, 0f));
        scene.Host.RunFrames(1);
        Assert.Equal(start + 500f * 0.1f * camera.rotationSensitivity, camera.x, 1);
    }

    [Fact]
    public void EveryHundredMetres_PostsRunMile_AndKeepsTheRest()
    {
        using var scene = new PlayerScenes();
        var miles = 0;
        GlobalHub.Connect(Messages.RunMile, () => miles++);
        // Starting at 199 gives two messages from a short run. The first takes off 100 and leaves
        // about 99, not zero; roughly one more metre then reaches 100 again, and the second leaves
        // only the few metres run since.
        scene.Movement.metersMoved = 199f;
        scene.Host.Platform.KeyDown(Key.W);
        scene.Host.RunUntil(() => miles > 0, 3f, () => $"metres {scene.Movement.metersMoved}");
        Assert.Equal(1, miles);
        Assert.InRange(scene.Movement.metersMoved, 99f, 101f);
        scene.Host.RunFor(1f);
        Assert.Equal(2, miles);
        Assert.InRange(scene.Movement.metersMoved, 0f, 5f);
    }

    [Fact]
    public void Jump_RisesAndLands_AndAPressInTheAirIsIgnored()
    {
        using var scene = new PlayerScenes();
        var host = scene.Host;
        var jumps = 0;
        scene.Movement.OnJump += () => jumps++;
        var ground = scene.Position.Y;
        host.Press(Key.Space);
        var peak = ground;
        // The height is sampled every frame because the top of the jump falls somewhere inside
        // these 20 frames; the player must still be in the air when they end.
        for (var i = 0; i < 20; i++)
        {
            host.RunFrames(1);
            peak = MathF.Max(peak, scene.Position.Y);
        }
        Assert.Equal(1, jumps);
        Assert.False(scene.Movement.onGround);
        Assert.InRange(peak - ground, 0.5f, 2f);
        host.Press(Key.Space);
        host.RunUntil(() => scene.Movement.onGround, 3f, () => $"height {scene.Position.Y}");
        // The extra half second after landing would expose a press that was stored in the air and
        // carried out on touching the ground.
        host.RunFor(0.5f);
        Assert.Equal(1, jumps);
        Assert.InRange(scene.Position.Y, ground - 0.05f, ground + 0.1f);
    }

    [Fact]
    public void SteppingOffALedge_LeavesTheGroundAtOnce_AndAllowsNoJumpInMidAir()
    {
        // A roof 6 m up with the player walking off its edge.
        using var scene = new PlayerScenes(_ => PlayerScenes.Box("Roof", new Vector3(0f, 5.5f, 0f), new Vector3(4f, 1f, 4f), "Ground"),
            at: new Vector3(0f, 6f, 0f));
        // The roof's top is at 5.5 + 0.5 = 6 m and its edge at Z = 2, so Z > 2.6 means the
        // player's centre is 0.6 m past the edge.
        var host = scene.Host;
        var jumps = 0;
        scene.Movement.OnJump += () => jumps++;
        host.Platform.KeyDown(Key.W);
        host.RunUntil(() => scene.Position.Z > 2.6f, 3f, () => $"at {scene.Position}");
        host.RunFor(0.25f);
        Assert.False(scene.Movement.onGround);
        // Both forms of "no ground" are accepted: an infinite distance, or a finite one beyond the
        // airborne threshold, as when the street is measured far below.
        Assert.True(float.IsPositiveInfinity(scene.Movement.groundDistance) || scene.Movement.groundDistance > scene.Movement.airborneThreshold);
        // The key is held for 0.2 seconds, not tapped, so the missing jump cannot be put down to a
        // press that no physics step saw.
        host.Platform.KeyDown(Key.Space);
        host.RunFor(0.2f);
        host.Platform.KeyUp(Key.Space);
        Assert.Equal(0, jumps);
        host.Platform.KeyUp(Key.W);
        // Reaching the street shows that the player really falls and does not hang at roof height.
        host.RunUntil(() => scene.Position.Y < 0.2f, 3f, () => $"at {scene.Position}");
    }

    [Fact]
    public void AOneFramePress_InAFrameWithoutAPhysicsStep_StillJumps()
    {
        using var scene = new PlayerScenes();
        var host = scene.Host;
        var jumps = 0;
        scene.Movement.OnJump += () => jumps++;
        // In slow motion a physics step comes only every dozen frames. A press read by one frame's input pass is gone
        // by the next frame's unless it is kept until a step has seen it.
        host.App.Time.TimeScale = 0.1f;
        var physics = host.App.GetSystem<Engine.Physics.PhysicsWorld>();
        var before = physics.StepCount;
        // Waiting for a step to happen puts the test right after one, where the longest run of
        // frames without another begins. The press is posted there.
        host.RunUntil(() => physics.StepCount != before, 1f);
        before = physics.StepCount;
        GlobalHub.Post(Messages.JumpButtonClicked);
        host.RunFrames(2);
        // This guards the test itself: had a step run within these two frames, the press would not
        // have needed keeping and the jump would prove nothing.
        Assert.Equal(before, physics.StepCount);
        // Sixteen frames cover the gap of about a dozen, so a step comes while the press is
        // waiting. Exactly one jump must follow, so the kept press must also be used up.
        host.RunFrames(16);
        host.App.Time.TimeScale = 1f;
        host.RunFrames(3);
        Assert.Equal(1, jumps);
    }

    /// <summary>
    /// The player is spawned at 0.55 m, just above the platform's top at 0.25 + 0.25 = 0.5 m. The
    /// body is kinematic, so it turns at the speed set here and neither falls nor reacts to the
    /// player's weight.
    /// </summary>
    [Fact]
    public void StandingOnATurningPlatform_TurnsThePlayerByItsAngularSpeedInRadians()
    {
        Rigidbody? turntable = null;
        using var scene = new PlayerScenes(_ =>
        {
            var platform = PlayerScenes.Box("Turntable", new Vector3(0f, 0.25f, 0f), new Vector3(6f, 0.5f, 6f), "Ground");
            turntable = platform.AddComponent<Rigidbody>();
            turntable.IsKinematic = true;
        }, at: new Vector3(0f, 0.55f, 0f));
        var host = scene.Host;
        host.RunFor(0.5f);
        // Heading in degrees about the vertical axis, measured from +Z with any tilt of the body
        // removed.
        float Yaw() => Engine.Mathematics.Mathx.SignedAngle(Vector3.UnitZ, scene.Player.Transform.Forward with { Y = 0f }, Vector3.UnitY);
        var before = Yaw();
        // One radian a second for a second is 57°; read as degrees a step (the old fault) it was 50° at 50 steps a second.
        turntable!.AngularVelocity = new Vector3(0f, 1f, 0f);
        host.RunFor(1f);
        turntable.AngularVelocity = Vector3.Zero;
        // DeltaAngle takes the shorter way round, so a heading that passes from 180 to -180 still
        // gives a turn of about 57.
        Assert.InRange(Engine.Mathematics.Mathx.DeltaAngle(before, Yaw()), 54f, 61f);
    }

    /// <summary>
    /// Looking straight down, the camera's forward has no horizontal part. Normalising such a zero
    /// vector divides by zero, and the NaN would spread into the player's position and stay there.
    /// </summary>
    [Fact]
    public void ACameraLookingStraightDown_GivesNoDirection_NeverNaN()
    {
        using var scene = new PlayerScenes();
        var host = scene.Host;
        var down = new SceneObject("StraightDown");
        down.Transform.Rotation = Engine.Mathematics.Mathx.Euler(90f, 0f, 0f);
        scene.Movement.camTransform = down.Transform;
        var start = scene.Position;
        host.Platform.KeyDown(Key.W);
        host.RunFor(0.5f);
        host.Platform.KeyUp(Key.W);
        Assert.True(float.IsFinite(scene.Position.X) && float.IsFinite(scene.Position.Z), $"at {scene.Position}");
        // The 0.3 m leaves room for small shifts of a standing body but is well below what half a
        // second of running covers.
        Assert.True(Vector3.Distance(start with { Y = 0f }, scene.Position with { Y = 0f }) < 0.3f, $"walked to {scene.Position}");
    }
}
