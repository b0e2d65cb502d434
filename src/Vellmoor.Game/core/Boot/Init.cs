using System.Collections;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;
using Vellmoor.Game.Services;

namespace Vellmoor.Game.Core.Boot;

/// <summary>
/// The boot scene: resets the hubs, starts the analytics service and (a frame later) the advertising back end, and
/// loads the game scene as soon as both report ready, or after <see cref="TimeoutSeconds"/> of real time when one
/// never answers. It fills the loading screen's progress bar as it goes.
/// </summary>
public sealed class Init : Component
{
    public const float TimeoutSeconds = 5f;

    /// <summary>The analytics and crash-reporting service to start.</summary>
    public IAnalyticsService? analyticsService;

    /// <summary>Makes the game scene to load.</summary>
    public Func<ISceneBuilder>? gameScene;

    /// <summary>The loading screen's bar (filled 0..1) and its caption.</summary>
    public Image? progressFill;
    public Text? progressText;

    private bool analyticsServiceInitialized;
    private bool initializing;
    private float waitStartTime;
    private bool loadRequested;

    public bool AnalyticsServiceInitialized => analyticsServiceInitialized;

    public bool Initializing => initializing;

    public bool LoadRequested => loadRequested;

    protected override void Awake()
    {
        GlobalHub.Init();
        MessageHubs.Init();
        // The advertising controller may have connected before a reset of the hub (a second boot in one process).
        AdController.Reconnect();
        SetProgress(0.1f, "正在启动…");
        if (analyticsService is null)
        {
            Log.Error("Boot: no analytics service is configured; starting without it.");
            return;
        }
        var app = App;
        var service = analyticsService;
        var check = service.CheckDependenciesAsync();
        // The answer comes back through the main thread's queue, at the top of a later frame; a check that is done
        // already goes there at once rather than through a worker thread.
        if (check.IsCompleted)
        {
            app.Post(() => OnDependenciesChecked(service, StatusOf(check)));
        }
        else
        {
            check.ContinueWith(task => app.Post(() => OnDependenciesChecked(service, StatusOf(task))), TaskScheduler.Default);
        }
    }

    private static DependencyStatus StatusOf(Task<DependencyStatus> task) =>
        task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;

    private void OnDependenciesChecked(IAnalyticsService service, DependencyStatus status)
    {
        if (!IsAlive)
        {
            return;
        }
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all analytics dependencies: {status}");
            return;
        }
        analyticsServiceInitialized = true;
        AnalyticsManager.Init(service);
        service.LogEvent(AnalyticsManager.AppOpenEvent);
        service.ReportUncaughtExceptionsAsFatal = true;
    }

    protected override void Start() => StartRoutine(WaitThenInitialize());

    private IEnumerator WaitThenInitialize()
    {
        yield return null;
        Initialize();
    }

    private void Initialize()
    {
        initializing = true;
        waitStartTime = Time.RealTime;
        try
        {
            AdController.InitAds();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Boot: starting the advertising back end");
            if (analyticsServiceInitialized)
            {
                analyticsService?.LogException(exception);
            }
        }
    }

    protected override void Update()
    {
        if (!initializing)
        {
            return;
        }
        InputHelper.Refresh(App);
        if (InputHelper.Escape_KeyDown)
        {
            UtilityMethods.MinimizeApp();
        }
        var ready = AdController.AdImplementationInitialized && analyticsServiceInitialized;
        var timedOut = Time.RealTime - waitStartTime > TimeoutSeconds;
        SetProgress(ready || timedOut ? 0.9f : AdController.AdImplementationInitialized || analyticsServiceInitialized ? 0.6f : 0.35f,
            ready || timedOut ? "正在载入维尔摩尔…" : "正在连接服务…");
        if ((ready || timedOut) && gameScene is not null)
        {
            if (!ready && !loadRequested)
            {
                Log.Warning($"Boot: services not ready after {TimeoutSeconds} s; loading the game without them.");
            }
            loadRequested = true;
            // Asked again every frame until the switch happens.
            App.LoadScene(gameScene());
        }
    }

    private void SetProgress(float fraction, string caption)
    {
        if (progressFill is { IsAlive: true })
        {
            progressFill.FillAmount = fraction;
        }
        if (progressText is { IsAlive: true })
        {
            progressText.Content = caption;
        }
    }
}
