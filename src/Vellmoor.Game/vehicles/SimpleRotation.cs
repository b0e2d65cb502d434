using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Vehicles;

/// <summary>Turns its node about its own axis like a turntable (the shop's miniature car).</summary>
public sealed class SimpleRotation : Component
{
    private Transform? node;

    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float speed = 30f;

    protected override void Awake() => node = Transform;

    protected override void Update()
    {
        if (node is null || axis.LengthSquared() < 1e-8f)
        {
            return;
        }
        node.LocalRotation = node.LocalRotation * Mathx.AngleAxis(speed * App.Time.FrameDeltaTime, Vector3.Normalize(axis));
    }
}
