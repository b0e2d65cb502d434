using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// A camera for looking at the city before there is a player: placed at <see cref="startPose"/>, else at a view over
/// the plaza; in a development build it flies (mouse to look, WASD to move, Q/E down and up, shift to go fast). With
/// <see cref="benchLapSeconds"/> set it flies <see cref="CityBenchPath"/> once in that time instead.
/// </summary>
public sealed class CityViewCamera : Component
{
    public const string ObjectName = "CityViewCamera";

    /// <summary>The pose used without a start pose: above the junction by the shop, over the plaza to the park.</summary>
    public static readonly CityViewPose DefaultPose = new(new Vector3(45f, 40f, -45f), -45f, 28f);

    /// <summary>Render distance near the ground, metres; high views see further (the whole map from above).</summary>
    public float baseFarClip = 300f;

    public float moveSpeed = 12f;
    public float fastMultiplier = 5f;
    public float lookDegreesPerPixel = 0.15f;

    /// <summary>Where the view starts; null for <see cref="DefaultPose"/>. Read once, when the camera wakes.</summary>
    public CityViewPose? startPose;

    /// <summary>Seconds of one benchmark lap; null when no benchmark runs. Read once, when the camera wakes.</summary>
    public float? benchLapSeconds;

    private float yaw;
    private float pitch;
    private bool flying;
    private CityBenchPath? path;

    protected override void Awake()
    {
        var pose = startPose ?? DefaultPose;
        if (benchLapSeconds is { } lap && lap > 0f)
        {
            path = new CityBenchPath { LapSeconds = lap };
            pose = path.PoseAt(0f);
        }
        Apply(pose);
        flying = App.IsDevBuild && path is null;
    }

    private void Apply(CityViewPose pose)
    {
        yaw = pose.YawDegrees;
        pitch = pose.PitchDegrees;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    protected override void LateUpdate()
    {
        // The benchmark measures the game's own render distance; only free views widen it with height.
        var far = path is null ? Math.Clamp(baseFarClip + MathF.Max(0f, Transform.Position.Y - 40f) * 3f, baseFarClip, 1500f) : baseFarClip;
        if (GetComponent<Camera>() is { } camera && MathF.Abs(camera.FarClipPlane - far) > 0.5f)
        {
            camera.FarClipPlane = far;
            RenderSettings.Of(App).FogDensity = CityVisuals.FogDensityFor(far);
        }
    }

    protected override void Update()
    {
        if (path is not null)
        {
            Apply(path.PoseAt(Time.RealTime));
            return;
        }
        if (!flying)
        {
            return;
        }
        var input = App.Input;
        var dt = Time.UnscaledDeltaTime;
        yaw += input.MouseDelta.X * lookDegreesPerPixel;
        pitch = Math.Clamp(pitch + input.MouseDelta.Y * lookDegreesPerPixel, -89f, 89f);
        var rotation = Mathx.Euler(pitch, yaw, 0f);
        var move = new Vector3(KeyAxis(input, Key.D, Key.A), 0f, KeyAxis(input, Key.W, Key.S));
        var worldMove = Vector3.Transform(move, rotation) + KeyAxis(input, Key.E, Key.Q) * Vector3.UnitY;
        var speed = moveSpeed * (input.GetKey(Key.LeftShift) ? fastMultiplier : 1f);
        var position = Transform.Position + Mathx.NormalizedOrZero(worldMove) * speed * dt;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>+1 while <paramref name="positive"/> is held, −1 for <paramref name="negative"/>, 0 for both or neither.</summary>
    private static float KeyAxis(RawInput input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
