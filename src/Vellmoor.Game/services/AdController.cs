using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.Services;

/// <summary>
/// Passes rewarded-advertisement requests to the back end of this platform and runs the reward of the latest
/// request when the back end reports it, once. Initialised once per process: the boot scene calls <see cref="InitAds"/>,
/// the game controller calls it again, and only the first call acts. Main thread only.
/// </summary>
public static class AdController
{
    private static bool adControllerInitialized;
    private static bool adImplementationInitialized;
    private static Action? rewardedAdWatchedCallback;
    private static IAdsImplementation? implementation;
    private static bool platformWithAds;

    /// <summary>The back end is ready; screens offer rewarded advertisements only after this.</summary>
    public static bool AdImplementationInitialized => adImplementationInitialized;

    /// <summary>The back end in use, or none (the web build).</summary>
    public static IAdsImplementation? Implementation => implementation;

    /// <summary>
    /// Rewarded offers may be shown: the platform has advertisements and a back end answers them. The web build
    /// counts as a platform with ads but has no back end, so it offers nothing rather than offers that never pay.
    /// </summary>
    public static bool CanOfferAds => platformWithAds && implementation is not null;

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
        (implementation as IDisposable)?.Dispose();
        implementation = null;
        platformWithAds = false;
    }

    /// <summary>
    /// Connects the hub handlers, chooses the back end and starts it; later calls do nothing. On the desktop the back
    /// end grants every request at once and is ready at once; the web build has none but counts as ready. A phone,
    /// or a desktop run told to behave as one, gets the mediation back end: <paramref name="mobileImplementation"/>
    /// when given, else the one over the simulated advertising service of the running application.
    /// </summary>
    /// <remarks>
    /// The boot scene calls this before the game controller has worked out the platform flags, so the touch-device
    /// switch of the running application is read here as well: the first call decides the back end for the process.
    /// </remarks>
    public static void InitAds(IAdsImplementation? mobileImplementation = null)
    {
        if (adControllerInitialized)
        {
            return;
        }
        adControllerInitialized = true;
        Connect();
        var flags = PlatformFlags.Current;
        var app = Application.Current;
        var mobile = flags.IsMobilePlatform || (app?.Options.ForceMobile ?? false);
        platformWithAds = mobile || flags.IsWebGLPlatform;
        if (flags.IsWebGLPlatform)
        {
            adImplementationInitialized = true;
            return;
        }
        if (mobile)
        {
            implementation = mobileImplementation ?? MediationAdsImplementation.CreateSimulated(app);
            if (implementation is null)
            {
                // No usable configuration: no offers, and nothing for the loading screen to wait for.
                adImplementationInitialized = true;
                return;
            }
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
        (implementation as MediationAdsImplementation)?.ConnectHubHandlers();
    }

    /// <summary>The frame update of the back end.</summary>
    public static void Update() => implementation?.Update();

    /// <summary>A reward is waiting for a watched advertisement.</summary>
    public static bool HasPendingReward => rewardedAdWatchedCallback is not null;

    /// <summary>
    /// Runs the reward of the latest request once. It is cleared before it runs, so a repeated reward event, or a
    /// reward reported for an advertisement nobody asked for, grants nothing.
    /// </summary>
    public static void GrantPendingReward()
    {
        var reward = rewardedAdWatchedCallback;
        if (reward is null)
        {
            Log.Warning("AdController: a reward arrived with no request pending; nothing granted.");
            return;
        }
        rewardedAdWatchedCallback = null;
        reward();
    }

    private static void OnAdImplementationInitialized() => adImplementationInitialized = true;

    private static void OnRequestRewardedAd(Action reward)
    {
        rewardedAdWatchedCallback = reward;
        implementation?.ShowRewardedAd();
    }
}
