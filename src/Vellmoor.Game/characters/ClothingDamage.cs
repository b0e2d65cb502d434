namespace Vellmoor.Game.Characters;

/// <summary>How the clothes of a dead-risen body are torn.</summary>
[Flags]
public enum ClothingDamage
{
    None = 0,

    /// <summary>The left sleeve is gone: the whole arm shows skin.</summary>
    MissingLeftSleeve = 1,

    /// <summary>The right sleeve is gone.</summary>
    MissingRightSleeve = 2,

    /// <summary>The shirt is ripped open over the belly and hangs in shreds.</summary>
    RippedShirt = 4,

    /// <summary>Dark stains on the chest and trousers.</summary>
    Stains = 8,

    /// <summary>One trouser leg is torn off below the knee.</summary>
    TornTrouserLeg = 16,
}
