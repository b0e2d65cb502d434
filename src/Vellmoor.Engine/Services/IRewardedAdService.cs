namespace Vellmoor.Engine.Services;

/// <summary>
/// A rewarded-advertising service as a phone build gets it from its mediation service: configure, initialise, load
/// and show rewarded advertisements by ad-unit identifier, consent and the mediation debugger. Every event is raised
/// on the main thread, on a later frame than the call that caused it.
/// </summary>
public interface IRewardedAdService
{
    bool IsInitialized { get; }

    event Action? SdkInitialized;

    event Action<string>? RewardedAdLoaded;

    event Action<string, AdError>? RewardedAdLoadFailed;

    event Action<string>? RewardedAdDisplayed;

    event Action<string, AdError>? RewardedAdDisplayFailed;

    /// <summary>The advertisement was closed, watched to the end or not.</summary>
    event Action<string>? RewardedAdHidden;

    /// <summary>The advertisement was watched far enough to earn its reward; raised before it is hidden.</summary>
    event Action<string>? RewardedAdReceivedReward;

    event Action<string>? RewardedAdClicked;

    /// <summary>Revenue in the service's currency units.</summary>
    event Action<string, double>? RewardedAdRevenuePaid;

    void SetExtraParameter(string key, string value);

    /// <summary>The service key. It is a credential: implementations never log or show it.</summary>
    void SetSdkKey(string sdkKey);

    void SetDoNotSell(bool doNotSell);

    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);

    /// <summary>Starts the service; <see cref="SdkInitialized"/> tells when it is ready.</summary>
    void InitializeSdk();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    /// <summary>Shows the consent dialogue for a user who has answered it before; the completion gets an error or null.</summary>
    void ShowConsentFlowForExistingUser(Action<ConsentFlowError?> completion);

    void ShowMediationDebugger();
}
