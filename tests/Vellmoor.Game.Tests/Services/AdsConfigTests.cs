/*
 * Checks the reading of the advertising settings: credentials of the right shape, the pace of
 * simulated ads, and what is left when either is bad. A bad credential is left empty, which makes
 * the config incomplete, and without complete credentials no mediation back end is created.
 * Warnings name the field at fault but must not repeat its value.
 */
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Services;

[Collection("Game")]
public sealed class AdsConfigTests : IDisposable
{
    private readonly CoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void TheShippedFile_HasAKeyAndUnitOfTheRightShape_AndThePaceOfTheBuiltInDefaults()
    {
        var config = AdsConfig.Load(AdsConfig.DefaultPath);

        Assert.True(config.IsComplete);
        Assert.Equal(AdsConfig.SdkKeyLength, config.SdkKey.Length);
        Assert.Equal(AdsConfig.AdUnitIdLength, config.RewardedAdUnitId.Length);
        Assert.Equal(AdsConfig.Defaults.Simulated, config.Simulated);
        // No entry of any level is allowed, so the shipped file must load without even an
        // informational message.
        Assert.Empty(fixture.LogSink.Entries);
    }

    [Fact]
    public void AMissingFile_GivesNoCredentials()
    {
        var config = AdsConfig.Load(Path.Combine(Path.GetTempPath(), "no-such-folder", "ads.json"));

        Assert.False(config.IsComplete);
        // The very same Defaults instance comes back, not an equal copy, so the defaults
        // themselves carry no complete credentials.
        Assert.Same(AdsConfig.Defaults, config);
    }

    [Theory]
    [InlineData("""{ "sdkKey": "short-secret-value", "rewardedAdUnitId": "0123456789abcdef" }""", "sdkKey")]
    [InlineData("""{ "sdkKey": 12, "rewardedAdUnitId": "0123456789abcdef" }""", "sdkKey")]
    [InlineData("""{ "rewardedAdUnitId": "0123456789abcdef" }""", "sdkKey")]
    [InlineData("""{ "sdkKey": "KKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKK", "rewardedAdUnitId": "0123456789abcdeZ" }""", "rewardedAdUnitId")]
    public void ABadCredential_IsLoggedWithoutItsValue_AndLeftEmpty(string json, string field)
    {
        var config = AdsConfig.Parse(json, "ads.json");

        Assert.False(config.IsComplete);
        // Single also shows that the good field beside the bad one raises no warning.
        var warning = Assert.Single(fixture.LogSink.Entries);
        Assert.Contains($"'{field}'", warning.Message);
        Assert.DoesNotContain("short-secret-value", warning.Message);
        Assert.DoesNotContain("0123456789abcdeZ", warning.Message);
    }

    [Fact]
    public void WithoutCredentials_NoMediationBackEndIsMade()
    {
        using var host = CoreFixture.Host(_ => { });

        // The result is null and not an exception, so the caller can carry on without ads.
        Assert.Null(MediationAdsImplementation.CreateSimulated(host.App, AdsConfig.Defaults));
        Assert.Contains(fixture.LogSink.Entries, e => e.Message.Contains("running without advertisements"));
    }

    [Fact]
    public void ABadPace_KeepsTheDefaultForThatValueOnly()
    {
        // The negative value is refused while its neighbour in the same object is kept, so pace
        // values are judged one by one.
        var config = AdsConfig.Parse("""{ "simulated": { "adSeconds": -3, "loadSeconds": 2 } }""", "ads.json");

        Assert.Equal(AdsConfig.Defaults.Simulated.AdSeconds, config.Simulated.AdSeconds);
        Assert.Equal(2f, config.Simulated.LoadSeconds);
        Assert.Contains(fixture.LogSink.Entries, e => e.Message.Contains("simulated.adSeconds"));
    }
}
