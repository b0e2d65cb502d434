/*
 * Checks that the character catalogue survives bad JSON: a faulty entry is dropped with a logged
 * reason, and a list or file with nothing usable gives way to the built-in bodies. The tests build
 * small documents from Body and GoodColours, run them through the local Parse, and compare the
 * resulting catalogue with the log captured meanwhile. Log sinks are global, so the class runs in
 * the Game collection and takes its sink off again after use.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Tests.Characters;

[Collection("Game")]
public sealed class CharacterCatalogueTests
{
    private const string GoodColours = "{ \"name\": \"C\", \"skin\": \"#D9A882\", \"hair\": \"#222222\", \"top\": \"#AA0000\", \"bottom\": \"#0000AA\", \"shoes\": \"#111111\", \"accent\": \"#FFFFFF\" }";

    /// <summary>
    /// The extra text is spliced in right after the name, so it must start with its own comma. Null
    /// colours give one valid set; other text may hold several sets separated by commas.
    /// </summary>
    private static string Body(string name, string extra = "", string? colours = null) =>
        $"{{ \"name\": \"{name}\" {extra}, \"colourSets\": [ {colours ?? GoodColours} ] }}";

    /// <summary>
    /// Captures only what is logged during the parse: the result is computed before the finally
    /// block removes the sink, and the sink is removed even if parsing throws.
    /// </summary>
    private static (CharacterCatalogue Catalogue, MemoryLogSink Log) Parse(string json)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            return (CharacterCatalogue.Parse(json, "test.json"), sink);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void ShippedCatalogue_LoadsWithoutErrors()
    {
        var (catalogue, log) = Parse(File.ReadAllText(CharacterCatalogue.DefaultPath));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(9, catalogue.Pedestrians.Count);
        // A fallback would also give a filled list, so this shows that the players came from the
        // file.
        Assert.NotSame(CharacterCatalogue.BuiltIn.Players, catalogue.Players);
    }

    [Theory]
    [InlineData(", \"sex\": \"Robot\"", "\"sex\"")]
    [InlineData(", \"hair\": 3", "\"hair\"")]
    [InlineData(", \"outfit\": \"Cape\"", "\"outfit\"")]
    [InlineData(", \"height\": 3.5", "\"height\"")]
    [InlineData(", \"build\": \"wide\"", "\"build\"")]
    [InlineData(", \"damage\": [\"Scorched\"]", "damage 'Scorched'")]
    [InlineData(", \"damage\": \"Stains\"", "\"damage\" must be a list")]
    public void BadBodyEntry_IsSkippedWithALoggedReason_AndTheRestLoad(string badField, string logged)
    {
        // The bad body sits in the middle, at index 1, which the message must name. Zombies and
        // player get a valid body each, so no error about an unusable list can add to the single
        // one expected below.
        var json = $"{{ \"pedestrians\": [ {Body("Good A")}, {Body("Bad", badField)}, {Body("Good B")} ], \"zombies\": [ {Body("Z")} ], \"player\": [ {Body("P")} ] }}";

        var (catalogue, log) = Parse(json);

        Assert.Equal(["Good A", "Good B"], catalogue.Pedestrians.Select(p => p.Name).ToArray());
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("pedestrians[1] \"Bad\"", error.Message);
        Assert.Contains(logged, error.Message);
    }

    [Theory]
    [InlineData("{ \"name\": \"C\", \"skin\": \"pink\", \"hair\": \"#222222\", \"top\": \"#AA0000\", \"bottom\": \"#0000AA\", \"shoes\": \"#111111\", \"accent\": \"#FFFFFF\" }", "\"skin\"")]
    [InlineData("{ \"skin\": \"#D9A882\" }", "no \"name\"")]
    [InlineData("42", "not an object")]
    public void BadColourSet_IsSkipped_AndABodyLeftWithoutColoursIsSkippedToo(string colours, string logged)
    {
        // Mixed has the bad set before a good one and must keep just the good one. Bare has
        // nothing but the bad set, so the whole body goes.
        var json = $"{{ \"pedestrians\": [ {Body("Mixed", colours: colours + ", " + GoodColours)}, {Body("Bare", colours: colours)} ], \"zombies\": [ {Body("Z")} ], \"player\": [ {Body("P")} ] }}";

        var (catalogue, log) = Parse(json);

        var mixed = Assert.Single(catalogue.Pedestrians);
        Assert.Equal("Mixed", mixed.Name);
        Assert.Single(mixed.ColourSets);
        Assert.Contains(log.Entries, e => e.Message.Contains("Mixed") && e.Message.Contains(logged));
        Assert.Contains(log.Entries, e => e.Message.Contains("\"Bare\" has no usable colour set"));
    }

    [Theory]
    [InlineData("{ broken", "not valid JSON")]
    [InlineData("[1, 2]", "is not a JSON object")]
    [InlineData("{ \"pedestrians\": [ { \"name\": \"\" } ] }", "no usable body in \"pedestrians\"")]
    public void UnusableFileOrList_FallsBackToTheBuiltInBodies(string json, string logged)
    {
        var (catalogue, log) = Parse(json);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged));
        Assert.NotEmpty(catalogue.Pedestrians);
        Assert.NotEmpty(catalogue.Zombies);
        Assert.NotEmpty(catalogue.Players);
    }

    [Fact]
    public void MissingFile_IsLogged_AndGivesTheBuiltInBodies()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The new GUID in the name makes sure that no such file exists.
            var catalogue = CharacterCatalogue.Load(Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.json"));
            Assert.Same(CharacterCatalogue.BuiltIn, catalogue);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
