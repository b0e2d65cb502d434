using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// The pop-up that says the player lacks money (or any short message). The presenter itself stays active for
/// the whole scene so its handler is always connected; only <see cref="popupParent"/> shows and hides. It updates
/// before the screens, so the cancel that closes it is consumed before they could read it as their own back.
/// </summary>
[ExecutionOrder(-100)]
public sealed class PopupPresenter : Component
{
    public const string NotEnoughMoneyText = "获取更多金钱";

    public SceneObject? popupParent;
    public SceneObject? buttonsParent;
    public Button? watchAdsButton;
    public Button? missionsButton;
    public Text? text;
    public Button? backgroundButton;
    public EventSystem? eventSystem;

    /// <summary>Moves the pad's focus frame with the selection, when the scene has one.</summary>
    public HUDNavigationManager? navigation;

    public bool IsShown => popupParent is { IsAlive: true, ActiveSelf: true };

    protected override void Awake()
    {
        backgroundButton?.OnClick.AddListener(Close);
        watchAdsButton?.OnClick.AddListener(() =>
        {
            Close();
            GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        });
        missionsButton?.OnClick.AddListener(() =>
        {
            Close();
            GlobalHub.Post(Messages.GoToMissionsScreen);
        });
        GlobalHub.Connect(Messages.ShowNotEnoughMoneyPanel, ShowNotEnoughMoney);
        Presenters.SetActive(popupParent, false);
    }

    protected override void OnDestroy() => GlobalHub.Disconnect(Messages.ShowNotEnoughMoneyPanel, ShowNotEnoughMoney);

    public void Close() => Presenters.SetActive(popupParent, false);

    /// <summary>A message with no buttons.</summary>
    public void Show(string message)
    {
        if (text is { IsAlive: true })
        {
            text.Content = message;
        }
        Presenters.SetActive(buttonsParent, false);
        Open();
    }

    public void ShowNotEnoughMoney()
    {
        if (text is { IsAlive: true })
        {
            text.Content = NotEnoughMoneyText;
        }
        Presenters.SetActive(buttonsParent, true);
        Presenters.SetActive(watchAdsButton?.SceneObject, GameController.Instance?.IsPlatformWithAds ?? false);
        Presenters.SetActive(missionsButton?.SceneObject, true);
        Open();
        if (InputHelper.ControllerConnected && missionsButton is { IsAlive: true } missions)
        {
            if (navigation is { IsAlive: true })
            {
                navigation.Select(missions.SceneObject);
            }
            else
            {
                eventSystem?.SetSelected(missions.SceneObject);
            }
        }
    }

    private void Open()
    {
        Presenters.SetActive(popupParent, true);
        CursorController.SetCursorLocked(false);
    }

    protected override void Update()
    {
        if (IsShown && InputHelper.CancelDown)
        {
            Close();
            InputHelper.ConsumeCancel();
        }
    }
}
