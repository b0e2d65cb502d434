namespace Vellmoor.Game.Economy;

/// <summary>
/// The hand-held props a player can own and hold. The owned set is stored by value name, and the player cycles
/// weapons in this order, so names and order are fixed.
/// </summary>
public enum PropType
{
    /// <summary>Empty hands.</summary>
    None = 0,
    BaseballBat = 1,
    MP40 = 2,
    Grenade = 3,
}
