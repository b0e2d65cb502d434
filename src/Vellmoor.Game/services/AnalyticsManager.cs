using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Services;

/// <summary>
/// Turns a handful of hub messages into analytics events. <see cref="Init"/> is called by the boot scene once the
/// service reported its dependencies available; the handlers then stay connected for the rest of the process (only
/// a reset of the global hub drops them). Until then events go nowhere. Main thread only.
/// </summary>
public static class AnalyticsManager
{
    /// <summary>The service's standard events, under the service's own names.</summary>
    public const string AppOpenEvent = "app_open";
    public const string LevelStartEvent = "level_start";
    public const string TutorialBeginEvent = "tutorial_begin";
    public const string TutorialCompleteEvent = "tutorial_complete";

    /// <summary>The service in use, or none before <see cref="Init"/>.</summary>
    public static IAnalyticsService? Service { get; private set; }

    /// <summary>Starts sending to <paramref name="service"/> and connects the handlers; a second call never doubles them.</summary>
    public static void Init(IAnalyticsService service)
    {
        Service = service;
        Disconnect();
        GlobalHub.Connect(Messages.StartGame, OnStartGame);
        GlobalHub.Connect(Messages.TutorialStarted, OnTutorialStarted);
        GlobalHub.Connect(Messages.TutorialFinished, OnTutorialFinished);
        GlobalHub.Connect<string>(Messages.GraphicsAdaptationComplete, OnGraphicsAdaptationComplete);
        GlobalHub.Connect(Messages.PlayerPurchasedSubwayTicket, OnPlayerPurchasedSubwayTicket);
        GlobalHub.Connect<ShopItem>(Messages.PlayerPurchasedShopItem, OnPlayerPurchasedShopItem);
        GlobalHub.Connect<int>(Messages.CouldNotFindQualityPresetData, OnCouldNotFindQualityPresetData);
        GlobalHub.Connect<string>(Messages.EnteredState, OnEnteredState);
        GlobalHub.Connect<int>(Messages.CargoDropCollected, OnCargoDropCollected);
    }

    public static void Reset()
    {
        Disconnect();
        Service = null;
    }

    private static void Disconnect()
    {
        GlobalHub.Disconnect(Messages.StartGame, OnStartGame);
        GlobalHub.Disconnect(Messages.TutorialStarted, OnTutorialStarted);
        GlobalHub.Disconnect(Messages.TutorialFinished, OnTutorialFinished);
        GlobalHub.Disconnect<string>(Messages.GraphicsAdaptationComplete, OnGraphicsAdaptationComplete);
        GlobalHub.Disconnect(Messages.PlayerPurchasedSubwayTicket, OnPlayerPurchasedSubwayTicket);
        GlobalHub.Disconnect<ShopItem>(Messages.PlayerPurchasedShopItem, OnPlayerPurchasedShopItem);
        GlobalHub.Disconnect<int>(Messages.CouldNotFindQualityPresetData, OnCouldNotFindQualityPresetData);
        GlobalHub.Disconnect<string>(Messages.EnteredState, OnEnteredState);
        GlobalHub.Disconnect<int>(Messages.CargoDropCollected, OnCargoDropCollected);
    }

    public static void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Service?.LogEvent(name, parameters);

    private static void LogEvent(string name, string parameter, object value) =>
        LogEvent(name, new Dictionary<string, object> { [parameter] = value });

    private static void OnStartGame() => LogEvent(LevelStartEvent);

    private static void OnTutorialStarted() => LogEvent(TutorialBeginEvent);

    private static void OnTutorialFinished() => LogEvent(TutorialCompleteEvent);

    private static void OnGraphicsAdaptationComplete(string presetName) => LogEvent("GraphicsAdaptationComplete", "QualityLevel", presetName);

    private static void OnPlayerPurchasedSubwayTicket() => LogEvent("PlayerUsedSubway");

    /// <summary>A purchase posted without its item (or with one already destroyed) says nothing worth counting.</summary>
    private static void OnPlayerPurchasedShopItem(ShopItem? item)
    {
        if (item is { IsAlive: true })
        {
            LogEvent("PlayerPurchasedShopItem", "ShopItem", item.itemName);
        }
    }

    private static void OnCouldNotFindQualityPresetData(int presetValue) => LogEvent("CouldNotFindQualityPresetData", "presetValue", presetValue);

    private static void OnEnteredState(string stateName) => LogEvent("EnteredState", "stateName", stateName);

    private static void OnCargoDropCollected(int multiplier) => LogEvent("CargoDropCollect", "withAd", multiplier == 1 ? "false" : "true");
}
