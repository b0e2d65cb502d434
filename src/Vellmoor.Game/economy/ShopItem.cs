using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Economy;

/// <summary>
/// One item on a shop shelf. Its trigger lies on the "ShopItem" layer, where the player's proximity detector finds the
/// nearest item in range; the player's controller buys it. Every field is authored and read-only at run time.
/// </summary>
public sealed class ShopItem : Component
{
    public string itemName = string.Empty;
    public string itemDescription = string.Empty;

    /// <summary>Price in money.</summary>
    public int cost;

    /// <summary>The prop that buying gives, or <see cref="PropType.None"/>.</summary>
    public PropType propType;

    public ShopItemType shopItemType;

    /// <summary>Rounds for ammunition, grenades for grenades; 0 for a one-time prop.</summary>
    public int amount;

    /// <summary>Paid by watching a rewarded advertisement instead of money.</summary>
    public bool rewardedAdReward;

    /// <summary>Above 0 the buy panel shows it as a bonus badge "+{0}%".</summary>
    public int extraPercentage;

    public bool bestValue;
}
