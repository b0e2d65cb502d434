using System.Numerics;

namespace Vellmoor.Engine.Animation;

/// <summary>
/// A clip sampled as a function of time: the pose of every bone, and the root's position and yaw in the character's
/// own frame (root motion is the change of those between two times). Made by code.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<float, Pose> sample;
    private readonly Func<float, Vector3>? rootPosition;
    private readonly Func<float, float>? rootYawDegrees;

    /// <param name="name">Clip name.</param>
    /// <param name="lengthSeconds">Length of one cycle in seconds (more than 0).</param>
    /// <param name="loop">Loops when true; otherwise holds the last pose.</param>
    /// <param name="sample">Writes the pose at a time in [0, length] into the pose (which starts as the bind pose).</param>
    /// <param name="rootPosition">Root position at a time within one cycle, in the character frame (optional).</param>
    /// <param name="rootYawDegrees">Root yaw at a time within one cycle, degrees about up (optional).</param>
    public AnimationClip(string name, float lengthSeconds, bool loop, Action<float, Pose> sample,
        Func<float, Vector3>? rootPosition = null, Func<float, float>? rootYawDegrees = null)
    {
        Name = name;
        Length = MathF.Max(1e-3f, lengthSeconds);
        Loop = loop;
        this.sample = sample;
        this.rootPosition = rootPosition;
        this.rootYawDegrees = rootYawDegrees;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public List<AnimationEvent> Events { get; } = [];

    public bool HasRootMotion => rootPosition is not null || rootYawDegrees is not null;

    /// <summary>The clip's root travel per second over one cycle (its natural speed).</summary>
    public Vector3 AverageVelocity => rootPosition is null ? Vector3.Zero : (rootPosition(Length) - rootPosition(0f)) / Length;

    public AnimationClip WithEvent(float time, string function, string parameter = "")
    {
        Events.Add(new AnimationEvent(time, function, parameter));
        return this;
    }

    /// <summary>Samples the pose at <paramref name="time"/> seconds of playback (wrapped for loops, clamped otherwise).</summary>
    public void Sample(float time, Pose pose) => sample(LocalTime(time), pose);

    public float LocalTime(float time)
    {
        if (Loop)
        {
            var t = time % Length;
            return t < 0f ? t + Length : t;
        }
        return Math.Clamp(time, 0f, Length);
    }

    /// <summary>
    /// Root motion between two playback times (<paramref name="to"/> ≥ <paramref name="from"/>), in the character frame
    /// at the start of the step: position delta and rotation delta. Whole cycles passed count fully for loops.
    /// </summary>
    public void RootMotion(float from, float to, out Vector3 deltaPosition, out float deltaYawDegrees)
    {
        deltaPosition = Vector3.Zero;
        deltaYawDegrees = 0f;
        if (!HasRootMotion || to <= from)
        {
            return;
        }
        if (!Loop)
        {
            from = Math.Clamp(from, 0f, Length);
            to = Math.Clamp(to, 0f, Length);
            deltaPosition = Position(to) - Position(from);
            deltaYawDegrees = Yaw(to) - Yaw(from);
            deltaPosition = RotateIntoStartFrame(deltaPosition, Yaw(from));
            return;
        }
        var startCycle = MathF.Floor(from / Length);
        var endCycle = MathF.Floor(to / Length);
        var cycles = endCycle - startCycle;
        var a = from - startCycle * Length;
        var b = to - endCycle * Length;
        var perCyclePosition = Position(Length) - Position(0f);
        var perCycleYaw = Yaw(Length) - Yaw(0f);
        // Travel from a to the end of its cycle, whole cycles, then from the start of the last cycle to b.
        deltaPosition = Position(b) - Position(a) + perCyclePosition * cycles;
        deltaYawDegrees = Yaw(b) - Yaw(a) + perCycleYaw * cycles;
        deltaPosition = RotateIntoStartFrame(deltaPosition, Yaw(a));
    }

    private Vector3 Position(float t) => rootPosition?.Invoke(t) ?? Vector3.Zero;

    private float Yaw(float t) => rootYawDegrees?.Invoke(t) ?? 0f;

    private static Vector3 RotateIntoStartFrame(Vector3 delta, float yawAtStart) =>
        yawAtStart == 0f ? delta : Vector3.Transform(delta, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawAtStart * MathF.PI / 180f));
}
