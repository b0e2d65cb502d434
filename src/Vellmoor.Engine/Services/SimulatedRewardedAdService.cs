using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Services;

/// <summary>
/// The rewarded-advertising service of a desktop run that stands in for a phone: initialisation, loads and shows
/// take real time and answer through events on later frames, as the mediation service does; a shown advertisement
/// is a <see cref="SimulatedAdScreen"/> with a real-time countdown that the player watches to the end (reward, then
/// hidden) or closes early (hidden only). Tests script what loads and shows do (<see cref="ScriptLoads"/>,
/// <see cref="ScriptShows"/>); unscripted loads succeed and unscripted shows wait for the player.
/// Get it with <c>app.GetSystem&lt;SimulatedRewardedAdService&gt;()</c>; it lives as long as the application, across
/// scene loads. Main thread only.
/// </summary>
public sealed class SimulatedRewardedAdService : EngineSystem, IRewardedAdService
{
    /// <summary>Codes of the failures the simulation reports, as a mediation service numbers them.</summary>
    public const int NoFillCode = 204;
    public const int NotInitializedCode = -5201;
    public const int AdNotReadyCode = -5202;
    public const int AlreadyShowingCode = -5203;
    public const int DisplayFailedCode = -5204;

    private readonly List<(double Due, long PostedFrame, Action Raise)> pending = [];
    private readonly Queue<AdError?> loadScript = new();
    private readonly Queue<SimulatedAdShow> showScript = new();
    private readonly HashSet<string> loading = [];
    private readonly HashSet<string> ready = [];
    private readonly Dictionary<string, string> extraParameters = [];
    private bool initializeRequested;
    private bool initialized;
    private bool hasSdkKey;
    private Showing? showing;

    private sealed class Showing(string adUnitId, SimulatedAdShow outcome, double startedAt)
    {
        public string AdUnitId { get; } = adUnitId;
        public SimulatedAdShow Outcome { get; } = outcome;
        public double StartedAt { get; } = startedAt;
        public bool Rewarded { get; set; }
        public SimulatedAdScreen? Screen { get; set; }
    }

    public override int Order => -60;

    public SimulatedAdSettings Settings { get; set; } = new();

    public bool IsInitialized => initialized;

    /// <summary>An advertisement is on screen (from the show call until it is closed).</summary>
    public bool IsShowingAd => showing is not null;

    /// <summary>The advertisement's screen while one shows, else null.</summary>
    public SimulatedAdScreen? Screen => showing?.Screen is { IsAlive: true } screen ? screen : null;

    /// <summary>Load requests made so far (a request while one is under way is not counted).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Advertisements that reached the screen so far.</summary>
    public int AdsShown { get; private set; }

    public int ConsentFlowsShown { get; private set; }

    public int DebuggersShown { get; private set; }

    /// <summary>The extra parameters set so far (the key is never kept, only whether one was set).</summary>
    public IReadOnlyDictionary<string, string> ExtraParameters => extraParameters;

