using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.UI;
using Vellmoor.Game.Services;

namespace Vellmoor.Game.Core.Boot;

/// <summary>
/// The root of the game scene and the one game controller of the process (<see cref="Instance"/>). Created before
/// everything else, it works out the platform flags, initialises the static services and the persisted data,
/// applies the preferences that concern the whole scene, runs the per-frame duties no other component owns, routes
/// screen requests to the state machines, switches between on-foot and in-car play, and handles the player's
/// death and the restart after it.
/// </summary>
[ExecutionOrder(-1000)]
public sealed partial class GameController : Component
{
    public const float tabletThresholdInches = 7.0f;
    public const string interfaceSizeHasBeenSetKey = StoreKeys.InterfaceSizeHasBeenSetAutomatically;

    /// <summary>Game seconds between the player's death and the restart.</summary>
    public const float RestartDelaySeconds = 2f;

    // Scene references, set when the scene is built; any may be missing and is then skipped.
    public StatesController? statesController;
    public PostFxManager? postFxManager;
    public CommonUiPresenter? commonUiPresenter;
    public GameOverPresenter? gameOverPresenter;
    public IPlayerControl? playerController;
    public IPlayerCarControl? carControl;
    public ISloMoControl? sloMoManager;

    /// <summary>The local notifications of phones and tablets.</summary>
    public GameNotifications? gameNotificationsManager;

    /// <summary>The player's missions: their record and lookups for the screens.</summary>
    public Missions.MissionManager? MissionManager;

    /// <summary>The player's look (skin and accessories) on the real player and the customisation preview.</summary>
    public Customisation.AccessoryCustomizationManager? accessoryCustomizationManager;

    /// <summary>The interface's event system: pointer-over-UI and the selected control.</summary>
    public EventSystem? eventSystem;

    /// <summary>Spawns a zombie at a point (the development X key); none until the population provides it.</summary>
    public Action<Vector3>? spawnZombieAt;

    /// <summary>Where and how the player is placed again after death.</summary>
    public Transform? playerRespawnPoint;

    /// <summary>The main UI canvases the U key hides and shows again (common HUD, main menu, settings, quest giver, crosshair).</summary>
    public List<Canvas> mainCanvases = [];

    /// <summary>The developer overlay's canvas, when there is one.</summary>
    public Canvas? developerOverlayCanvas;

    // Settings set in the scene.
    public bool IsDevBuild;
    public bool forceMobilePlatform;

    /// <summary>Share of ammunition lost on death, 0..1.</summary>
    public float percentageAmmoLost = 0.5f;

    /// <summary>Share of grenades lost on death, 0..1.</summary>
    public float percentageGrenadeLost = 0.5f;

    /// <summary>The local time, for screenshot names; injected by whoever runs the game.</summary>
    public Func<DateTime>? localNow;

    // Runtime.
    public Camera? mainCamera;
    public Transform? mainCameraTransform;
    public Vector3 mainCameraTransformPosition;
    public Vector3 mainCameraTransformForward = Vector3.UnitZ;

    /// <summary>Metres beyond which population and effects are not shown; set by the graphics settings.</summary>
    public float mainCameraRenderDistance = 300f;

    private readonly Dictionary<Canvas, bool> canvasesEnabledDictionary = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CanvasScaler, Vector2> canvasScalersOriginalReferenceResolutions = new(ReferenceEqualityComparer.Instance);
    private Vector2 previousResolution;
    private bool playerIsAlive = true;
    private PlatformFlags flags = PlatformFlags.Current;
    private Tween? soundFade;
    private DateTime? dailyMissionExpirationTime;

    /// <summary>The one game controller, while its scene runs.</summary>
    public static GameController? Instance { get; private set; }

    /// <summary>The game is shutting down (the controller disabled or destroyed, or quitting): skip tear-down work.</summary>
    public static bool Quitting { get; private set; }

    public bool PlayerIsAlive => playerIsAlive;

    public IPlayerControl? PlayerController => playerController;

    public PlatformFlags Flags => flags;

    public bool IsPlatformWithCursor => flags.IsPlatformWithCursor;

    /// <summary>
    /// Rewarded offers are shown: a platform with advertisements whose back end answers them. The web build counts as
    /// one but has no back end, and a phone whose advertising configuration is unusable has none either; both offer
    /// nothing rather than offers that never pay.
    /// </summary>
    public bool IsPlatformWithAds => flags.IsPlatformWithAds && AdController.CanOfferAds;

