using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Vehicles;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Economy;

/// <summary>
/// The panel the HUD shows while the player is at a shop shelf or a subway entrance: name, description, price (white
/// when affordable, red when not), badges, and the buy button, which the interact key presses too while it is usable.
/// The player's controller performs the purchase. While shown it follows every change of money; hidden, it forgets.
/// </summary>
public sealed class BuyPanel : Component, IBuyPanel
{
    public const string WatchAdLabel = "观看广告";
    public const string OwnedLabel = "拥有";
    public const string BuyLabel = "购买";
    public const string NotEnoughLabel = "金钱不够";
    public const string SubwayName = "地铁";
    public const string SubwayDescription = "乘坐地铁快速出行";
    public const string RideLabel = "乘坐";
    public const string ExtraPercentageText = "+{0}%";

    public static readonly Color Affordable = new(1f, 1f, 1f, 1f);
    public static readonly Color Unaffordable = new(1f, 0f, 0f, 1f);

    public Button? buyButton;
    public Text? buyButtonText;
    public Text? itemNameText;
    public Text? itemDescriptionText;
    public Text? itemCostText;
    public SceneObject? moneyImage;
    public SceneObject? extraPercentageParent;
    public Text? extraPercentageText;
    public SceneObject? bestValueParent;

    private ShopItem? lastShopItem;
    private bool showingSubwayCosts;

    public ShopItem? LastShopItem => lastShopItem;

    public bool ShowingSubwayCosts => showingSubwayCosts;

    /// <summary>Whether the button can be pressed now.</summary>
    public bool ButtonUsable => buyButton is { IsAlive: true } button && button.Interactable;

    protected override void Awake() => buyButton?.OnClick.AddListener(Click);

    protected override void OnEnable() => GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);

    protected override void OnDisable()
    {
        GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
        lastShopItem = null;
        showingSubwayCosts = false;
    }

    protected override void Update()
    {
        if (InputHelper.Interact && ButtonUsable)
        {
            Click();
        }
    }

    private static void Click() => GlobalHub.Post(Messages.BuyButtonClicked);

    private void OnPlayerMoneyChanged(int change)
    {
        if (showingSubwayCosts)
        {
            SetDataForSubwayTravel();
        }
        else if (lastShopItem is not null)
        {
            SetDataWithShopItem(lastShopItem);
        }
    }

    /// <summary>An item counts as owned when its prop is owned and it gives no amount (grenades can always be bought again).</summary>
    public static bool IsOwned(ShopItem item) =>
        item.propType != PropType.None && item.amount == 0 && PlayerPersistentData.OwnedPropTypes.Contains(item.propType);

    /// <summary>Shows <paramref name="item"/>; none leaves the panel as it is.</summary>
    public void SetDataWithShopItem(ShopItem? item)
    {
        showingSubwayCosts = false;
        lastShopItem = item;
        if (item is null || !item.IsAlive)
        {
            lastShopItem = null;
            return;
        }
        var affordable = PlayerPersistentData.Money >= item.cost;
        var owned = IsOwned(item);
        SetText(itemNameText, item.itemName);
        SetText(itemDescriptionText, item.itemDescription);
        SetActive(moneyImage, !item.rewardedAdReward);
        if (itemCostText is { IsAlive: true } cost)
        {
            cost.SceneObject.SetActive(!item.rewardedAdReward);
            cost.Content = item.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cost.Color = affordable ? Affordable : Unaffordable;
        }
        SetActive(extraPercentageParent, item.extraPercentage > 0);
        if (item.extraPercentage > 0)
        {
            SetText(extraPercentageText, string.Format(ExtraPercentageText, item.extraPercentage));
        }
        SetActive(bestValueParent, item.bestValue);
        if (buyButton is { IsAlive: true } button)
        {
            button.Interactable = !owned;
        }
        SetText(buyButtonText, item.rewardedAdReward ? WatchAdLabel : owned ? OwnedLabel : affordable ? BuyLabel : NotEnoughLabel);
    }

    /// <summary>Shows the subway ticket at a station entrance.</summary>
    public void SetDataForSubwayTravel()
    {
        showingSubwayCosts = true;
        lastShopItem = null;
        SetText(itemNameText, SubwayName);
        SetText(itemDescriptionText, SubwayDescription);
        SetActive(moneyImage, true);
        if (itemCostText is { IsAlive: true } cost)
        {
            cost.SceneObject.SetActive(true);
            cost.Content = SubwayStation.TicketPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cost.Color = PlayerPersistentData.Money < SubwayStation.TicketPrice ? Unaffordable : Affordable;
        }
        SetActive(extraPercentageParent, false);
        SetActive(bestValueParent, false);
        if (buyButton is { IsAlive: true } button)
        {
            button.Interactable = true;
        }
        SetText(buyButtonText, RideLabel);
    }

    private static void SetText(Text? text, string content)
    {
        if (text is { IsAlive: true })
        {
            text.Content = content;
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is { IsAlive: true })
        {
            obj.SetActive(active);
        }
    }
}
