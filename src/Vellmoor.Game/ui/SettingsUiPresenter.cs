using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// The settings screen: a panel that slides in from the left over the paused game or the menu, one row per user
/// preference. Rows edit the preferences directly, so every change is stored and heard by its listeners at once.
/// The component's enabled flag opens (slides in) and closes (slides out) the screen.
/// </summary>
public sealed class SettingsUiPresenter : Component, INavigablePresenter
{
    public Button? backButton;
    public SceneObject? settingsButton;
    public RectTransform? settingsPanelRectTransform;
    public float panelTweenDuration = 0.35f;
    public Ease panelTweenEaseType = Ease.OutCubic;

    public OptionToggleView? sloMoToggleView;
    public OptionEnumView? mouseSensitivityEnumView;
    public OptionEnumView? steeringMethodEnumView;
    public OptionEnumView? steeringSensitivityEnumView;
    public OptionEnumView? musicEnumView;
    public OptionToggleView? soundToggleView;
    public OptionToggleView? disableZombiesToggleView;
    public OptionToggleView? vSyncToggleView;
    public OptionEnumView? interfaceSizeEnumView;
    public OptionEnumView? graphicsQualityPresetEnumView;

    private BoolPref? boundSound;
    private bool closedOnce;

    public SceneObject? DefaultNavigableObject => backButton?.SceneObject;

    private float Width => settingsPanelRectTransform is { } rect ? MathF.Max(1f, rect.SizeDelta.X) : 1f;

    /// <summary>
    /// Rows bind here, after the game controller (which runs first) has replaced the preference objects; bound
    /// before that, they would edit settings nothing listens to any more.
    /// </summary>
    protected override void Awake()
    {
        backButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToPreviousGameAndUIState));
        if (settingsButton?.GetComponent<Button>() is { } open && settingsButton.GetComponent<GlobalHubButton>() is null)
        {
            open.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToSettingsScreen));
        }
        sloMoToggleView?.Initialize(UserPreferences.SloMoAfterCollisionEnabled);
        mouseSensitivityEnumView?.Initialize(typeof(SettingsEnums.MouseSensitivity), UserPreferences.MouseSensitivity, false, false);
        steeringMethodEnumView?.Initialize(typeof(SettingsEnums.SteeringMethod), UserPreferences.SteeringMethod, false, false);
        steeringSensitivityEnumView?.Initialize(typeof(SettingsEnums.SteeringSensitivity), UserPreferences.SteeringSensitivity, false, false);
        musicEnumView?.Initialize(typeof(SettingsEnums.MusicLevel), UserPreferences.MusicLevel, false, false);
        soundToggleView?.Initialize(UserPreferences.SoundEnabled);
        disableZombiesToggleView?.Initialize(UserPreferences.DisableZombies);
        interfaceSizeEnumView?.Initialize(typeof(SettingsEnums.InterfaceSize), UserPreferences.InterfaceSize, false, false);
        graphicsQualityPresetEnumView?.Initialize(typeof(SettingsEnums.QualityPreset), UserPreferences.QualityPreset, false, false);
        vSyncToggleView?.Initialize(UserPreferences.VSync);
        boundSound = UserPreferences.SoundEnabled;
        boundSound.ValueChanged += OnSoundEnabledChanged;
        // Only the "off" case now: sound that is on is being faded in by the game controller, and a jump to full
        // volume would cut that fade short.
        if (!boundSound.CurrentValue)
        {
            OnSoundEnabledChanged(false);
        }
    }

    protected override void OnDestroy()
    {
        if (boundSound is not null)
        {
            boundSound.ValueChanged -= OnSoundEnabledChanged;
        }
        if (settingsPanelRectTransform is { IsAlive: true } rect)
        {
            App.Tweens().Kill(rect);
        }
    }

    private void OnSoundEnabledChanged(bool enabled) => App.GetSystem<AudioSystem>().MasterVolume = enabled ? 1f : 0f;

    protected override void Update()
    {
        if (InputHelper.CancelDown)
        {
            GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        }
    }

    protected override void OnEnable()
    {
        if (settingsPanelRectTransform is not { IsAlive: true } rect)
        {
            return;
        }
        if (!closedOnce)
        {
            // Opened before it was ever closed: start from fully out, not from where the scene left it.
            closedOnce = true;
            SetX(rect, -Width);
        }
        rect.SceneObject.SetActive(true);
        SlideTo(rect, 0f, onDone: null);
    }

    protected override void OnDisable()
    {
        if (settingsPanelRectTransform is not { IsAlive: true } rect)
        {
            return;
        }
        App.Tweens().Kill(rect);
        if (!closedOnce)
        {
            // The screen starts closed: snap it out of sight instead of sliding it out over the menu.
            closedOnce = true;
            SetX(rect, -Width);
            rect.SceneObject.SetActive(false);
            return;
        }
        if (rect.AnchoredPosition.X <= -Width)
        {
            rect.SceneObject.SetActive(false);
            return;
        }
        SlideTo(rect, -Width, () => rect.SceneObject.SetActive(false));
    }

    /// <summary>At the same speed whatever the start: the time is the full duration × the distance left ÷ the width.</summary>
    private void SlideTo(RectTransform rect, float x, Action? onDone)
    {
        var tweens = App.Tweens();
        tweens.Kill(rect);
        var seconds = panelTweenDuration * MathF.Abs(x - rect.AnchoredPosition.X) / Width;
        if (seconds <= 0f)
        {
            SetX(rect, x);
            onDone?.Invoke();
            return;
        }
        tweens.To(() => rect.AnchoredPosition.X, v => SetX(rect, v), x, seconds)
            .SetEase(panelTweenEaseType).SetRealTime().SetTarget(rect).OnComplete(onDone);
    }

    private static void SetX(RectTransform rect, float x) => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
}
