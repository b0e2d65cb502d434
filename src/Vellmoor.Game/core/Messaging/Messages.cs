namespace Vellmoor.Game.Core.Messaging;

/// <summary>
/// Ids of the global hub: the game's internal protocol. They never leave the process and code refers to them by
/// name (scene components that carry one are built in code), so the numbers carry no meaning.
/// </summary>
public enum Messages
{
    /// <summary>Payload: bool: the player can now enter a car.</summary>
    PlayerCanEnterCar,

    /// <summary>Payload: bool: true = enter the car, false = leave it.</summary>
    EnterExitCarRequest,

    /// <summary>Payload: the player car's controller component (vehicle physics package).</summary>
    SetCurrentCar,

    /// <summary>No payload.</summary>
    GoToSettingsScreen,

    /// <summary>No payload.</summary>
    GoToPreviousGameAndUIState,

    /// <summary>No payload.</summary>
    ChangeCameraButtonClicked,

    /// <summary>No payload.</summary>
    JumpButtonClicked,

    /// <summary>No payload.</summary>
    PunchButtonClicked,

    /// <summary>No payload.</summary>
    BuyButtonClicked,

    /// <summary>No payload.</summary>
    EnterCarButtonClicked,

    /// <summary>Payload: CharacterAi that lost balance.</summary>
    TryTriggerSloMo,

    /// <summary>No payload.</summary>
    SloMoTriggered,

    /// <summary>Payload: CharacterBase hit by the car.</summary>
    CarCollidedWithCharacter,

    /// <summary>Payload: string.</summary>
    ShowNotificationText,

    /// <summary>Payload: NotificationData.</summary>
    ShowNotificationTextWithColor,

    /// <summary>No payload.</summary>
    DetectIdealQualityPreset,

    /// <summary>No payload.</summary>
    StartGame,

    /// <summary>No payload.</summary>
    RestartGame,

    /// <summary>Payload: float: the new physics step length.</summary>
    FixedDeltaTimeChanged,

    /// <summary>Payload: the weapon prop now held, null when none.</summary>
    PlayerChangedProp,

    /// <summary>No payload.</summary>
    GoToShopScreen,

    /// <summary>No payload.</summary>
    PlayerFiredGun,

    /// <summary>Payload: the ammo box scene object.</summary>
    PlayerPickedUpAmmoBox,

    /// <summary>Payload: the money scene object.</summary>
    PlayerPickedUpMoney,

    /// <summary>Payload: CharacterBase that died.</summary>
    CharacterDied,

    /// <summary>No payload.</summary>
    PlayerAmmoChanged,

    /// <summary>Payload: int: the change (new amount minus old amount).</summary>
    PlayerMoneyChanged,

    /// <summary>Payload: sound clip.</summary>
    PlayOneShotAudio,

    /// <summary>No payload.</summary>
    TriggerRewardedAdForMoney,

    /// <summary>No payload.</summary>
    TriggerRewardedAdForSpeedBoost,

    /// <summary>No payload.</summary>
    TriggerRewardedAdForMoneyPickupBoost,

    /// <summary>Payload: callback to run when the ad was watched to the end.</summary>
    RequestRewardedAd,

    /// <summary>No payload.</summary>
    AdOpened,

    /// <summary>No payload.</summary>
    AdClosed,

    /// <summary>No payload.</summary>
    PausedGameplay,

    /// <summary>No payload.</summary>
    ContinueGameplay,

    /// <summary>No payload.</summary>
    QuitApplication,

    /// <summary>Payload: ShopItem nearest to the player, null when none.</summary>
    PlayerIsWithinRangeOfShopItem,

    /// <summary>No payload.</summary>
    PlayerGrenadeChanged,

    /// <summary>Payload: CharacterAi.</summary>
    CharacterStopWaitingTaxi,

    /// <summary>Payload: rigid body of the player's car, which has stopped inside the destination.</summary>
    CharacterDeliveredToDestination,

    /// <summary>Payload: IndicatorTarget.</summary>
    AddIndicator,

    /// <summary>Payload: IndicatorTarget.</summary>
    RemoveIndicator,

    /// <summary>No payload.</summary>
    PunchAnimationAttackTrigger,

    /// <summary>No payload.</summary>
    KickAnimationAttackTrigger,

    /// <summary>Payload: bool.</summary>
    PlayerIsWithinRangeOfNPC,

    /// <summary>No payload.</summary>
    PlayerEnteredShop,

    /// <summary>Payload: MissionData.</summary>
    StartedMission,

    /// <summary>No payload.</summary>
    CharacterFellOffTheMap,

    /// <summary>No payload.</summary>
    PedestrianSavedFromZombie,

    /// <summary>No payload.</summary>
    CarFellOffTheMap,

    /// <summary>No payload.</summary>
    PlayMoneyPickupAudio,

    /// <summary>No payload.</summary>
    CursorLockStateChanged,