    public bool DoNotSell { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    /// <summary>The consent error the next consent dialogue reports, or null for success.</summary>
    public ConsentFlowError? NextConsentError { get; set; }

    public event Action? SdkInitialized;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string, AdError>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdHidden;
    public event Action<string>? RewardedAdReceivedReward;
    public event Action<string>? RewardedAdClicked;
    public event Action<string, double>? RewardedAdRevenuePaid;

    /// <summary>Outcomes of the next loads in order: null succeeds, an error fails with it.</summary>
    public void ScriptLoads(params AdError?[] outcomes)
    {
        foreach (var outcome in outcomes)
        {
            loadScript.Enqueue(outcome);
        }
    }

    /// <summary>Outcomes of the next shows in order.</summary>
    public void ScriptShows(params SimulatedAdShow[] outcomes)
    {
        foreach (var outcome in outcomes)
        {
            showScript.Enqueue(outcome);
        }
    }

    public void SetExtraParameter(string key, string value) => extraParameters[key] = value;

    public void SetSdkKey(string sdkKey) => hasSdkKey = !string.IsNullOrWhiteSpace(sdkKey);

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => IsAgeRestrictedUser = isAgeRestrictedUser;

    public void InitializeSdk()
    {
        if (initializeRequested)
        {
            return;
        }
        if (!hasSdkKey)
        {
            // A real service never reports ready without its key; the game then runs without advertisements.
            Log.Error("Simulated ads: no service key was set; the service will not start.");
            return;
        }
        initializeRequested = true;
        Raise(Settings.InitSeconds, () =>
        {
            initialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        if (!initialized || ready.Contains(adUnitId) || !loading.Add(adUnitId))
        {
            return;
        }
        LoadRequests++;
        var outcome = loadScript.Count > 0 ? loadScript.Dequeue() : null;
        Raise(Settings.LoadSeconds, () =>
        {
            loading.Remove(adUnitId);
            if (outcome is { } error)
            {
                RewardedAdLoadFailed?.Invoke(adUnitId, error);
                return;
            }
            ready.Add(adUnitId);
            RewardedAdLoaded?.Invoke(adUnitId);
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        AdError? failure = !initialized ? new AdError(NotInitializedCode, "the service is not initialised")
            : showing is not null ? new AdError(AlreadyShowingCode, "an advertisement is already showing")
            : !ready.Contains(adUnitId) ? new AdError(AdNotReadyCode, "no advertisement is loaded")
            : null;
        if (failure is null)
        {
            ready.Remove(adUnitId);
            var outcome = showScript.Count > 0 ? showScript.Dequeue() : SimulatedAdShow.Interactive;
            if (outcome == SimulatedAdShow.FailToDisplay)
            {
                failure = new AdError(DisplayFailedCode, "the advertisement could not be displayed");
            }
            else
            {
                Open(adUnitId, outcome);
                return;
            }
        }
        var error = failure.Value;
        Raise(0f, () => RewardedAdDisplayFailed?.Invoke(adUnitId, error));
    }

    private void Open(string adUnitId, SimulatedAdShow outcome)
    {
        var ad = new Showing(adUnitId, outcome, App.Time.RealTime);
        showing = ad;
        AdsShown++;
        if (App.ActiveScene is not null)
        {
            ad.Screen = SimulatedAdScreen.Create(adUnitId, CloseAd);
            ad.Screen.ShowProgress(Settings.AdSeconds, Settings.AdSeconds);
        }
        Raise(0f, () =>
        {
            RewardedAdDisplayed?.Invoke(adUnitId);
            RewardedAdRevenuePaid?.Invoke(adUnitId, 0.01);
        });
    }

    /// <summary>
    /// The player closes the advertisement on screen: after the countdown it was watched, before it nothing is earned.
    /// Does nothing when none shows.
    /// </summary>
    public void CloseAd()
    {
        if (showing is not { } ad)
        {
            return;
        }
        showing = null;
        if (ad.Screen is { IsAlive: true } screen)
        {
            App.Destroy(screen.SceneObject);
        }
        Raise(0f, () => RewardedAdHidden?.Invoke(ad.AdUnitId));
    }

    /// <summary>The player taps the advertisement.</summary>
    public void ClickAd()
    {
        if (showing is { } ad)
        {
            Raise(0f, () => RewardedAdClicked?.Invoke(ad.AdUnitId));
        }
    }

    public void ShowConsentFlowForExistingUser(Action<ConsentFlowError?> completion)
    {
        ConsentFlowsShown++;
        var error = NextConsentError;
        NextConsentError = null;
        Log.Info("Simulated ads: the consent dialogue for an existing user was shown.");
        Raise(0f, () => completion(error));
    }

    public void ShowMediationDebugger()
    {
        DebuggersShown++;
        Log.Info($"Simulated ads: mediation debugger — initialised {initialized}, loaded [{string.Join(", ", ready)}], " +
            $"loading [{string.Join(", ", loading)}], showing {showing?.AdUnitId ?? "nothing"}.");
    }

    /// <summary>Delivers the events that are due, then runs the countdown of the advertisement on screen.</summary>
    protected internal override void FrameStart()
    {
        DeliverDue();
        if (showing is not { } ad)
        {
            return;
        }
        // The advertisement covers the game: the keys of this frame are its own.
        var closePressed = App.Input.GetKeyDown(Key.Escape);
        foreach (var key in App.Input.KeysDown.ToArray())
        {
            App.Input.ConsumeKey(key);
        }
        var elapsed = App.Time.RealTime - ad.StartedAt;
        var adSeconds = Settings.AdSeconds;
        ad.Screen?.ShowProgress((float)(adSeconds - elapsed), adSeconds);
        if (!ad.Rewarded && elapsed >= adSeconds)
        {
            ad.Rewarded = true;
            ad.Screen?.ShowEarned();
            Raise(0f, () => RewardedAdReceivedReward?.Invoke(ad.AdUnitId));
        }
        var closeNow = ad.Outcome switch
        {
            SimulatedAdShow.WatchToEnd => elapsed >= adSeconds + Settings.LingerSeconds,
            SimulatedAdShow.CloseEarly => elapsed >= adSeconds / 2f,
            _ => closePressed,
        };
        if (closeNow)
        {
            CloseAd();
        }
    }

    /// <summary>A scene that goes away takes the advertisement's screen with it: the advertisement is closed.</summary>
    protected internal override void SceneUnloading(Scene scene)
    {
        if (showing?.Screen is { } screen && screen.SceneObject.Scene == scene)
        {
            showing.Screen = null;
            CloseAd();
        }
    }

    private void Raise(float delaySeconds, Action raise) =>
        pending.Add((App.Time.RealTime + delaySeconds, App.Time.FrameCount, raise));

    private void DeliverDue()
    {
        var now = App.Time.RealTime;
        var frame = App.Time.FrameCount;
        // Walked by index and re-read: a handler may raise more (a load after a close), which waits its turn.
        for (var i = 0; i < pending.Count;)
        {
            var (due, postedFrame, raise) = pending[i];
            if (postedFrame >= frame || due > now)
            {
                i++;
                continue;
            }
            pending.RemoveAt(i);
            try
            {
                raise();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Simulated ads: an event handler");
            }
        }
    }
}
