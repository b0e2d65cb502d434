/*
 * Checks which analytics event each game message turns into. The constructor connects
 * AnalyticsManager to an in-memory service, each test posts messages on GlobalHub, and Recorded
 * flattens what the service stored into one string to compare. AnalyticsManager is static, so
 * Dispose resets it before the fixture goes, and no subscription leaks into the next test. The
 * shared "Game" collection keeps these tests from running in parallel with others that use the
 * same static hub.
 */
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;
using Msg = Vellmoor.Game.Core.Messaging.Messages;

namespace Vellmoor.Game.Tests.Services;

[Collection("Game")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly LocalAnalyticsService service = new();

    public AnalyticsTests() => AnalyticsManager.Init(service);

    public void Dispose()
    {
        AnalyticsManager.Reset();
        fixture.Dispose();
    }

    /// <summary>
    /// Joins events with " | " and writes each parameter as key=value(Type), for example
    /// "EnteredState stateName=InCarState(String)". The type name makes a test fail if a value
    /// changes from text to a number or a boolean while printing the same.
    /// </summary>
    private string Recorded() => string.Join(" | ", service.Events.Select(e =>
        e.Name + (e.Parameters is null ? "" : " " + string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}({p.Value.GetType().Name})")))));

    /// <summary>
    /// Each case wraps its post in a lambda so that nothing is sent while the data is enumerated;
    /// the post happens in the test body, after the constructor has called Init. The two
    /// CargoDropCollected rows show that 1 gives withAd "false" and 3 gives "true", both sent as
    /// strings.
    /// </summary>
    public static TheoryData<Action, string> Posts => new()
    {
        { () => GlobalHub.Post(Msg.StartGame), "level_start" },
        { () => GlobalHub.Post(Msg.TutorialStarted), "tutorial_begin" },
        { () => GlobalHub.Post(Msg.TutorialFinished), "tutorial_complete" },
        { () => GlobalHub.Post(Msg.GraphicsAdaptationComplete, "High"), "GraphicsAdaptationComplete QualityLevel=High(String)" },
        { () => GlobalHub.Post(Msg.PlayerPurchasedSubwayTicket), "PlayerUsedSubway" },
        { () => GlobalHub.Post(Msg.CouldNotFindQualityPresetData, 7), "CouldNotFindQualityPresetData presetValue=7(Int32)" },
        { () => GlobalHub.Post(Msg.EnteredState, "InCarState"), "EnteredState stateName=InCarState(String)" },
        { () => GlobalHub.Post(Msg.CargoDropCollected, 1), "CargoDropCollect withAd=false(String)" },
        { () => GlobalHub.Post(Msg.CargoDropCollected, 3), "CargoDropCollect withAd=true(String)" },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void EachMessage_BecomesItsEvent_WithItsParameter(Action post, string expected)
    {
        post();

        Assert.Equal(expected, Recorded());
    }

    [Fact]
    public void APurchase_NamesItsItem_AndOneWithoutAnItemLogsNothing()
    {
        using var host = CoreFixture.Host(_ => { });
        var item = new Engine.Core.SceneObject("Shelf").AddComponent<Economy.ShopItem>();
        item.itemName = "MP40";

        // The null purchase goes first, so an event wrongly logged for it would appear in front of
        // the expected one and break the exact match.
        GlobalHub.Post<Economy.ShopItem?>(Msg.PlayerPurchasedShopItem, null);
        GlobalHub.Post(Msg.PlayerPurchasedShopItem, item);

        Assert.Equal("PlayerPurchasedShopItem ShopItem=MP40(String)", Recorded());
    }

    [Fact]
    public void InitTwice_RecordsEachEventOnce()
    {
        // The constructor has already called Init once, so this is the second call; a doubled
        // subscription would give "level_start | level_start".
        AnalyticsManager.Init(service);
        GlobalHub.Post(Msg.StartGame);

        Assert.Equal("level_start", Recorded());
    }

    [Fact]
    public void BeforeInit_NothingIsRecorded()
    {
        // Undoes the constructor's Init, so the post finds no analytics listener.
        AnalyticsManager.Reset();
        GlobalHub.Post(Msg.StartGame);

        Assert.Empty(service.Events);
    }
}
