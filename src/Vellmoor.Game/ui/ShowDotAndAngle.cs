using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.UI;

/// <summary>
/// A level designer's aid: each frame while <see cref="target"/> is set it measures, from this node, the dot product of
/// its forward axis with the direction to the target, the unsigned angle between the two in degrees and the distance.
/// It takes no part in play; nothing in the game places one.
/// </summary>
public sealed class ShowDotAndAngle : Component
{
    public Transform? target;

    public float dot;

    /// <summary>Degrees between this node's forward axis and the direction to the target (0 when either is near zero).</summary>
    public float angle;

    public float distance;

    protected override void Update()
    {
        if (target is not { SceneObject.IsAlive: true } other)
        {
            return;
        }
        var offset = other.Position - Transform.Position;
        distance = offset.Length();
        var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
        var forward = Transform.Forward;
        dot = Vector3.Dot(forward, direction);
        angle = Mathx.Angle(forward, direction);
    }
}
