using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

/// <summary>
/// The HUD's buy panel for a shop item on a shelf; the shop's panel implements it. The HUD shows and hides the panel's
/// object and hands it the item in reach; the panel itself fills in name, price and button and performs the purchase.
/// </summary>
public interface IBuyPanel
{
    /// <summary>The object the HUD shows and hides.</summary>
    Vellmoor.Engine.Core.SceneObject SceneObject { get; }

    /// <summary>Fills the panel for <paramref name="item"/>; none clears it.</summary>
    void SetDataWithShopItem(ShopItem? item);
}
