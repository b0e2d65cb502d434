using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// A subway station: a fast-travel point. Its entrance is a trigger tagged "SubwayEntrance" below the station's object;
/// a ride bought there puts the player at <see cref="destination"/>'s <see cref="spawnPoint"/>.
/// </summary>
public sealed class SubwayStation : Component
{
    /// <summary>Money a ride costs.</summary>
    public const int TicketPrice = 50;

    /// <summary>The name shown to a player arriving here.</summary>
    public string stationName = "";

    /// <summary>The station the ride goes to.</summary>
    public SubwayStation? destination;

    /// <summary>Where a player arriving at this station is placed (position and rotation).</summary>
    public Transform? spawnPoint;
}
