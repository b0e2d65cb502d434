using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Services;

/// <summary>
/// A button that asks for a rewarded advertisement with a chosen reward. Where no advertisement can be offered (the
/// desktop, or a platform with no back end) it removes its own object when created, so the offer is never seen.
/// </summary>
public sealed class RewardedAdButton : Component
{
    public enum Reward
    {
        Cash = 0,
        MovementBoost = 1,
        MoneyPickupBoost = 2,
    }

    public Button? button;
    public Reward reward;

    protected override void Awake()
    {
        if (!AdController.CanOfferAds)
        {
            App.Destroy(SceneObject);
            return;
        }
        button ??= GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"RewardedAdButton on '{Name}' has no button; it offers nothing.");
            return;
        }
        button.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnClick);

    private void OnClick() => GlobalHub.Post(Messages.RequestRewardedAd, RewardedAdRewardController.RewardFor(reward));
}
