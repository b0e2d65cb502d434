/*
 * Checks the customisation catalogue from three sides: the shipped file against the built-in data,
 * the built-in data against its own rules, and small broken JSON texts against the fallbacks.
 * Tests get a catalogue from Load, Parse or BuiltIn and then read the entries of the log sink held
 * by the core fixture, because a skipped or replaced entry shows itself only there. xUnit creates
 * the class anew for each test, so the sink belongs to one test and is released in Dispose.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Customisation;

[Collection("Game")]
public sealed class PlayerSkinDataTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>
    /// Flattens a catalogue into text, one line for each skin and then one for each accessory, so
    /// that two separately loaded catalogues compare by value and a failure shows the first
    /// differing field. Order counts too: the same hats in another order give another text. A field
    /// left out here can differ without the comparison noticing.
    /// </summary>
    private static string Describe(PlayerSkinData data) => string.Join('\n',
        data.PlayerSkins.Select(s => $"{s.Name}|{s.ProductId}|{s.SteamItemId}|{s.ProductInGameCurrencyPrice}|{s.Mesh.Sex}|{s.Mesh.Outfit}|{s.Mesh.Hair}|{s.Mesh.FacialHair}|{s.Mesh.Build}|"
                                     + string.Join(',', s.MaterialSet.Materials)).Concat(
            PlayerSkinData.AccessoryStates.SelectMany(state => data.ListOf(state).Select(i =>
                $"{state}|{i.Name}|{i.ProductInGameCurrencyPrice}|{i.ProductId}|{i.SteamItemId}"))));

    [Fact]
    public void TheShippedFile_EqualsTheBuiltInCatalogue_AndLoadsWithoutAComplaint()
    {
        var loaded = PlayerSkinData.Load(PlayerSkinData.DefaultPath);

        Assert.Equal(Describe(PlayerSkinData.BuiltIn), Describe(loaded));
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheCatalogue_HasItsSkinsAndAccessories_EachAccessoryWithAModel()
    {
        var data = PlayerSkinData.BuiltIn;

        // The counts are lower limits, so adding skins or accessories keeps this passing, while
        // dropping below them fails.
        Assert.True(data.PlayerSkins.Count >= 8);
        Assert.All(data.PlayerSkins, s => Assert.True(s.MaterialSet.Materials.Count >= 3, s.Name));
        Assert.Contains(data.PlayerSkins, s => !s.IsMale);
        foreach (var state in PlayerSkinData.AccessoryStates)
        {
            var list = data.ListOf(state);
            Assert.True(list.Count >= 6, $"{state} has {list.Count} entries");
            // Entry 0 of each list stands for wearing nothing, so it must be free and is left out
            // of the price and model checks below.
            Assert.Equal(0, list[0].ProductInGameCurrencyPrice);
            Assert.All(list.Skip(1), item =>
            {
                Assert.True(item.ProductInGameCurrencyPrice > 0, item.Name);
                Assert.NotNull(AccessoryModels.MeshOf(AccessoryModels.FolderOf(state) + item.Name));
            });
        }
        // Product ids share one namespace across skins and accessory kinds: a hat and a mask with
        // the same id would make the distinct count smaller than the total.
        var ids = data.PlayerSkins.Cast<BaseCustomizationData>()
            .Concat(PlayerSkinData.AccessoryStates.SelectMany(data.ListOf)).Select(i => i.ProductId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// The word must appear unbroken: "WOMANISER" contains it in capitals and counts as a woman's,
    /// while the underscore in "Wo_man" splits it and leaves the skin male.
    /// </summary>
    [Theory]
    [InlineData("Hero", true)]
    [InlineData("Hero_Woman", false)]
    [InlineData("old_woman", false)]
    [InlineData("WOMANISER", false)]
    [InlineData("Wo_man", true)]
    public void ASkinIsAWomans_WhenItsNameSaysWomanInAnyCase(string name, bool male) =>
        Assert.Equal(male, PlayerSkin.IsMaleName(name));

    /// <summary>
    /// A fragment without its outer braces, to be spliced into a larger object. Its one valid skin
    /// keeps the parser from replacing the skin list, so the hat tests see only what happens to
    /// hats.
    /// </summary>
    private const string OneSkin = """
        "skins": [{ "name": "Solo", "productId": "s1", "body": { "outfit": "Suit" },
                    "colours": [{ "name": "Grey", "skin": "#D9A882", "hair": "#222222", "top": "#777777", "bottom": "#333333", "shoes": "#111111", "accent": "#FFFFFF" }] }]
        """;

    [Theory]
    // A bad entry goes alone and is named in the log; the good ones beside it stay.
    [InlineData("""[{ "name": "None", "productId": "h0" }, { "name": "Cap", "productId": "h1", "price": -5 }, { "name": "Top_Hat", "productId": "h2", "price": 9 }]""",
        "None,Top_Hat", "hats[1] \"Cap\": \"price\" -5")]
    [InlineData("""[{ "name": "None", "productId": "h0" }, { "name": "Cap", "productId": "h0", "price": 5 }]""", "None", "used by an earlier entry")]
    [InlineData("""[{ "name": "None", "productId": "h0" }, { "productId": "h1", "price": 5 }, 7]""", "None", "has no \"name\"")]
    // The first entry stands for nothing worn and cannot be sold.
    [InlineData("""[{ "name": "None", "productId": "h0", "price": 40 }]""", "None", "taken as 0")]
    // Nothing usable: the built-in list.
    [InlineData("""[]""", "None,Baseball_Cap,Beanie,Hard_Hat,Cowboy_Hat,Police_Cap,Top_Hat", "no usable entry in \"hats\"")]
    public void ABadHatEntry_IsSkippedAndLogged(string hats, string expected, string logged)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The other accessory lists stay empty; whatever they log does no harm, since the check
        // below only looks for one matching entry.
        var data = PlayerSkinData.Parse($$"""{ {{OneSkin}}, "hats": {{hats}}, "hair": [], "facialHair": [], "masks": [], "back": [] }""", "test.json");

        Assert.Equal(expected, string.Join(',', data.PlayerHats.Select(h => h.Name)));
        Assert.Equal(0, data.PlayerHats[0].ProductInGameCurrencyPrice);
        Assert.Contains(core.LogSink.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(logged, StringComparison.Ordinal));
        // Trouble in the hat list must not spill over into the skins: the single parsed skin is
        // still there.
        Assert.Equal("Solo", Assert.Single(data.PlayerSkins).Name);
    }

    /// <summary>
    /// The first two rows break the document itself, the others leave a skin list with nothing
    /// usable. The expected text tells which check spoke, since the "Kilt" and build 3 rows also
    /// have empty colours and would otherwise not prove that the body was checked.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not valid JSON")]
    [InlineData("[1, 2]", "is not a JSON object")]
    [InlineData("""{ "skins": [{ "name": "NoColours", "productId": "x", "body": {}, "colours": [] }] }""", "no usable skin")]
    [InlineData("""{ "skins": [{ "name": "Odd", "productId": "x", "body": { "outfit": "Kilt" }, "colours": [] }] }""", "\"outfit\" \"Kilt\" is not one of")]
    [InlineData("""{ "skins": [{ "name": "Wide", "productId": "x", "body": { "build": 3 }, "colours": [] }] }""", "\"build\" 3 must be a number")]
    public void ABrokenFileOrSkinList_FallsBackToTheBuiltInSkins(string json, string logged)
    {
        var data = PlayerSkinData.Parse(json, "test.json");

        Assert.Equal(PlayerSkinData.BuiltIn.PlayerSkins.Count, data.PlayerSkins.Count);
        Assert.Contains(core.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFile_GivesTheBuiltInCatalogue()
    {
        // Same, not Equal: an unreadable path hands back the shared built-in instance itself.
        Assert.Same(PlayerSkinData.BuiltIn, PlayerSkinData.Load("/nonexistent/customisation.json"));
        Assert.Contains(core.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read", StringComparison.Ordinal));
    }
}
