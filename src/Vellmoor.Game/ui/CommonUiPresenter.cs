/*
 * Turns hub messages into changes of the HUD, and clicks on its buttons into hub messages or
 * calls. Awake connects the handlers that must hear messages even while the HUD is off, and
 * OnDestroy releases them; OnEnable and HideHud show and hide the widgets and connect what matters
 * only while they are visible. The car handlers store a flag and let RefreshEnterCarButton derive
 * the button from both, so a message missed by the eye is not lost. Money goes through
 * OnMoneyChanged, which writes the stored amount at once or counts to it, and floats a copy of the
 * change text.
 */
using System.Globalization;
using System.Numerics;
using Color = Vellmoor.Engine.Rendering.Color;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// The HUD that stays across on-foot and in-car play: the money counter with its floating changes, the camera,
/// slow-motion, shop and missions buttons, the enter-car button, the claim badge, the cursor help line, the red
/// flash when the player is hurt, the paused label and the full-screen fade of a subway trip. The UI states
/// enable and disable it; its whole-scene handlers stay connected throughout.
/// </summary>
public sealed partial class CommonUiPresenter : Component, INavigablePresenter
{
    /// <summary>
    /// Only gains need a format: 250 becomes "+250", while a loss such as -40 already brings its
    /// own minus sign.
    /// </summary>
    public const string MoneyGainFormat = "+{0}";
    public const float MoneyFloatDistance = 50f;
    public const float MoneyFloatSeconds = 2f;
    /// <summary>
    /// Slightly longer than the 2 s of movement, because the end of the fade destroys the floating
    /// copy and the movement should be over by then.
    /// </summary>
    public const float MoneyFadeSeconds = 2.05f;

    /// <summary>
    /// The scene references are optional: the code tests them before use, so a HUD without a damage
    /// overlay, for instance, just skips the flash.
    /// </summary>
    public Button? changeCameraButton;
    public Button? enterCarButton;
    public Button? slowMotionButton;
    public Image? slowMotionButtonImage;
    public Button? shopButton;
    public Button? missionsButton;
    public SceneObject? moneyParent;
    /// <summary>
    /// Used only when it is a living MissionToaster; with another component or none, toaster
    /// messages are ignored.
    /// </summary>
    public Component? missionToaster;
    public Text? moneyText;
    public Text? moneyChangeFloatingText;
    public Text? unlockCursorText;
    public Image? fadeImage;
    public Image? damageOverlay;
    public SceneObject? missionClaimIndicator;
    public SceneObject? pausedText;
    public ISloMoControl? sloMoManager;
    public StatesController? statesController;

    /// <summary>Whether a mission reward waits to be claimed (the mission manager's answer); none hides the badge.</summary>
    public Func<bool>? missionRewardClaimable;

    public Color slowMotionButtonOffColor = Color.White;
    public Color slowMotionButtonOnColor = UiStyle.Accent;

    /// <summary>
    /// True from the start of the subway fade until EndFade; a fade requested in between is
    /// ignored.
    /// </summary>
    private bool fading;
    /// <summary>
    /// Both car flags follow their messages even while the HUD is disabled, so OnEnable can show
    /// the right button without waiting for a new message.
    /// </summary>
    private bool playerCanEnterCar;
    private bool playerIsInCar;

    public SceneObject? MoneyParent => moneyParent;

    /// <summary>The missions button: the gamepad's first selection in the HUD.</summary>
    public SceneObject? DefaultNavigableObject => missionsButton?.SceneObject;

    public SceneObject? MissionsButtonObject => missionsButton?.SceneObject;

    public bool Fading => fading;

