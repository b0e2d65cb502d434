/*
 * Checks that the store review prompt is requested at most once per installation, only on phones
 * and only after a long enough session. Host sets the platform flags, starts a game host on the
 * test's own key-value store and adds a RequestStoreReview component, which the tests then run
 * through simulated time. Results are read from the review service's counters, the flag saved in
 * the store and the analytics events. The component is expected to remove itself when it has asked
 * or has no reason to.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Services;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Services;

[Collection("Game")]
public sealed class StoreReviewTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly LocalAnalyticsService analytics = new();
    private readonly KeyValueStore store = new();

    public StoreReviewTests() => AnalyticsManager.Init(analytics);

    public void Dispose()
    {
        AnalyticsManager.Reset();
        fixture.Dispose();
    }

    /// <summary>A review component on its own, in frames of a quarter second so five minutes pass quickly.</summary>
    private GameHost Host(GamePlatform platform, Action<InAppReviewService>? script = null)
    {
        PlatformFlags.Init(PlatformFlags.For(platform, forceMobilePlatform: false));
        var host = CoreFixture.Host(_ => { }, new GameHostOptions { Store = store, FrameSeconds = 0.25 });
        script?.Invoke(host.App.GetSystem<InAppReviewService>());
        new SceneObject("Review").AddComponent<RequestStoreReview>();
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// Returns null for a destroyed component as well as a missing one, by testing IsAlive, and
    /// finds inactive ones too, so a component that was merely disabled does not pass as gone.
    /// </summary>
    private static RequestStoreReview? Component(GameHost host) =>
        host.Scene.FindObjectOfType<RequestStoreReview>(includeInactive: true) is { IsAlive: true } review ? review : null;

    [Fact]
    public void OnAPhone_TheReviewIsAskedOnceAfterFiveMinutes_ThenTheComponentIsGone()
    {
        using var host = Host(GamePlatform.AndroidPlayer);
        var service = host.App.GetSystem<InAppReviewService>();

        // Stops half a second, or two frames, before the deadline to prove that nothing is asked
        // early and the flag is still unset. The following second crosses the deadline, and the
        // extra frames let the request and launch finish.
        host.RunUntil(() => host.App.Time.RealTime >= RequestStoreReview.RequestAfterRealSeconds - 0.5f, 400f);
        Assert.Equal(0, service.FlowsRequested);
        Assert.Equal(0, store.GetInt(StoreKeys.HasRequestedStoreReview));
        host.RunFor(1f);
        host.RunFrames(3);

        Assert.Equal(1, service.FlowsRequested);
        Assert.Equal(1, service.FlowsLaunched);
        Assert.Equal(1, store.GetInt(StoreKeys.HasRequestedStoreReview));
        Assert.Null(Component(host));
        Assert.Empty(analytics.Events);
    }

    [Theory]
    [InlineData(GamePlatform.LinuxPlayer, 0)]
    [InlineData(GamePlatform.WindowsPlayer, 0)]
    [InlineData(GamePlatform.IPhonePlayer, 1)]
    public void AnythingButAPhoneBuild_OrAnInstallationAlreadyAsked_NeverAsks(GamePlatform platform, int alreadyAsked)
    {
        // Written before the host starts, since the component looks at the flag when it begins.
        // The two desktop rows use 0, so there the platform alone must stop it; the iPhone row is
        // stopped by the flag alone.
        store.SetInt(StoreKeys.HasRequestedStoreReview, alreadyAsked);
        using var host = Host(platform);
        host.RunFrames(1);

        Assert.Null(Component(host));
        // Runs past the deadline to show that no request is left waiting behind the missing
        // component.
        host.RunFor(RequestStoreReview.RequestAfterRealSeconds + 5f);
        Assert.Equal(0, host.App.GetSystem<InAppReviewService>().FlowsRequested);
    }

    /// <summary>
    /// The first row fails at the request, so no launch is tried; the second fails at the launch.
    /// The number at the end of the event name tells the two stages apart, and FlowsLaunched stays
    /// at 0 in both because it does not count a failed launch.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NetworkError, ReviewErrorCode.NoError, "googleInAppReviewFailed1 NetworkError", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, "googleInAppReviewFailed2 ErrorLaunchingFlow", 0)]
    public void AFailure_IsReportedToAnalytics_AndNeverRetried(ReviewErrorCode requestError, ReviewErrorCode launchError,
        string expected, int launched)
    {
        using var host = Host(GamePlatform.AndroidPlayer, service =>
        {
            service.NextRequestError = requestError;
            service.NextLaunchError = launchError;
        });
        host.RunFor(RequestStoreReview.RequestAfterRealSeconds + 2f);
        // A second full waiting period gives a retry time to show itself; the single event and
        // single request prove there was none.
        host.RunFor(RequestStoreReview.RequestAfterRealSeconds);

        var failure = Assert.Single(analytics.Events);
        Assert.Equal(expected, $"{failure.Name} {failure.Parameters!["error"]}");
        var service = host.App.GetSystem<InAppReviewService>();
        Assert.Equal(1, service.FlowsRequested);
        Assert.Equal(launched, service.FlowsLaunched);
        // The flag is saved even after a failure, so later sessions do not ask either.
        Assert.Equal(1, store.GetInt(StoreKeys.HasRequestedStoreReview));
        Assert.Null(Component(host));
    }
}
