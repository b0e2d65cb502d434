using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Economy;

/// <summary>
/// A crate dropped by the cargo plane; its collider lies on the "CargoDrop" layer, where the player's proximity detector
/// finds it. While the player stands at it, <see cref="PlayerInteracting"/> is set (the crate then does not expire).
/// </summary>
public sealed class CargoDrop : Component
{
    public bool PlayerInteracting { get; set; }
}
