using System.Globalization;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Economy;
using Vellmoor.Game.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Player;

/// <summary>
/// The on-foot HUD: the health bar, the ammunition and grenade counters, the boost icons, the build button and the
/// context panels that open when the player stands beside a shop item, a subway entrance, the mission giver, a cargo drop, a pickup or
/// the wardrobe. The component's enabled flag shows and hides all of it; the panels follow the latest proximity
/// message even while hidden.
/// </summary>
public sealed partial class PlayerUiPresenter : Component, INavigablePresenter
{
    public const string TalkTitle = "任务达人";
    public const string TalkDescription = "跟他交谈以获取任务！";
    public const string TalkLabel = "交谈";
    public const string WardrobeTitle = "人物衣橱";
    public const string WardrobeDescription = "个性化您的角色";
    public const string CustomizeLabel = "定制";
    public const string BuildLabel = "建造";
    public const string CarTitle = "玩家车辆";
    public const string BuyLabel = "购买";
    public const string CollectLabel = "获取";
    public const string CollectAdLabel = "获取 (广告)";
    public const string CollectThreeTimesAdLabel = "获取 <color=\"orange\"> 3X </color> (广告)";
    public const string AmountTitleFormat = "<color=\"yellow\">{0}</color> {1}";
    public const string SpeedBoostTitleFormat = "<color=\"yellow\">{0}s</color> Movement Speed Boost";
    public const string MoneyBoostTitleFormat = "<color=\"yellow\">{0}s</color> Money Pickup Multiplier Boost";

    /// <summary>What the car stand's buy button costs: the player car's own price.</summary>
    public const int CarCost = 500;

    public static readonly Color fullWhiteColor = new(1f, 1f, 1f, 1f);
    public static readonly Color whiteHalfTransparentColor = new(1f, 1f, 1f, 0.5f);
    public static readonly Color zeroHealthColor = new(1f, 0f, 0f, 0.6f);

    public PlayerController? playerController;
    public StatesController? statesController;
    public Button? buildButton;
    public Image? healthImage;

    /// <summary>What shows and hides with the health bar (its frame and text); the bar's own object when not set.</summary>
    public SceneObject? healthParent;
    public Text? healthText;
    public SceneObject? ammoParent;
    public Text? ammoText;
    public SceneObject? grenadeParent;
    public Text? grenadeText;
    public TwoButtonPanel? twoButtonPanel;

    /// <summary>The shop's buy panel for shelf items; without one a shelf item shows no panel.</summary>
    public IBuyPanel? buyPanel;
    public List<Image> speedBoostImages = [];
    public List<Image> moneyBoostImages = [];
    public Text? speedBoostText;
    public Text? moneyBoostText;

    public bool shouldShowBuyPanel;
    public bool shouldShowTalkPanel;
    public bool shouldShowCargoDropPanel;
    public bool shouldShowPickupPanel;
    public bool shouldShowWardrobePanel;

    private float playerHealth = 1f;
    private float targetFill = 1f;

    /// <summary>How fast the health bar's fill follows a change, in whole bars a second of real time.</summary>
    public const float HealthBarSpeed = 2.5f;
    private HeldProp? heldProp;
    private int shownSpeedSeconds = -1;
    private int shownMoneySeconds = -1;

    public SceneObject? DefaultNavigableObject => buildButton?.SceneObject;

    /// <summary>The health fraction shown; setting a new value recolours the bar and rewrites the percentage.</summary>
    public float PlayerHealth
    {
        get => playerHealth;
        set
        {
            if (value == playerHealth)
            {
                return;
            }
            playerHealth = value;
            ShowHealth(value);
        }
    }

    /// <summary>The percentage shown for a health fraction: halves go to the even neighbour, and it may pass 100.</summary>
    public static int HealthPercent(float fraction) => (int)Math.Round((double)fraction * 100.0, MidpointRounding.ToEven);

