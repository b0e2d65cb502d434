using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// A camera for looking at the city before there is a player: placed by the "camera" argument ("x,y,z,yaw,pitch"),
/// else at a view over the plaza; in a development build it flies (mouse to look, WASD to move, Q/E down and up,
/// shift to go fast). With a "bench-path" argument it follows <see cref="CityBenchPath"/> instead.
/// </summary>
public sealed class CityViewCamera : Component
{
    public const string ObjectName = "CityViewCamera";

    /// <summary>The pose used without a "camera" argument: the plaza and the towers from above the shop.</summary>
    public static readonly CityViewPose DefaultPose = new(new Vector3(95f, 38f, -60f), -52f, 20f);

    public float moveSpeed = 12f;
    public float fastMultiplier = 5f;
    public float lookDegreesPerPixel = 0.15f;

    private float yaw;
    private float pitch;
    private bool flying;
    private CityBenchPath? path;

    protected override void Awake()
    {
        var pose = DefaultPose;
        if (App.Options.Arguments.TryGetValue("camera", out var text))
        {
            if (!CityViewPose.TryParse(text, out pose))
            {
                Log.Warning($"--camera '{text}' is not x,y,z,yaw,pitch; using the default view.");
                pose = DefaultPose;
            }
        }
        if (App.Options.Arguments.ContainsKey("bench-path"))
        {
            path = new CityBenchPath();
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
        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += Vector3.UnitZ;
        if (input.GetKey(Key.S)) move -= Vector3.UnitZ;
        if (input.GetKey(Key.D)) move += Vector3.UnitX;
        if (input.GetKey(Key.A)) move -= Vector3.UnitX;
        var worldMove = Vector3.Transform(move, rotation);
        if (input.GetKey(Key.E)) worldMove += Vector3.UnitY;
        if (input.GetKey(Key.Q)) worldMove -= Vector3.UnitY;
        var speed = moveSpeed * (input.GetKey(Key.LeftShift) ? fastMultiplier : 1f);
        var position = Transform.Position + Mathx.NormalizedOrZero(worldMove) * speed * dt;
        Transform.SetPositionAndRotation(position, rotation);
    }
}
