using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Player;

/// <summary>The point the upper body aims at: it rises and falls with the camera's pitch, so the gun follows the view.</summary>
public sealed class AimIKTarget : Component
{
    public Transform? characterCameraTransform;
    public Vector3 startingOffset;

    protected override void Awake() => startingOffset = Transform.LocalPosition;

    protected override void Update()
    {
        if (characterCameraTransform is not { SceneObject.IsAlive: true } camera || Transform.Parent is not { } parent)
        {
            return;
        }
        var forward = parent.InverseTransformDirection(camera.Forward);
        Transform.LocalPosition = startingOffset + Vector3.UnitY * (forward.Y * startingOffset.Length());
    }
}
