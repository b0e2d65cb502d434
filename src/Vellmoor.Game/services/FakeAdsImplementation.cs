namespace Vellmoor.Game.Services;

/// <summary>
/// The desktop back end: there are no advertisements to show, so every request is rewarded at once, without
/// <c>AdOpened</c> or <c>AdClosed</c>.
/// </summary>
public sealed class FakeAdsImplementation : IAdsImplementation
{
    public void Init()
    {
    }

    public void Update()
    {
    }

    public void ShowRewardedAd() => AdController.GrantPendingReward();
}
