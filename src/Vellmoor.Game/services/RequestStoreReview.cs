using Vellmoor.Engine.Core;
using Vellmoor.Engine.Services;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;

namespace Vellmoor.Game.Services;

/// <summary>
/// Asks once per installation for a store rating, after five minutes of real time. Only phone builds ask (and a
/// desktop run standing in for a phone, which asks the stand-in service): anywhere else, or once asked, the
/// component removes itself when created. The key is set before asking, so a failure is never retried; failures
/// are reported to analytics.
/// </summary>
public sealed class RequestStoreReview : Component
{
    public const string HasRequestedStorePreviewPrefKey = StoreKeys.HasRequestedStoreReview;
    public const float RequestAfterRealSeconds = 300f;
    public const string RequestFailedEvent = "googleInAppReviewFailed1";
    public const string LaunchFailedEvent = "googleInAppReviewFailed2";

    public GamePlatform platform;
    public bool hasRequestedStoreReview;

    /// <summary>A desktop run told to behave as a phone asks as a phone build would.</summary>
    public bool simulatedPhone;

    private InAppReviewService? service;

    protected override void Awake()
    {
        var flags = PlatformFlags.Current;
        platform = flags.Platform;
        simulatedPhone |= App.Options.ForceMobile;
        hasRequestedStoreReview = App.Store.GetInt(HasRequestedStorePreviewPrefKey) == 1;
        var storeBuild = platform is GamePlatform.AndroidPlayer or GamePlatform.IPhonePlayer || simulatedPhone;
        if (!storeBuild || hasRequestedStoreReview)
        {
            App.Destroy(this);
        }
    }

    protected override void Update()
    {
        if (hasRequestedStoreReview || Time.RealTime <= RequestAfterRealSeconds)
        {
            return;
        }
        hasRequestedStoreReview = true;
        App.Store.SetInt(HasRequestedStorePreviewPrefKey, 1);
        service = App.GetSystem<InAppReviewService>();
        service.RequestReviewFlow(OnReviewFlowRequested);
    }

    private void OnReviewFlowRequested(ReviewInfo? info, ReviewErrorCode error)
    {
        if (error != ReviewErrorCode.NoError || info is null)
        {
            ReportFailure(RequestFailedEvent, error);
            RemoveSelf();
            return;
        }
        service!.LaunchReviewFlow(info, launchError =>
        {
            if (launchError != ReviewErrorCode.NoError)
            {
                ReportFailure(LaunchFailedEvent, launchError);
            }
            RemoveSelf();
        });
    }

    private static void ReportFailure(string eventName, ReviewErrorCode error) =>
        AnalyticsManager.LogEvent(eventName, new Dictionary<string, object> { ["error"] = error.ToString() });

    private void RemoveSelf()
    {
        if (IsAlive)
        {
            App.Destroy(this);
        }
    }
}