    protected override void Awake()
    {
        buildButton?.OnClick.AddListener(() => statesController?.ToggleBuildMode());
        GlobalHub.Connect<HeldProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);
        GlobalHub.Connect(Messages.PlayerFiredGun, RefreshAmmoText);
        GlobalHub.Connect(Messages.PlayerAmmoChanged, RefreshAmmoText);
        GlobalHub.Connect(Messages.PlayerGrenadeChanged, RefreshGrenadeText);
        GlobalHub.Connect<bool>(Messages.PlayerIsWithinRangeOfNPC, OnWithinRangeOfNpc);
        GlobalHub.Connect<bool>(Messages.PlayerIsWithinRangeOfSubway, OnWithinRangeOfSubway);
        GlobalHub.Connect<bool>(Messages.PlayerIsWithinRangeOfCharacterCustomization, OnWithinRangeOfWardrobe);
        GlobalHub.Connect<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, OnWithinRangeOfShopItem);
        GlobalHub.Connect<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, OnWithinRangeOfPickup);
        GlobalHub.Connect<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, OnWithinRangeOfCargoDrop);
        GlobalHub.Connect(Messages.PlayerPickedUpPickup, OnPickedUpPickup);
        heldProp = playerController?.CurrentProp;
        ShowHealth(playerHealth);
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<HeldProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);
        GlobalHub.Disconnect(Messages.PlayerFiredGun, RefreshAmmoText);
        GlobalHub.Disconnect(Messages.PlayerAmmoChanged, RefreshAmmoText);
        GlobalHub.Disconnect(Messages.PlayerGrenadeChanged, RefreshGrenadeText);
        GlobalHub.Disconnect<bool>(Messages.PlayerIsWithinRangeOfNPC, OnWithinRangeOfNpc);
        GlobalHub.Disconnect<bool>(Messages.PlayerIsWithinRangeOfSubway, OnWithinRangeOfSubway);
        GlobalHub.Disconnect<bool>(Messages.PlayerIsWithinRangeOfCharacterCustomization, OnWithinRangeOfWardrobe);
        GlobalHub.Disconnect<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, OnWithinRangeOfShopItem);
        GlobalHub.Disconnect<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, OnWithinRangeOfPickup);
        GlobalHub.Disconnect<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, OnWithinRangeOfCargoDrop);
        GlobalHub.Disconnect(Messages.PlayerPickedUpPickup, OnPickedUpPickup);
    }

    protected override void OnEnable()
    {
        Presenters.SetActive(healthParent ?? healthImage?.SceneObject, true);
        RefreshCounters();
        ShowPanels();
        Presenters.SetActive(buildButton?.SceneObject, true);
        SetBoostImagesActive(true);
    }

    protected override void OnDisable()
    {
        Presenters.SetActive(healthParent ?? healthImage?.SceneObject, false);
        Presenters.SetActive(ammoParent, false);
        Presenters.SetActive(grenadeParent, false);
        Presenters.SetActive(twoButtonPanel?.SceneObject, false);
        Presenters.SetActive(buyPanel?.SceneObject, false);
        Presenters.SetActive(buildButton?.SceneObject, false);
        SetBoostImagesActive(false);
    }

    protected override void Update()
    {
        // The bar slides to a new health instead of jumping, so a hit or a heal reads at a glance.
        if (healthImage is { IsAlive: true, Type: ImageType.Filled } bar && bar.FillAmount != targetFill)
        {
            bar.FillAmount = Mathx.MoveTowards(bar.FillAmount, targetFill, HealthBarSpeed * Time.UnscaledDeltaTime);
        }
        if (playerController is not { IsAlive: true } player)
        {
            return;
        }
        if (player.characterHealth is { IsAlive: true } health && health.maxHealth > 0f && health.currentHealth >= 0f)
        {
            PlayerHealth = health.currentHealth / health.maxHealth;
        }
        Tint(speedBoostImages, player.HasSpeedBoost);
        Tint(moneyBoostImages, player.HasMoneyPickupMultiplierBoost);
        shownSpeedSeconds = ShowSeconds(speedBoostText, player.speedBoost, shownSpeedSeconds);
        shownMoneySeconds = ShowSeconds(moneyBoostText, player.moneyPickupMultiplierBoost, shownMoneySeconds);
    }

    private void ShowHealth(float value)
    {
        var t = Math.Clamp(value, 0f, 1f);
        if (healthImage is { IsAlive: true } image)
        {
            image.Color = Color.Lerp(zeroHealthColor, fullWhiteColor, t);
            if (image.Type == ImageType.Filled)
            {
                targetFill = t;
                if (!Enabled || !SceneObject.ActiveInHierarchy)
                {
                    image.FillAmount = t;
                }
            }
        }
        if (healthText is { IsAlive: true } text)
        {
            text.Content = HealthPercent(value).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void Tint(List<Image> images, bool on)
    {
        var colour = on ? fullWhiteColor : whiteHalfTransparentColor;
        foreach (var image in images)
        {
            if (image is { IsAlive: true } && image.Color != colour)
            {
                image.Color = colour;
            }
        }
    }

    /// <summary>A boost's remaining whole seconds under its icon, rewritten only when the count changes; empty when none is left.</summary>
    private static int ShowSeconds(Text? text, float seconds, int shown)
    {
        var whole = seconds > 0f ? (int)MathF.Ceiling(seconds) : 0;
        if (whole == shown || text is not { IsAlive: true })
        {
            return whole;
        }
        text.Content = whole > 0 ? whole.ToString(CultureInfo.InvariantCulture) + "s" : "";
        return whole;
    }

    private void SetBoostImagesActive(bool active)
    {
        foreach (var image in speedBoostImages.Concat(moneyBoostImages))
        {
            Presenters.SetActive(image?.SceneObject, active);
        }
    }

    private void OnPlayerChangedProp(HeldProp? prop)
    {
        heldProp = prop;
        RefreshCounters();
    }

    private bool HoldsGun => heldProp is { IsAlive: true } prop && prop.GetComponent<Gun>() is not null;

    private bool HoldsGrenades => heldProp is { IsAlive: true } prop && prop.CustomPropType == PropType.Grenade;

    private void RefreshCounters()
    {
        var visible = Enabled && SceneObject.ActiveInHierarchy;
        Presenters.SetActive(ammoParent, visible && HoldsGun);
        Presenters.SetActive(grenadeParent, visible && HoldsGrenades);
        RefreshAmmoText();
        RefreshGrenadeText();
    }

    private void RefreshAmmoText()
    {
        if (HoldsGun && ammoText is { IsAlive: true } text)
        {
            text.Content = PlayerPersistentData.PlayerAmmo.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RefreshGrenadeText()
    {
        if (HoldsGrenades && grenadeText is { IsAlive: true } text)
        {
            text.Content = PlayerPersistentData.PlayerGrenade.ToString(CultureInfo.InvariantCulture);
        }
    }
}
