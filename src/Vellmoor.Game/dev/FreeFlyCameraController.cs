using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The development free-fly camera's flight: mouse to look, W/A/S/D to move, Q/E down and up, Shift to go fast. It
/// flies on real time, so it works while the game is paused or in slow motion.
/// </summary>
public sealed class FreeFlyCameraController : Component
{
    public float moveSpeed = 12f;
    public float fastMultiplier = 5f;
    public float lookDegreesPerPixel = 0.15f;

    private float yaw;
    private float pitch;

    protected override void OnEnable()
    {
        var euler = Mathx.ToEuler(Transform.Rotation);
        pitch = euler.X;
        yaw = euler.Y;
    }

    protected override void Update()
    {
        var input = App.Input;
        var dt = Time.UnscaledDeltaTime;
        yaw += input.MouseDelta.X * lookDegreesPerPixel;
        pitch = Math.Clamp(pitch + input.MouseDelta.Y * lookDegreesPerPixel, -89f, 89f);
        var rotation = Mathx.Euler(pitch, yaw, 0f);
        var move = Vector3.Zero;
        if (input.GetKey(Key.W))
        {
            move += Vector3.UnitZ;
        }
        if (input.GetKey(Key.S))
        {
            move -= Vector3.UnitZ;
        }
        if (input.GetKey(Key.D))
        {
            move += Vector3.UnitX;
        }
        if (input.GetKey(Key.A))
        {
            move -= Vector3.UnitX;
        }
        var worldMove = Vector3.Transform(move, rotation);
        if (input.GetKey(Key.E))
        {
            worldMove += Vector3.UnitY;
        }
        if (input.GetKey(Key.Q))
        {
            worldMove -= Vector3.UnitY;
        }
        var speed = moveSpeed * (input.GetKey(Key.LeftShift) ? fastMultiplier : 1f);
        Transform.SetPositionAndRotation(Transform.Position + Mathx.NormalizedOrZero(worldMove) * speed * dt, rotation);
    }
}
