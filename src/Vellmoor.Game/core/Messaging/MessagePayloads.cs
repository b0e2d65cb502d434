using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.Messaging;

/// <summary>
/// The payload type each global message carries, as its documentation in <see cref="Messages"/> names it. The hub
/// dispatches by it: a post of a derived type reaches the handlers of the declared one, and a post that cannot fit
/// is logged. An id whose payload type the game does not have yet stays out of the table until that type lands;
/// it still reaches handlers of any base type of what is posted.
/// </summary>
public static class MessagePayloads
{
    private static readonly Dictionary<Messages, Type> Declared = new()
    {
        [Messages.PlayerCanEnterCar] = typeof(bool),
        [Messages.EnterExitCarRequest] = typeof(bool),
        [Messages.CarCollidedWithCharacter] = typeof(CharacterBase),
        [Messages.ShowNotificationText] = typeof(string),
        [Messages.ShowNotificationTextWithColor] = typeof(NotificationData),
        [Messages.FixedDeltaTimeChanged] = typeof(float),
        [Messages.PlayerPickedUpAmmoBox] = typeof(SceneObject),
        [Messages.PlayerPickedUpMoney] = typeof(SceneObject),
        [Messages.CharacterDied] = typeof(CharacterBase),
        [Messages.PlayerMoneyChanged] = typeof(int),
        [Messages.PlayOneShotAudio] = typeof(AudioClip),
        [Messages.RequestRewardedAd] = typeof(Action),
        [Messages.CharacterStopWaitingTaxi] = typeof(CharacterAi),
        [Messages.CharacterDeliveredToDestination] = typeof(Rigidbody),
        [Messages.PlayerIsWithinRangeOfNPC] = typeof(bool),
        [Messages.ScreenResolutionChanged] = typeof(Vector2),
        [Messages.GrenadeExploded] = typeof(Vector3),
        [Messages.CargoDropCollected] = typeof(int),
        [Messages.PlayerSpeedUpBoost] = typeof(int),
        [Messages.PlayerGainHealth] = typeof(int),
        [Messages.PlayerMoneyPickupMultiplierBoost] = typeof(int),
        [Messages.PlayerIsWithinRangeOfCharacterCustomization] = typeof(bool),
        [Messages.PlayerIsWithinRangeOfSubway] = typeof(bool),
        [Messages.PlayerExitCar] = typeof(Transform),
        [Messages.DailyMissionsExpirationTimeSet] = typeof(DateTime),
        [Messages.ControllerInputActiveChanged] = typeof(bool),
        [Messages.GraphicsAdaptationComplete] = typeof(string),
        [Messages.CouldNotFindQualityPresetData] = typeof(int),
        [Messages.EnteredState] = typeof(string),
        [Messages.PlayerGainAmmo] = typeof(int),
        [Messages.StartedMission] = typeof(MissionData),
        [Messages.ClaimMissionReward] = typeof(MissionData),
        [Messages.NewMissionsAdded] = typeof(List<MissionData>),
        [Messages.MissionExpired] = typeof(MissionData),
        [Messages.ShowMissionToaster] = typeof(MissionData),
        [Messages.TriggerRewardedAdForRerollCampaignMission] = typeof(MissionData),
        [Messages.RerollCampaignMission] = typeof(MissionData),
        [Messages.MissionProgressUpdated] = typeof(MissionData),
        [Messages.PlayerIsWithinRangeOfShopItem] = typeof(Economy.ShopItem),
        [Messages.PlayerPurchasedShopItem] = typeof(Economy.ShopItem),
        [Messages.PlayerIsWithinRangeOfCargoDrop] = typeof(Economy.CargoDrop),
        [Messages.PlayerIsWithinRangeOfPickup] = typeof(Economy.Pickup),
        [Messages.AddIndicator] = typeof(IndicatorTarget),
        [Messages.RemoveIndicator] = typeof(IndicatorTarget),
    };

    /// <summary>The payload type <paramref name="id"/> carries, or null where it has none or its type is not built yet.</summary>
    public static Type? Of(Messages id) => Declared.GetValueOrDefault(id);
}
