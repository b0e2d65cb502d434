using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Services;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Services;

/// <summary>
/// The phone back end over a mediation service: starts it with the configured key, keeps one rewarded advertisement
/// loaded (a failed load is retried after 2, 4, 8, 16, 32, then 64 s of real time), shows it on request, posts
/// <c>AdOpened</c> and <c>AdClosed</c> around it and grants the pending reward when the service reports one. On
/// the desktop the service is the simulated one. Main thread only.
/// </summary>
public sealed class MediationAdsImplementation : IAdsImplementation, IDisposable
{
    public const string ExtraParameterKey = "pisw";
    public const string ExtraParameterValue = "true";

    /// <summary>Retries wait 2^n seconds for the n-th failure in a row, up to 2^6.</summary>
    public const int MaxRetryExponent = 6;

    public string rewardedAdUnitId;
    public int rewardedRetryAttempt;

    private readonly IRewardedAdService sdk;
    private readonly string sdkKey;
    private readonly Func<float> realTime;
    private Action? invoke;
    private float invokeTime;
    private bool showing;
    private bool started;

    public MediationAdsImplementation(IRewardedAdService sdk, string sdkKey, string rewardedAdUnitId, Func<float> realTime)
    {
        this.sdk = sdk;
        this.sdkKey = sdkKey;
        this.rewardedAdUnitId = rewardedAdUnitId;
        this.realTime = realTime;
    }

    /// <summary>Real seconds from now until the pending retry, or null when none waits.</summary>
    public float? SecondsUntilRetry => invoke is null ? null : invokeTime - realTime();

    /// <summary>An advertisement was asked to show and has not closed yet.</summary>
    public bool IsShowing => showing;

    /// <summary>
    /// The back end over the simulated service of <paramref name="app"/>, paced and keyed by <c>content/ads.json</c>;
    /// null (logged) when there is no application or the configuration lacks its key or identifier.
    /// </summary>
    public static MediationAdsImplementation? CreateSimulated(Application? app, AdsConfig? config = null)
    {
        if (app is null)
        {
            Log.Error("Ads: no running application for the simulated advertising service; running without advertisements.");
            return null;
        }
        config ??= AdsConfig.Load(AdsConfig.DefaultPath);
        if (!config.IsComplete)
        {
            Log.Error("Ads: the configuration has no usable service key or ad-unit identifier; running without advertisements.");
            return null;
        }
        var service = app.GetSystem<SimulatedRewardedAdService>();
        service.Settings = config.Simulated;
        return new MediationAdsImplementation(service, config.SdkKey, config.RewardedAdUnitId, () => app.Time.RealTime);
    }

    public void Init()
    {
        if (started)
        {
            return;
        }
        started = true;
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.SetExtraParameter(ExtraParameterKey, ExtraParameterValue);
        sdk.SetSdkKey(sdkKey);
        sdk.SetDoNotSell(false);
        sdk.SetIsAgeRestrictedUser(false);
        sdk.InitializeSdk();
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdHidden += OnRewardedAdHiddenEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        ConnectHubHandlers();
    }

    /// <summary>Connects the consent and debugger buttons' messages (again after a hub reset); never doubles them.</summary>
    public void ConnectHubHandlers()
    {
        if (!started)
        {
            return;
        }
        GlobalHub.Disconnect(Messages.ManageExistingPrivacySettings, ManageExistingPrivacySettings);
        GlobalHub.Disconnect(Messages.OpenMediationDebugger, OpenMediationDebugger);
        GlobalHub.Connect(Messages.ManageExistingPrivacySettings, ManageExistingPrivacySettings);
        GlobalHub.Connect(Messages.OpenMediationDebugger, OpenMediationDebugger);
    }

    public void Update()
    {
        if (invoke is not null && realTime() >= invokeTime)
        {
            var call = invoke;
            invoke = null;
            call();
        }
    }

    /// <summary>
    /// Shows the loaded advertisement. While one is already on screen a new request only replaces the pending
    /// reward: the advertisement showing pays the latest request, and no second <c>AdClosed</c> is posted for it.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (showing)
        {
            Log.Info("Ads: an advertisement is already showing; it will pay the latest request.");
            return;
        }
        showing = true;
        sdk.ShowRewardedAd(rewardedAdUnitId);
    }

    private void OnSdkInitialized()
    {
        Log.Info("Ads: the mediation service is initialised.");
        GlobalHub.Post(Messages.AdImplementationInitialized);
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => sdk.LoadRewardedAd(rewardedAdUnitId);

    private void Invoke(Action call, float seconds)
    {
        invoke = call;
        invokeTime = realTime() + seconds;
    }

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
        Log.Info("OnRewardedAdLoadedEvent");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        var delaySeconds = MathF.Pow(2f, Math.Min(rewardedRetryAttempt, MaxRetryExponent));
        Log.Info($"OnRewardedAdLoadFailedEvent ({error}); retrying in {delaySeconds} s");
        Invoke(LoadRewardedAd, delaySeconds);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId)
    {
        Log.Info("OnRewardedAdDisplayedEvent");
        GlobalHub.Post(Messages.AdOpened);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error)
    {
        Log.Info($"OnRewardedAdFailedToDisplayEvent ({error})");
        showing = false;
        GlobalHub.Post(Messages.AdClosed);
        LoadRewardedAd();
    }

    private void OnRewardedAdHiddenEvent(string adUnitId)
    {
        Log.Info("OnRewardedAdHiddenEvent");
        showing = false;
        GlobalHub.Post(Messages.AdClosed);
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId)
    {
        Log.Info("OnRewardedAdReceivedRewardEvent");
        AdController.GrantPendingReward();
    }

    private void OnRewardedAdClickedEvent(string adUnitId) => Log.Info("OnRewardedAdClickedEvent");

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, double revenue) => Log.Info("OnRewardedAdRevenuePaidEvent");

    private void ManageExistingPrivacySettings() => sdk.ShowConsentFlowForExistingUser(error =>
    {
        if (error is not null)
        {
            Log.Info($"Show Cmp For Existing user Error - code: {error.Code} message: {error.Message} cmpCode: {error.CmpCode} cmpMessage: {error.CmpMessage}");
        }
    });

    private void OpenMediationDebugger() => sdk.ShowMediationDebugger();

    /// <summary>Lets go of the service's events and the hub (a reset between runs in one process).</summary>
    public void Dispose()
    {
        if (!started)
        {
            return;
        }
        started = false;
        invoke = null;
        sdk.SdkInitialized -= OnSdkInitialized;
        sdk.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed -= OnRewardedAdLoadFailedEvent;
        sdk.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdHidden -= OnRewardedAdHiddenEvent;
        sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedAdRevenuePaid -= OnRewardedAdRevenuePaidEvent;
        GlobalHub.Disconnect(Messages.ManageExistingPrivacySettings, ManageExistingPrivacySettings);
        GlobalHub.Disconnect(Messages.OpenMediationDebugger, OpenMediationDebugger);
    }
}
