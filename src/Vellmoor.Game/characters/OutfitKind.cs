namespace Vellmoor.Game.Characters;

/// <summary>
/// The cut of a character's clothes: which parts take the top, bottom and accent colours and which show skin.
/// </summary>
public enum OutfitKind
{
    /// <summary>Long-sleeved jacket over a shirt and tie, trousers.</summary>
    Suit,

    /// <summary>Long-sleeved hooded top with a front pocket, trousers.</summary>
    Hoodie,

    /// <summary>Open jacket over a shirt, trousers.</summary>
    Jacket,

    /// <summary>Short sleeves, trousers.</summary>
    TShirt,

    /// <summary>Zipped top with stripes down the sleeves and legs.</summary>
    Tracksuit,

    /// <summary>One piece with short sleeves and a flared skirt to the knee; bare lower legs.</summary>
    Dress,

    /// <summary>Blouse and a straight skirt to the knee; bare lower legs.</summary>
    Skirt,

    /// <summary>Knee-length coat over trousers.</summary>
    Coat,
}