    /// <summary>No payload.</summary>
    BuildButtonClicked,

    /// <summary>Payload: CharacterAi.</summary>
    CharacterTookDamage,

    /// <summary>Payload: 2-vector: screen width and height in pixels.</summary>
    ScreenResolutionChanged,

    /// <summary>No payload.</summary>
    PlayAmmoPickupAudio,

    /// <summary>Payload: CargoDrop, null when none.</summary>
    PlayerIsWithinRangeOfCargoDrop,

    /// <summary>Payload: int: reward multiplier (1 or 3).</summary>
    CargoDropCollected,

    /// <summary>Payload: int: boost duration in seconds.</summary>
    PlayerSpeedUpBoost,

    /// <summary>Payload: int: health to add.</summary>
    PlayerGainHealth,

    /// <summary>Payload: int: boost duration in seconds.</summary>
    PlayerMoneyPickupMultiplierBoost,

    /// <summary>No payload.</summary>
    ControllerStatusChanged,

    /// <summary>No payload.</summary>
    ManageExistingPrivacySettings,

    /// <summary>No payload.</summary>
    OpenMediationDebugger,

    /// <summary>No payload.</summary>
    AdImplementationInitialized,

    /// <summary>Payload: bool.</summary>
    PlayerIsWithinRangeOfCharacterCustomization,

    /// <summary>Payload: bool.</summary>
    PlayerIsWithinRangeOfSubway,

    /// <summary>No payload.</summary>
    ScreenFadeOutIn,

    /// <summary>No payload.</summary>
    ScreenFadeOutComplete,

    /// <summary>No payload.</summary>
    ScreenFadeInComplete,

    /// <summary>No payload.</summary>
    PlayPurchaseItemAudioClip,

    /// <summary>No payload.</summary>
    TalkToMissionNPC,

    /// <summary>No payload.</summary>
    PlayerTookDamage,

    /// <summary>Payload: transform of the car left; null when the player leaves the car because of a restart.</summary>
    PlayerExitCar,

    /// <summary>Payload: MissionData.</summary>
    ClaimMissionReward,

    /// <summary>Payload: list of MissionData.</summary>
    NewMissionsAdded,

    /// <summary>Payload: MissionData.</summary>
    MissionExpired,

    /// <summary>No payload.</summary>
    GoToMissionsScreen,

    /// <summary>No payload.</summary>
    ToggleHudJoystickControlState,

    /// <summary>No payload.</summary>
    ClaimMissionGroupReward,

    /// <summary>Payload: MissionData.</summary>
    ShowMissionToaster,

    /// <summary>No payload.</summary>
    RunMile,

    /// <summary>No payload.</summary>
    DriveMile,

    /// <summary>No payload.</summary>
    CarHijacked,

    /// <summary>Payload: timestamp: when the daily missions expire.</summary>
    DailyMissionsExpirationTimeSet,

    /// <summary>No payload.</summary>
    ShowNotEnoughMoneyPanel,

    /// <summary>No payload.</summary>
    KickButtonClicked,

    /// <summary>No payload.</summary>
    CharacterCustomizationStateEntered,

    /// <summary>No payload.</summary>
    PlayerPurchasedSubwayTicket,

    /// <summary>No payload.</summary>
    PlayerBuiltItem,

    /// <summary>Payload: MissionData.</summary>
    TriggerRewardedAdForRerollCampaignMission,

    /// <summary>Payload: MissionData.</summary>
    RerollCampaignMission,

    /// <summary>Payload: MissionData.</summary>
    MissionProgressUpdated,

    /// <summary>No payload.</summary>
    MissionsInitialized,

    /// <summary>No payload.</summary>
    DailyMissionGroupRewardClaimed,

    /// <summary>No payload.</summary>
    ResetSelectedNavigableObject,

    /// <summary>Payload: bool: gamepad input is the active input.</summary>
    ControllerInputActiveChanged,

    /// <summary>No payload.</summary>
    TutorialStarted,

    /// <summary>No payload.</summary>
    TutorialFinished,

    /// <summary>Payload: string: name of the chosen preset.</summary>
    GraphicsAdaptationComplete,

    /// <summary>Payload: ShopItem.</summary>
    PlayerPurchasedShopItem,

    /// <summary>Payload: int: the preset index asked for.</summary>
    CouldNotFindQualityPresetData,

    /// <summary>Payload: string: class name of the state entered.</summary>
    EnteredState,

    /// <summary>No payload.</summary>
    PlayerPickedUpPickup,

    /// <summary>Payload: Pickup, null on leaving.</summary>
    PlayerIsWithinRangeOfPickup,

    /// <summary>Payload: int: ammo to add.</summary>
    PlayerGainAmmo,

    /// <summary>No payload.</summary>
    PickupDisabled,

    /// <summary>No payload.</summary>
    StartGameRequested,

    /// <summary>Payload: Vector3, where a grenade went off (people near it run away).</summary>
    GrenadeExploded,
}
