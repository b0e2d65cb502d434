using System.Globalization;
using Color = Vellmoor.Engine.Rendering.Color;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// A generic interaction panel of the HUD: a title, an optional description and up to two buttons, the first
/// with an optional price (red while the player cannot pay it) or advertisement icon. Interact runs the first
/// action, F the second, each only while its button shows.
/// </summary>
public sealed class TwoButtonPanel : Component
{
    public Button? firstButton;
    public Text? firstButtonTextComponent;
    public Button? secondButton;
    public Text? secondButtonTextComponent;
    public Text? titleText;
    public Text? descriptionText;
    public SceneObject? moneyIcon;
    public SceneObject? adIcon;
    public Text? costText;

    private int lastFirstButtonCost;
    private Action? firstButtonAction;
    private Action? secondButtonAction;
    private bool hasData;
    private float? titleTop;

    /// <summary>How far the title moves down when there is no description (interface units).</summary>
    public const float TitleDropWithoutDescription = 24f;

    protected override void Awake()
    {
        firstButton?.OnClick.AddListener(RunFirst);
        secondButton?.OnClick.AddListener(RunSecond);
        // The panel is usually filled before it first shows (and so before this runs): keep what that set.
        if (!hasData)
        {
            Presenters.SetActive(secondButton?.SceneObject, GameController.Instance?.IsPlatformWithAds ?? false);
        }
    }

    protected override void OnEnable() => GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnMoneyChanged);

    protected override void OnDisable() => GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnMoneyChanged);

    public void SetData(string title, string description, string firstButtonText, Action? firstAction, bool firstButtonShowsAdIcon,
        int firstButtonCost, string secondButtonText, Action? secondAction)
    {
        hasData = true;
        if (titleText is { IsAlive: true })
        {
            titleText.Content = title;
            // Without a description the title moves down into its place, so the panel has no hole in the middle.
            if (titleText.SceneObject.GetComponent<RectTransform>() is { } titleRect)
            {
                titleTop ??= titleRect.AnchoredPosition.Y;
                titleRect.AnchoredPosition = titleRect.AnchoredPosition with
                {
                    Y = titleTop.Value - (string.IsNullOrEmpty(description) ? TitleDropWithoutDescription : 0f),
                };
            }
        }
        firstButtonAction = firstAction;
        secondButtonAction = secondAction;
        if (descriptionText is { IsAlive: true })
        {
            descriptionText.SceneObject.SetActive(!string.IsNullOrEmpty(description));
            descriptionText.Content = description;
        }
        SetButton(firstButton, firstButtonTextComponent, firstButtonText);
        SetButton(secondButton, secondButtonTextComponent, secondButtonText);
        Presenters.SetActive(adIcon, firstButtonShowsAdIcon);
        lastFirstButtonCost = firstButtonCost;
        RefreshCost(firstButtonCost);
    }

    private static void SetButton(Button? button, Text? label, string content)
    {
        Presenters.SetActive(button?.SceneObject, !string.IsNullOrEmpty(content));
        if (label is { IsAlive: true })
        {
            label.Content = content;
        }
    }

    private void RefreshCost(int cost)
    {
        var priced = cost > 0;
        Presenters.SetActive(moneyIcon, priced);
        if (costText is not { IsAlive: true } text)
        {
            return;
        }
        text.SceneObject.SetActive(priced);
        text.Content = cost.ToString(CultureInfo.InvariantCulture);
        text.Color = PlayerPersistentData.Money >= cost ? Color.White : new Color(1f, 0f, 0f);
    }

    private void OnMoneyChanged(int delta)
    {
        if (lastFirstButtonCost > 0)
        {
            RefreshCost(lastFirstButtonCost);
        }
    }

    private void RunFirst() => firstButtonAction?.Invoke();

    private void RunSecond() => secondButtonAction?.Invoke();

    protected override void Update()
    {
        // Like F for the second, Interact acts only while the first button shows.
        if (InputHelper.Interact && firstButton is { IsAlive: true } first && first.SceneObject.ActiveInHierarchy)
        {
            RunFirst();
        }
        if (InputHelper.F_KeyDown && secondButton is { IsAlive: true } second && second.SceneObject.ActiveInHierarchy)
        {
            RunSecond();
        }
    }
}
