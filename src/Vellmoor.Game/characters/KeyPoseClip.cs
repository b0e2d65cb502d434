/*
 * Turns a few hand-written poses into a clip that is computed on demand. Build runs each key's
 * writer once and keeps the resulting poses and times; the clip's sampling callback then passes
 * them to Sample, which finds the two keys around the time and eases between them. Keys must be
 * given in ascending time, as they are not sorted.
 */
using Vellmoor.Engine.Animation;

namespace Vellmoor.Game.Characters;

/// <summary>
/// A clip made of key poses written once and eased between (smooth-step per segment). Looping clips ease from the
/// last key back to the first.
/// </summary>
public static class KeyPoseClip
{
    public static AnimationClip Build(string name, Skeleton skeleton, float length, bool loop,
        params (float Time, Action<Pose> Write)[] keys) =>
        Build(name, skeleton, length, loop, null, keys);

    public static AnimationClip Build(string name, Skeleton skeleton, float length, bool loop,
        Func<float, System.Numerics.Vector3>? rootPosition, params (float Time, Action<Pose> Write)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A key-pose clip needs at least one key.");
        }
        var times = keys.Select(k => k.Time).ToArray();
        // Each key starts from a fresh bind pose, so bones its writer leaves alone stay at bind
        // rather than carrying over from the previous key.
        var poses = keys.Select(k =>
        {
            var pose = skeleton.BindPose();
            k.Write(pose);
            return pose;
        }).ToArray();
        return new AnimationClip(name, length, loop, (t, pose) => Sample(times, poses, length, loop, t, pose), rootPosition);
    }

    private static void Sample(float[] times, Pose[] poses, float length, bool loop, float t, Pose target)
    {
        if (poses.Length == 1 || t <= times[0] && !loop)
        {
            target.CopyFrom(poses[0]);
            return;
        }
        var last = times.Length - 1;
        if (t >= times[last])
        {
            if (!loop)
            {
                target.CopyFrom(poses[last]);
                return;
            }
            // The wrap gap runs over the loop's end: with length 1 and keys at 0.2 and 0.8 it is
            // 0.4, so t = 0.9 gives 0.25 and, in the branch below, t = 0.1 gives 0.75.
            var span = length - times[last] + times[0];
            var f = span <= 1e-5f ? 1f : (t - times[last]) / span;
            Blend(poses[last], poses[0], PoseWriter.Smooth(f), target);
            return;
        }
        if (t < times[0])
        {
            var span = length - times[last] + times[0];
            var f = span <= 1e-5f ? 1f : (t + length - times[last]) / span;
            Blend(poses[last], poses[0], PoseWriter.Smooth(f), target);
            return;
        }
        // Here t lies between the first and last key, so the first later key closes the segment.
        for (var i = 0; i < last; i++)
        {
            if (t < times[i + 1])
            {
                var f = (t - times[i]) / MathF.Max(1e-5f, times[i + 1] - times[i]);
                Blend(poses[i], poses[i + 1], PoseWriter.Smooth(f), target);
                return;
            }
        }
        target.CopyFrom(poses[last]);
    }

    private static void Blend(Pose a, Pose b, float t, Pose target)
    {
        target.CopyFrom(a);
        target.BlendToward(b, t);
    }
}
