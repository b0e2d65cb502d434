using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;
using Vellmoor.Game.Services;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Economy;

/// <summary>
/// The shop screen, reached from the HUD and the main menu: a strip with two categories — customising the character
/// and the car, and money for watching an advertisement — the player's money, and back (also the cancel key). The
/// money category is there only on platforms that can show advertisements; elsewhere it would be an empty page.
/// </summary>
public sealed class ShopPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    public const int CustomizeCategory = 0;
    public const int MoneyCategory = 1;

    /// <summary>The label of the category not shown: light blue.</summary>
    public static readonly Color OtherCategoryColour = Color.FromBytes(74, 172, 247);
    public static readonly Color CurrentCategoryColour = new(1f, 1f, 1f, 1f);

    public Button? backButton;
    public SceneObject? settingsButton;
    public Button? playerSkinCustomizeButton;
    public Button? carSkinCustomizeButton;
    public Button? rewardedCashButton;
    public SceneObject? rewardedCashParent;
    public Text? moneyText;
    public RectTransform? categoryFocusRectTransform;
    public Text? customizeCategoryText;
    public Button? customizeCategoryButton;
    public Text? moneyCategoryText;
    public Button? moneyCategoryButton;
    public int customizeCategoryPosition;
    public int moneyCategoryPosition = -1200;
    public RectTransform? contentRectTransform;
    public SceneObject? screen;
    public StatesController? statesController;

    /// <summary>Real seconds the highlight bar takes to reach the current category.</summary>
    public float focusSlideSeconds = 0.15f;

    private int currentCategory = -1;
    private bool shown;

    public int CurrentCategory => currentCategory;

    public bool Shown => shown;

    public SceneObject? DefaultNavigableObject => playerSkinCustomizeButton?.SceneObject;

    /// <summary>Money offers need a platform with advertisements and a back end that has finished starting.</summary>
    public static bool OffersMoney => Boot() is { IsPlatformWithAds: true } && AdController.AdImplementationInitialized;

    private static Core.Boot.GameController? Boot() => Core.Boot.GameController.Instance;

    protected override void Awake()
    {
        backButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToPreviousGameAndUIState));
        playerSkinCustomizeButton?.OnClick.AddListener(() => statesController?.EnterCharacterCustomization());
        carSkinCustomizeButton?.OnClick.AddListener(() => statesController?.EnterCarCustomization());
        rewardedCashButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.TriggerRewardedAdForMoney));
        customizeCategoryButton?.OnClick.AddListener(() => JumpTo(customizeCategoryPosition));
        moneyCategoryButton?.OnClick.AddListener(() => JumpTo(moneyCategoryPosition));
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
        ShowMoney();
    }

    protected override void OnDestroy() => GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);

    private void OnPlayerMoneyChanged(int change) => ShowMoney();

    private void ShowMoney()
    {
        if (moneyText is { IsAlive: true } text)
        {
            text.Content = PlayerPersistentData.Money.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetEnabled(bool enabled)
    {
        shown = enabled;
        Enabled = enabled;
        Presenters.SetActive(screen, enabled);
        Presenters.SetActive(settingsButton, !enabled);
        var money = enabled && OffersMoney;
        Presenters.SetActive(rewardedCashParent, money);
        Presenters.SetActive(moneyCategoryButton?.SceneObject, OffersMoney);
        if (enabled)
        {
            ShowMoney();
            if (!OffersMoney)
            {
                JumpTo(customizeCategoryPosition);
            }
            currentCategory = -1;
        }
    }

    /// <summary>Jumps the strip to a category's position.</summary>
    public void JumpTo(int position)
    {
        if (contentRectTransform is { IsAlive: true } content)
        {
            content.AnchoredPosition = content.AnchoredPosition with { X = position };
        }
    }

    /// <summary>The category nearer to the strip's position <paramref name="x"/>; half-way counts as money.</summary>
    public int CategoryAt(float x) =>
        MathF.Abs(x - customizeCategoryPosition) < MathF.Abs(x - moneyCategoryPosition) ? CustomizeCategory : MoneyCategory;

    protected override void Update()
    {
        if (InputHelper.CancelDown)
        {
            GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        }
        if (contentRectTransform is not { IsAlive: true } content)
        {
            return;
        }
        var category = CategoryAt(content.AnchoredPosition.X);
        if (category != currentCategory)
        {
            currentCategory = category;
            SetColour(customizeCategoryText, category == CustomizeCategory);
            SetColour(moneyCategoryText, category == MoneyCategory);
        }
        SlideFocus();
    }

    private static void SetColour(Text? text, bool current)
    {
        if (text is { IsAlive: true })
        {
            text.Color = current ? CurrentCategoryColour : OtherCategoryColour;
        }
    }

    /// <summary>Moves the highlight bar under the current category's name, on real time (the screen pauses the game).</summary>
    private void SlideFocus()
    {
        var name = currentCategory == CustomizeCategory ? customizeCategoryText : moneyCategoryText;
        if (categoryFocusRectTransform is not { IsAlive: true } focus || name?.SceneObject.GetComponent<RectTransform>() is not { } label
            || label.ParentRect is not { } tab)
        {
            return;
        }
        var target = tab.AnchoredPosition.X;
        var x = focus.AnchoredPosition.X;
        var speed = MathF.Max(1f, MathF.Abs(target - x)) / MathF.Max(0.01f, focusSlideSeconds);
        var step = MathF.Min(MathF.Abs(target - x), MathF.Max(speed, 600f) * Time.UnscaledDeltaTime);
        focus.AnchoredPosition = new Vector2(x + MathF.Sign(target - x) * step, focus.AnchoredPosition.Y);
    }
}
