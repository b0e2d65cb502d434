using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Characters;

/// <summary>Small helpers for writing humanoid poses in degrees.</summary>
public static class PoseWriter
{
    /// <summary>Sets a bone's local rotation from Euler degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public static void Set(this Pose pose, HumanoidBone bone, float pitch, float yaw = 0f, float roll = 0f) =>
        pose.Rotations[(int)bone] = Mathx.Euler(pitch, yaw, roll);

    public static void Set(this Pose pose, HumanoidBone bone, Vector3 euler) => pose.Rotations[(int)bone] = Mathx.Euler(euler);

    public static void Offset(this Pose pose, HumanoidBone bone, Vector3 offset) => pose.Positions[(int)bone] += offset;

    /// <summary>Smooth 0→1 ease used between key poses.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Linear interpolation between two key values by an already-eased fraction.</summary>
    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