    public bool IsPlatformQuittable => flags.IsPlatformQuittable;

    public bool IsEditor => flags.IsEditor;

    public bool IsMobilePlatform => flags.IsMobilePlatform;

    public bool IsApplePlatform => flags.IsApplePlatform;

    public bool IsWSAPlatform => flags.IsWSAPlatform;

    public bool IsWebGLPlatform => flags.IsWebGLPlatform;

    /// <summary>A daily-missions expiry that arrived before the notification manager was ready.</summary>
    public DateTime? DailyMissionExpirationTime => dailyMissionExpirationTime;

    /// <summary>The process-start reset of the controller's statics.</summary>
    public static void ResetStatics()
    {
        Instance = null;
        Quitting = false;
    }

    protected override void Awake()
    {
        Instance = this;
        Quitting = false;
        flags = PlatformFlags.Init(PlatformFlags.For(PlatformFlags.HostPlatform(),
            forceMobilePlatform || App.Options.ForceMobile));
        IsDevBuild |= App.IsDevBuild;
        if (IsDevBuild)
        {
            Presenters.SetActive(developerOverlayCanvas?.SceneObject, true);
            playerController?.SetInvincible(true);
        }
        AdController.InitAds();
        RewardedAdRewardController.Init();
        var store = App.Store;
        PersistentData.Init(store);
        PlayerPersistentData.Init(store);
        Layers.Init();
        UserPreferences.Init(store);
        CursorController.Init(this);
        if (flags.IsMobilePlatform)
        {
            gameNotificationsManager?.StartNotifications(TakeDailyMissionExpirationTime);
        }
        UserPreferences.SteeringMethod.ValueChanged += OnSteeringMethodValueChanged;
        OnSteeringMethodValueChanged(UserPreferences.SteeringMethod.CurrentValue);
        UserPreferences.SteeringSensitivity.ValueChanged += OnSteeringSensitivityValueChanged;
        OnSteeringSensitivityValueChanged(UserPreferences.SteeringSensitivity.CurrentValue);
        if (flags.IsMobilePlatform && !store.HasKey(interfaceSizeHasBeenSetKey))
        {
            UserPreferences.InterfaceSize.CurrentValue = (int)(IsTablet()
                ? SettingsEnums.InterfaceSize.Small
                : SettingsEnums.InterfaceSize.Medium);
            store.SetInt(interfaceSizeHasBeenSetKey, 1);
        }
        UserPreferences.InterfaceSize.ValueChanged += OnInterfaceSizeValueChanged;
        UserPreferences.SoundEnabled.ValueChanged += OnSoundEnabledValueChanged;
        ConnectHandlers();
        if (commonUiPresenter is not null)
        {
            commonUiPresenter.Enabled = true;
        }
        StartSoundFade();
        previousResolution = new Vector2(App.ScreenWidth, App.ScreenHeight);
    }

    protected override void Start() =>
        // Scalers made by every component's creation exist now; the size applies to all of them.
        OnInterfaceSizeValueChanged(UserPreferences.InterfaceSize.CurrentValue);

    private void ConnectHandlers()
    {
        GlobalHub.Connect<object>(Messages.SetCurrentCar, SetCurrentCar);
        GlobalHub.Connect<bool>(Messages.EnterExitCarRequest, ToggleCarMode);
        GlobalHub.Connect(Messages.GoToSettingsScreen, GoToSettingsScreen);
        GlobalHub.Connect(Messages.GoToShopScreen, OnGoToShopScreen);
        GlobalHub.Connect(Messages.GoToMissionsScreen, OnToggleMissionScreen);
        GlobalHub.Connect(Messages.ToggleHudJoystickControlState, OnToggleHudControlState);
        GlobalHub.Connect(Messages.QuitApplication, QuitApplication);
        GlobalHub.Connect<DateTime>(Messages.DailyMissionsExpirationTimeSet, OnDailyMissionExpirationTimeSet);
        GlobalHub.Connect<string>(Messages.EnteredState, LogEnteredState);
    }

    /// <summary>Every state change goes to the log, so a run can be followed from it.</summary>
    private static void LogEnteredState(string state) => Log.Info($"Entered {state}");

