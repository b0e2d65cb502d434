/*
 * Checks the humanoid clips as motion and the controllers as state graphs. Clips are sampled into
 * a pose, which HumanoidSkeleton.ModelSpace turns into joint positions; root motion is kept apart
 * and has to be added to get a place in the world. Neither class is in the Game collection, so
 * they may run in parallel, and each has its own Clips.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Tests.Characters;

public sealed class HumanoidClipsTests
{
    private static readonly HumanoidClips Clips = new(HumanoidProportions.Default);

    /// <summary>
    /// Adds the root's travel since time zero to the foot's place in model space. The root's
    /// rotation is discarded, so the result holds for clips that travel without turning.
    /// </summary>
    private static Vector3 FootInWorld(AnimationClip clip, float t, HumanoidBone foot)
    {
        var pose = Clips.Skeleton.BindPose();
        clip.Sample(t, pose);
        Span<Vector3> positions = stackalloc Vector3[HumanoidSkeleton.BoneCount];
        Span<Quaternion> rotations = stackalloc Quaternion[HumanoidSkeleton.BoneCount];
        HumanoidSkeleton.ModelSpace(Clips.Skeleton, pose, positions, rotations);
        clip.RootMotion(0f, t, out var root, out _);
        return root + positions[(int)foot];
    }

    [Theory]
    [InlineData(HumanoidClips.Walk, 0.6f)]
    [InlineData(HumanoidClips.Run, 0.38f)]
    [InlineData(HumanoidClips.StrafeLeft, 0.62f)]
    [InlineData(HumanoidClips.ZombieWalk, 0.66f)]
    public void PlantedFoot_StaysPutOnTheGround_WhileTheRootMoves(string name, float stance)
    {
        var clip = Clips[name];
        // The left foot is planted from the start of the cycle for the stance fraction; skip its toe-off end.
        var start = FootInWorld(clip, 0.02f * clip.Length, HumanoidBone.LeftFoot);
        // Stops at 80 percent of the stance. For Walk that is 0.6 * 0.8 = 0.48, so the last phase
        // tested is 0.45.
        for (var f = 0.05f; f < stance * 0.8f; f += 0.05f)
        {
            var now = FootInWorld(clip, f * clip.Length, HumanoidBone.LeftFoot);
            // Measures X and Z alone, so a foot that rolls or lifts a little in place does not
            // count as sliding.
            var slide = new Vector2(now.X - start.X, now.Z - start.Z).Length();
            Assert.True(slide < 0.03f, $"{name}: foot slid {slide:0.000} m by phase {f:0.00}");
        }
    }

    [Fact]
    public void EveryClip_SamplesToAFinitePose_WithFeetAboveTheGround()
    {
        var pose = Clips.Skeleton.BindPose();
        Span<Vector3> positions = stackalloc Vector3[HumanoidSkeleton.BoneCount];
        Span<Quaternion> rotations = stackalloc Quaternion[HumanoidSkeleton.BoneCount];
        foreach (var clip in Clips.All)
        {
            // Steps through the clip in eighths. The clip's length must be above zero, or the step
            // would be zero and the loop would not end.
            for (var t = 0f; t <= clip.Length; t += clip.Length / 8f)
            {
                // Start from the bind pose again, so nothing left by the previous time or clip can
                // carry over into this sample.
                pose.CopyFrom(Clips.Skeleton.BindPose());
                clip.Sample(t, pose);
                HumanoidSkeleton.ModelSpace(Clips.Skeleton, pose, positions, rotations);
                foreach (var p in positions)
                {
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{clip.Name} at {t}");
                }
                // Ground is Y = 0 in model space, with 2 cm of tolerance; root motion is not added
                // here.
                Assert.True(positions[(int)HumanoidBone.LeftFoot].Y > -0.02f, $"{clip.Name}: left foot below ground at {t}");
                Assert.True(positions[(int)HumanoidBone.RightFoot].Y > -0.02f, $"{clip.Name}: right foot below ground at {t}");
            }
        }
    }

    /// <summary>
    /// Forward is +Z, and the speeds must agree once rounded to two decimals.
    /// </summary>
    [Theory]
    [InlineData(HumanoidClips.Walk, 1.4f)]
    [InlineData(HumanoidClips.Run, 3.6f)]
    [InlineData(HumanoidClips.Sprint, 5.8f)]
    public void Gaits_TravelAtTheirNaturalSpeed(string name, float speed) =>
        Assert.Equal(speed, Clips[name].AverageVelocity.Z, 2);
}

public sealed class HumanoidControllersTests
{
    private static readonly HumanoidClips Clips = new(HumanoidProportions.Default);

    [Fact]
    public void Controllers_NameTheStatesAndParametersTheGameUses()
    {
        var player = HumanoidControllers.Player(Clips);
        var names = player.Layers[0].States.Select(s => s.Name).ToArray();
        Assert.Contains(HumanoidControllers.GroundedDirectional, names);
        Assert.Contains(HumanoidControllers.GroundedStrafe, names);
        Assert.Equal(HumanoidControllers.UpperBodyLayer, player.Layers[1].Name);
        var zombie = HumanoidControllers.Zombie(Clips);
        Assert.Contains(zombie.Layers[1].States, s => s.Name == "Attack");
        foreach (var controller in new[] { player, HumanoidControllers.Pedestrian(Clips), zombie })
        {
            foreach (var layer in controller.Layers)
            {
                // Transitions name their destination as text, so a renamed state would not break
                // the build. The target must exist in the same layer, as names in other layers do
                // not count.
                foreach (var transition in layer.States.SelectMany(s => s.Transitions))
                {
                    Assert.Contains(layer.States, s => s.Name == transition.Destination);
                }
            }
        }
    }
}
