namespace Vellmoor.Game.World.City;

/// <summary>Which population or placement a spawn zone serves; each use has its own parent object.</summary>
public enum ZoneUse
{
    Pedestrian = 0,
    Zombie = 1,
    Pickup = 2,
    CargoDrop = 3,
}