    protected override void Awake()
    {
        if (unlockCursorText is { IsAlive: true })
        {
            // Without a game controller the platform counts as one with a cursor, here and in
            // OnEnable.
            unlockCursorText.SceneObject.SetActive(Core.Boot.GameController.Instance?.IsPlatformWithCursor ?? true);
        }
        changeCameraButton?.OnClick.AddListener(OnChangeCameraButtonClicked);
        slowMotionButton?.OnClick.AddListener(OnSlowMotionButtonClicked);
        shopButton?.OnClick.AddListener(OnShopButtonClicked);
        missionsButton?.OnClick.AddListener(OnMissionsButtonClicked);
        Presenters.SetActive(enterCarButton?.SceneObject, false);
        Presenters.SetActive(moneyChangeFloatingText?.SceneObject, false);
        Presenters.SetActive(pausedText, false);
        if (fadeImage is { IsAlive: true })
        {
            fadeImage.Enabled = false;
        }
        if (damageOverlay is { IsAlive: true })
        {
            damageOverlay.Enabled = false;
        }
        // Each connection made here needs its match in OnDestroy, or the hub would go on calling a
        // destroyed presenter.
        GlobalHub.Connect<bool>(Messages.PlayerCanEnterCar, OnPlayerCanEnterCar);
        GlobalHub.Connect<bool>(Messages.EnterExitCarRequest, OnEnterExitCarRequest);
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnMoneyChanged);
        GlobalHub.Connect(Messages.RestartGame, OnRestartGame);
        GlobalHub.Connect(Messages.StartedMission, PunchMissionsButton);
        GlobalHub.Connect(Messages.ScreenFadeOutIn, OnScreenFadeOutIn);
        GlobalHub.Connect(Messages.TalkToMissionNPC, OnTalkToMissionNpc);
        GlobalHub.Connect<MissionData>(Messages.ShowMissionToaster, OnShowMissionToaster);
        GlobalHub.Connect(Messages.MissionsInitialized, RefreshClaimIndicator);
        GlobalHub.Connect(Messages.MissionProgressUpdated, RefreshClaimIndicator);
        GlobalHub.Connect(Messages.DailyMissionGroupRewardClaimed, RefreshClaimIndicator);
        GlobalHub.Connect(Messages.ControllerInputActiveChanged, RefreshCursorHelp);
        GlobalHub.Connect(Messages.ToggleHudJoystickControlState, RefreshCursorHelp);
        // A change of zero writes the present amount without counting or floating text.
        OnMoneyChanged(0);
    }

    /// <summary>
    /// Mirrors the hub connections of Awake; the two that OnEnable adds are released by HideHud
    /// instead.
    /// </summary>
    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<bool>(Messages.PlayerCanEnterCar, OnPlayerCanEnterCar);
        GlobalHub.Disconnect<bool>(Messages.EnterExitCarRequest, OnEnterExitCarRequest);
        GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnMoneyChanged);
        GlobalHub.Disconnect(Messages.RestartGame, OnRestartGame);
        GlobalHub.Disconnect(Messages.StartedMission, PunchMissionsButton);
        GlobalHub.Disconnect(Messages.ScreenFadeOutIn, OnScreenFadeOutIn);
        GlobalHub.Disconnect(Messages.TalkToMissionNPC, OnTalkToMissionNpc);
        GlobalHub.Disconnect<MissionData>(Messages.ShowMissionToaster, OnShowMissionToaster);
        GlobalHub.Disconnect(Messages.MissionsInitialized, RefreshClaimIndicator);
        GlobalHub.Disconnect(Messages.MissionProgressUpdated, RefreshClaimIndicator);
        GlobalHub.Disconnect(Messages.DailyMissionGroupRewardClaimed, RefreshClaimIndicator);
        GlobalHub.Disconnect(Messages.ControllerInputActiveChanged, RefreshCursorHelp);
        GlobalHub.Disconnect(Messages.ToggleHudJoystickControlState, RefreshCursorHelp);
    }

    protected override void OnEnable()
    {
        // Removed first, so enabling twice never adds the listener twice.
        enterCarButton?.OnClick.RemoveListener(OnEnterCarButtonClicked);
        enterCarButton?.OnClick.AddListener(OnEnterCarButtonClicked);
        RefreshEnterCarButton();
        Presenters.SetActive(changeCameraButton?.SceneObject, true);
        Presenters.SetActive(slowMotionButton?.SceneObject, true);
        Presenters.SetActive(shopButton?.SceneObject, true);
        Presenters.SetActive(missionsButton?.SceneObject, true);
        Presenters.SetActive(moneyParent, true);
        // The money may have changed while the HUD was off (or before the store was loaded).
        ShowMoney();
        RefreshClaimIndicator();
        // Damage and cursor-lock messages matter only while the HUD is on, so they are connected
        // here and released in HideHud.
        GlobalHub.Connect(Messages.CursorLockStateChanged, RefreshCursorHelp);
        GlobalHub.Connect(Messages.PlayerTookDamage, OnPlayerTookDamage);
        Presenters.SetActive(unlockCursorText?.SceneObject, Core.Boot.GameController.Instance?.IsPlatformWithCursor ?? true);
        RefreshCursorHelp();
    }

    protected override void OnDisable() => HideHud();

    /// <summary>The hiding step of the HUD; the main menu runs it even when the HUD is already off.</summary>
    public void HideHud()
    {
        GlobalHub.Disconnect(Messages.CursorLockStateChanged, RefreshCursorHelp);
        GlobalHub.Disconnect(Messages.PlayerTookDamage, OnPlayerTookDamage);
        // Only this presenter's own listener: others may listen to the same button.
        enterCarButton?.OnClick.RemoveListener(OnEnterCarButtonClicked);
        // Hidden directly rather than through RefreshEnterCarButton, which would show it again if
        // this runs while the component is still enabled and a car flag is set.
        Presenters.SetActive(enterCarButton?.SceneObject, false);
        Presenters.SetActive(changeCameraButton?.SceneObject, false);
        Presenters.SetActive(slowMotionButton?.SceneObject, false);
        Presenters.SetActive(shopButton?.SceneObject, false);
        Presenters.SetActive(missionsButton?.SceneObject, false);
        Presenters.SetActive(moneyParent, false);
        // The help line speaks of play; over a menu it would only confuse.
        Presenters.SetActive(unlockCursorText?.SceneObject, false);
        if (damageOverlay is { IsAlive: true })
        {
            // The flash switches its overlay off in its last step; stopped midway it would leave
            // red on the screen, so the overlay is disabled here as well.
            App.Tweens().Kill(damageOverlay);
            damageOverlay.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (slowMotionButtonImage is { IsAlive: true } image)
        {
            // Read every frame, so the colour follows slow motion however it was started or ended;
            // no manager counts as off.
            image.Color = sloMoManager?.SloMoActive == true ? slowMotionButtonOnColor : slowMotionButtonOffColor;
        }
    }

    public void SetPausedTextVisible(bool visible) => Presenters.SetActive(pausedText, visible);

    private void OnChangeCameraButtonClicked()
    {
        // This listener stays on the button from Awake onwards, so a click is checked against the
        // state of the HUD here.
        if (IsActiveAndEnabled)
        {
            GlobalHub.Post(Messages.ChangeCameraButtonClicked);
        }
    }

    private void OnEnterCarButtonClicked()
    {
        if (IsActiveAndEnabled)
        {
            GlobalHub.Post(Messages.EnterCarButtonClicked);
        }
    }

    private void OnSlowMotionButtonClicked() => sloMoManager?.ToggleSloMo();

    private static void OnShopButtonClicked() => GlobalHub.Post(Messages.GoToShopScreen);

    private static void OnMissionsButtonClicked() => GlobalHub.Post(Messages.GoToMissionsScreen);

    /// <summary>
    /// Talking to a mission giver opens the same screen as the missions button.
    /// </summary>
    private static void OnTalkToMissionNpc() => GlobalHub.Post(Messages.GoToMissionsScreen);

    private void OnShowMissionToaster(MissionData mission)
    {
        if (missionToaster is MissionToaster { IsAlive: true } toaster)
        {
            toaster.ShowToaster(mission);
        }
    }

    private void OnPlayerCanEnterCar(bool canEnter)
    {
        playerCanEnterCar = canEnter;
        RefreshEnterCarButton();
    }

    private void OnEnterExitCarRequest(bool inCar)
    {
        playerIsInCar = inCar;
        RefreshEnterCarButton();
    }

    /// <summary>
    /// Clears both flags, so a car from the run that ended cannot keep the button on screen.
    /// </summary>
    private void OnRestartGame()
    {
        playerCanEnterCar = false;
        playerIsInCar = false;
        RefreshEnterCarButton();
    }

    /// <summary>Shown at a car door or in a car, but not in build mode; the same button leaves the car.</summary>
    public void RefreshEnterCarButton()
    {
        // Sitting in a car shows the button even when playerCanEnterCar is false, since it is also
        // the way out. Build mode is read only at the moment of the call, so whoever switches it
        // has to call this for the button to follow; a missing states controller counts as not
        // building.
        var shown = (playerCanEnterCar || playerIsInCar) && !(statesController?.IsInBuildMode ?? false) && IsActiveAndEnabled;
        Presenters.SetActive(enterCarButton?.SceneObject, shown);
    }

    private void PunchMissionsButton()
    {
        if (missionsButton is { IsAlive: true } button)
        {
            // Completing the earlier punch brings the button back to its resting scale; a punch
            // begun from a half-swollen button would take that size as its base.
            button.Transform.KillTweens(complete: true);
            button.Transform.PunchScale(new Vector3(0.3f), 0.4f, 10, 1f);
        }
    }

    private void RefreshClaimIndicator() =>
        Presenters.SetActive(missionClaimIndicator, missionRewardClaimable?.Invoke() ?? false);

    /// <summary>The help line under the HUD, punched on real time at every refresh.</summary>
    public void RefreshCursorHelp()
    {
        if (unlockCursorText is not { IsAlive: true } text)
        {
            return;
        }
        var paused = statesController?.GameStateManager.IsCurrent(StateNames.GamePausedState) ?? false;
        text.Content = CursorHelpText(InputHelper.ControllerInputActive, paused, CursorController.IsLocked);
        // The old punch is stopped wherever it was, so the scale is put back to one before the
        // next starts; otherwise quick refreshes could leave the text enlarged.
        text.Transform.KillTweens();
        text.Transform.LocalScale = Vector3.One;
        text.Transform.PunchScale(new Vector3(0.2f), 0.5f, 10, 1f).SetRealTime();
    }

    /// <summary>
    /// The gamepad is tested first and hides the cursor's state; paused counts only with a gamepad.
    /// Without one, a paused game with a locked cursor still gives "Press L to unlock cursor".
    /// </summary>
    public static string CursorHelpText(bool gamepadActive, bool paused, bool cursorLocked) =>
        gamepadActive
            ? paused ? "Press Option button to Continue" : "Press Option button to select HUD"
            : cursorLocked ? "Press L to unlock cursor" : "Click anywhere to focus";

    /// <summary>Real seconds the counter takes to count to a new amount.</summary>
    public const float MoneyTickSeconds = 0.6f;

    /// <summary>
    /// The amount on screen, which trails the stored money while a count runs; a fraction lets the
    /// tween move it smoothly.
    /// </summary>
    private float shownMoney;

    private void ShowMoney()
    {
        // A count still running would overwrite the amount written below on its next step, so it
        // is stopped first.
        App.Tweens().Kill(moneyTicker);
        shownMoney = PlayerPersistentData.Money;
        WriteMoney();
    }

    /// <summary>
    /// Serves only as the target that marks the counting tween, so it can be stopped without
    /// touching other tweens of this presenter, such as the fade's timers.
    /// </summary>
    private readonly object moneyTicker = new();

    private void WriteMoney()
    {
        if (moneyText is { IsAlive: true })
        {
            // Rounded to the nearest whole number, so 249.6 on the way to 250 already reads 250.
            moneyText.Content = ((int)MathF.Round(shownMoney)).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The counter counts to the new amount on real time, so a change reads as one.</summary>
    private void TickMoneyTo(int money)
    {
        var tweens = App.Tweens();
        tweens.Kill(moneyTicker);
        // Starts from the number on screen, not the last target: if a count from 100 to 350 has
        // reached 300 when the money becomes 400, it goes on from 300 to 400.
        tweens.To(() => shownMoney, v =>
        {
            shownMoney = v;
            WriteMoney();
        }, money, MoneyTickSeconds).SetEase(Ease.OutCubic).SetRealTime().SetTarget(moneyTicker);
    }

    /// <summary>The counter shows the money now; a change floats away from it, green and up or red and down.</summary>
    public void OnMoneyChanged(int delta)
    {
        // With no change to show, or with the HUD off, the amount is written at once; only a
        // visible change is counted.
        if (delta == 0 || !IsActiveAndEnabled)
        {
            ShowMoney();
        }
        else
        {
            TickMoneyTo(PlayerPersistentData.Money);
        }
        if (delta == 0 || moneyChangeFloatingText is not { IsAlive: true } template)
        {
            return;
        }
        // Each change gets its own copy, so several can float at the same time. The template stays
        // hidden from Awake on, hence the copy is switched on explicitly.
        var copy = App.Instantiate(template.SceneObject, parent: template.Transform.Parent);
        copy.SetActive(true);
        var text = copy.GetComponent<Text>()!;
        var gain = delta > 0;
        text.Content = gain
            ? string.Format(CultureInfo.InvariantCulture, MoneyGainFormat, delta)
            : delta.ToString(CultureInfo.InvariantCulture);
        text.Color = gain ? UiStyle.Good : UiStyle.Bad;
        var rect = copy.GetComponent<RectTransform>()!;
        // Relative to where the copy starts: 50 up for a gain, 50 down for a loss.
        var end = rect.AnchoredPosition + new Vector2(0f, gain ? MoneyFloatDistance : -MoneyFloatDistance);
        var tweens = App.Tweens();
        // Neither this movement nor the fade below asks for real time, so both follow game time,
        // while the counter keeps its pace in slow motion.
        tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, MoneyFloatSeconds)
            .SetEase(Ease.OutQuad).SetTarget(copy);
        // The fade owns the life of the copy: its completion destroys the object, so stopping this
        // tween early would leave the text behind.
        tweens.ToAlpha(() => text.Color, c => text.Color = c, 0f, MoneyFadeSeconds).SetEase(Ease.InCubic).SetTarget(copy)
            .OnComplete(() => App.Destroy(copy));
    }

    private void OnPlayerTookDamage()
    {
        if (damageOverlay is not { IsAlive: true } overlay)
        {
            return;
        }
        var tweens = App.Tweens();
        // A hit during a flash starts over from clear, instead of two flashes writing the same
        // colour.
        tweens.Kill(overlay);
        overlay.Color = Color.Clear;
        overlay.Enabled = true;
        tweens.To(() => overlay.Color, c => overlay.Color = c, new Color(1f, 0f, 0f, 0.5f), 0.1f).SetTarget(overlay);
        // Waits out the 0.1 s rise to half-transparent red, then fades for 0.2 s, so a flash lasts
        // 0.3 s before the overlay is disabled.
        tweens.To(() => overlay.Color, c => overlay.Color = c, Color.Clear, 0.2f).SetDelay(0.1f).SetTarget(overlay)
            .OnComplete(() => overlay.Enabled = false);
    }
}
