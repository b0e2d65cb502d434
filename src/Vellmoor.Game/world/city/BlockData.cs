namespace Vellmoor.Game.World.City;

/// <summary>
/// A block between streets, or a strip of the rim outside the outer streets (index −1 or the block count).
/// <see cref="Lot"/> is the ground inside the sidewalks; <see cref="Outer"/> includes them.
/// </summary>
public sealed record BlockData(int IndexX, int IndexZ, DistrictKind Kind, GroundRect Lot, GroundRect Outer, bool IsRim, bool IsWaterfront);
