namespace Vellmoor.Game.Player;

/// <summary>What caused a hit; missions and zombie conversion count deaths by it.</summary>
public enum DamageSource
{
    /// <summary>A zombie's attack.</summary>
    Zombie = 0,

    /// <summary>A hard physical contact on a muscle that is neither of the two player cases below.</summary>
    Collision = 1,

    /// <summary>A bullet of the player's gun.</summary>
    Gun = 2,

    /// <summary>A grenade explosion.</summary>
    Grenade = 3,

    /// <summary>The player's punch or kick.</summary>
    Punch = 4,

    /// <summary>A contact with a car the player drives.</summary>
    PlayerCarCollision = 5,

    /// <summary>A contact with the player's own body.</summary>
    CollisionWithPlayer = 6,
}
