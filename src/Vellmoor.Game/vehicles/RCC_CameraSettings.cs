using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>A car's height for the third-person car camera (copied into the camera when the car is taken).</summary>
public sealed class RCC_CameraSettings : Component
{
    /// <summary>Metres above the car's origin.</summary>
    public float TPSHeight = 2.2f;
}
