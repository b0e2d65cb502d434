using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.Services;

/// <summary>
/// Passes rewarded-advertisement requests to the back end of this platform and runs the reward of the latest
/// request when the back end reports it. Initialised once per process: the boot scene calls <see cref="InitAds"/>,
/// the game controller calls it again, and only the first call acts. Main thread only.
/// </summary>
public static class AdController
{
    private static bool adControllerInitialized;
    private static bool adImplementationInitialized;
    private static Action? rewardedAdWatchedCallback;
    private static IAdsImplementation? implementation;

    /// <summary>The back end is ready; screens offer rewarded advertisements only after this.</summary>
    public static bool AdImplementationInitialized => adImplementationInitialized;

    /// <summary>The back end in use, or none (the web build).</summary>
    public static IAdsImplementation? Implementation => implementation;

    /// <summary>Back to the state of a fresh process (tests, and the process-start reset).</summary>
    public static void Reset()
    {
        if (adControllerInitialized)
        {
            GlobalHub.Disconnect(Messages.AdImplementationInitialized, OnAdImplementationInitialized);
            GlobalHub.Disconnect<Action>(Messages.RequestRewardedAd, OnRequestRewardedAd);
        }
        adControllerInitialized = false;
        adImplementationInitialized = false;
        rewardedAdWatchedCallback = null;
        implementation = null;
    }

    /// <summary>
    /// Connects the hub handlers, chooses the back end and starts it; later calls do nothing. On the desktop the back
    /// end grants every request at once and is ready at once; the web build has none but counts as ready.
    /// A phone build brings its mediation back end through <paramref name="mobileImplementation"/>.
    /// </summary>
    public static void InitAds(IAdsImplementation? mobileImplementation = null)
    {
        if (adControllerInitialized)
        {
            return;
        }
        adControllerInitialized = true;
        Connect();
        var flags = PlatformFlags.Current;
        if (flags.IsWebGLPlatform)
        {
            adImplementationInitialized = true;
            return;
        }
        if (flags.IsMobilePlatform && mobileImplementation is not null)
        {
            implementation = mobileImplementation;
        }
        else
        {
            implementation = new FakeAdsImplementation();
            adImplementationInitialized = true;
        }
        implementation.Init();
    }

    /// <summary>
    /// Connects the handlers again after the global hub was reset (the boot scene resets it after the first
    /// initialisation in a run that reloads); does nothing before <see cref="InitAds"/>.
    /// </summary>
    public static void Reconnect()
    {
        if (adControllerInitialized)
        {
            Connect();
        }
    }

    private static void Connect()
    {
        // Disconnect first, so a second connection never doubles a handler.
        GlobalHub.Disconnect(Messages.AdImplementationInitialized, OnAdImplementationInitialized);
        GlobalHub.Disconnect<Action>(Messages.RequestRewardedAd, OnRequestRewardedAd);
        GlobalHub.Connect(Messages.AdImplementationInitialized, OnAdImplementationInitialized);
        GlobalHub.Connect<Action>(Messages.RequestRewardedAd, OnRequestRewardedAd);
    }

    /// <summary>The frame update of the back end.</summary>
    public static void Update() => implementation?.Update();

    /// <summary>Runs the reward of the latest request (it stays stored until the next request replaces it).</summary>
    public static void GrantPendingReward()
    {
        if (rewardedAdWatchedCallback is null)
        {
            Log.Warning("AdController: a reward arrived with no request pending; nothing granted.");
            return;
        }
        rewardedAdWatchedCallback();
    }

    private static void OnAdImplementationInitialized() => adImplementationInitialized = true;

    private static void OnRequestRewardedAd(Action reward)
    {
        rewardedAdWatchedCallback = reward;
        implementation?.ShowRewardedAd();
    }
}
