namespace Vellmoor.Game.Economy;

/// <summary>What a shop shelf sells.</summary>
public enum ShopItemType
{
    BaseballBat = 0,
    MP40 = 1,
    Ammo = 2,
    Grenade = 3,
    Money = 4,
    Car = 5,
}
