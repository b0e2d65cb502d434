namespace Vellmoor.Game.World.City;

/// <summary>What a city block is used for; it decides its buildings, ground and navigation.</summary>
public enum DistrictKind
{
    Residential = 0,
    Downtown = 1,
    Industrial = 2,
    Park = 3,
    Plaza = 4,
    Parking = 5,
}
