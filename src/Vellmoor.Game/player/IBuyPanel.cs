using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

/// <summary>
/// The HUD's buy panel for a shop item on a shelf or a subway ticket at a station entrance; the shop's panel implements
/// it. The HUD shows and hides the panel's object and hands it the offer in reach; the panel itself fills in name,
/// price and button, and its button asks for the purchase.
/// </summary>
public interface IBuyPanel
{
    /// <summary>The object the HUD shows and hides.</summary>
    Vellmoor.Engine.Core.SceneObject SceneObject { get; }

    /// <summary>Fills the panel for <paramref name="item"/>; none clears it.</summary>
    void SetDataWithShopItem(ShopItem? item);

    /// <summary>Fills the panel for a subway ride: "地铁", "乘坐地铁快速出行", the ticket's price, the button "乘坐".</summary>
    void SetDataForSubwayTravel();
}