    /// <summary>
    /// Master volume from 0, raised to 1 over 2 s after 0.1 s when sound is on. The fade runs on real time, so a
    /// pause or slow motion at start does not hold it, and turning sound off stops it.
    /// </summary>
    private void StartSoundFade()
    {
        var audio = App.GetSystem<AudioSystem>();
        audio.MasterVolume = 0f;
        if (!UserPreferences.SoundEnabled.CurrentValue)
        {
            return;
        }
        soundFade = App.Tweens().To(() => audio.MasterVolume, v => audio.MasterVolume = v, 1f, 2f)
            .SetEase(Ease.Linear).SetDelay(0.1f).SetRealTime().SetTarget(this);
    }

    private void OnSoundEnabledValueChanged(bool enabled)
    {
        if (enabled)
        {
            return;
        }
        soundFade?.Kill();
        soundFade = null;
        App.GetSystem<AudioSystem>().MasterVolume = 0f;
    }

    /// <summary>Sets the camera the game renders through now; every state that switches cameras calls it.</summary>
    public void SetMainCamera(Camera? camera)
    {
        mainCamera = camera;
        mainCameraTransform = camera?.Transform;
        if (mainCameraTransform is not null)
        {
            mainCameraTransformPosition = mainCameraTransform.Position;
            mainCameraTransformForward = mainCameraTransform.Forward;
        }
    }

    /// <summary>Handler of <c>SetCurrentCar</c>: the car goes to the in-car state, which aims the car camera at it.</summary>
    public void SetCurrentCar(object car)
    {
        if (carControl is null)
        {
            Log.Warning("GameController: a current car was named, but the scene has no car camera; ignored.");
            return;
        }
        carControl.SetCarController(car);
    }

    public void GoToSettingsScreen() => statesController?.GoToSettingsScreen();

    private void OnGoToShopScreen() => statesController?.GoToShopScreen();

    public void OnToggleMissionScreen() => statesController?.GoToMissionsScreen();

    public void OnToggleHudControlState() => statesController?.ToggleHudControlState();

    /// <summary>Handler of <c>QuitApplication</c>: the platform quits, flushing the store.</summary>
    public void QuitApplication()
    {
        Quitting = true;
        App.Quit();
    }

    /// <summary>
    /// Handler of <c>DailyMissionsExpirationTimeSet</c>: with the notification manager ready the reminder moves to the
    /// new expiry at once; otherwise the time is kept (a later one replaces it) for when the manager is ready.
    /// </summary>
    public void OnDailyMissionExpirationTimeSet(DateTime time)
    {
        if (gameNotificationsManager is { IsAlive: true, Initialized: true } notifications)
        {
            notifications.ScheduleDailyMissionsNotification(time);
            return;
        }
        dailyMissionExpirationTime = time;
    }

    private DateTime? TakeDailyMissionExpirationTime()
    {
        var kept = dailyMissionExpirationTime;
        dailyMissionExpirationTime = null;
        return kept;
    }

    /// <summary>
    /// True when the screen's diagonal is at least <see cref="tabletThresholdInches"/>. A screen that reports no
    /// density is not a tablet: the desktop reports none, and a phone without one is safer at the default size.
    /// </summary>
    public static bool IsTablet(float widthPixels, float heightPixels, float dotsPerInch)
    {
        if (!(dotsPerInch > 0f))
        {
            return false;
        }
        var width = widthPixels / dotsPerInch;
        var height = heightPixels / dotsPerInch;
        return MathF.Sqrt(width * width + height * height) >= tabletThresholdInches;
    }

    /// <summary>The platform gives no screen density, so this machine is never a tablet.</summary>
    public bool IsTablet() => IsTablet(App.ScreenWidth, App.ScreenHeight, 0f);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            App.Store.Flush();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            App.Store.Flush();
        }
    }

    protected override void OnApplicationQuit()
    {
        Quitting = true;
        App.Store.Flush();
    }

    protected override void OnDisable() => Quitting = true;

    protected override void OnDestroy()
    {
        Quitting = true;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
        UserPreferences.SteeringMethod.ValueChanged -= OnSteeringMethodValueChanged;
        UserPreferences.SteeringSensitivity.ValueChanged -= OnSteeringSensitivityValueChanged;
        UserPreferences.InterfaceSize.ValueChanged -= OnInterfaceSizeValueChanged;
        UserPreferences.SoundEnabled.ValueChanged -= OnSoundEnabledValueChanged;
        GlobalHub.DisconnectAll();
    }
}
