using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

/// <summary>Sells the player a new car at its bay; the vehicles' player-car controller implements it.</summary>
public interface ICarShop
{
    /// <summary>Charges for <paramref name="item"/> and places the car; false (nothing charged) when it cannot.</summary>
    bool SellCarAtSpawn(ShopItem item);
}
