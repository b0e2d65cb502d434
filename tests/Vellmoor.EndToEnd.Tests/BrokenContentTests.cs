using System.Text.Json.Nodes;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// Every content file and the store broken at once, the way files get broken: cut short, values of the wrong type,
/// nulls, numbers beyond any range. The game must start and end well, name each broken file in its log, and keep
/// what could be kept.
/// </summary>
[Collection(BadInputCollection.Name)]
public class BrokenContentTests
{
    public enum Break
    {
        CutShort,
        WrongTypes,
        Nulls,
        HugeNumbers,
    }

    private const string GoodEntries = "\"money\":{\"t\":\"i\",\"v\":4321},\"player_ammo\":{\"t\":\"i\",\"v\":17}";

    /// <summary>Breaks every other value (so a loader that skips bad entries has good ones left to keep).</summary>
    private static string Damage(string json, Break how)
    {
        if (how == Break.CutShort)
        {
            return json[..(json.Length / 2)];
        }
        var root = JsonNode.Parse(json)!;
        var count = 0;
        Walk(root);
        return root.ToJsonString();

        void Walk(JsonNode node)
        {
            switch (node)
            {
                case JsonObject obj:
                    foreach (var name in obj.Select(p => p.Key).ToArray())
                    {
                        if (Replace(obj[name], out var replacement))
                        {
                            obj[name] = replacement;
                        }
                    }
                    break;
                case JsonArray array:
                    for (var i = 0; i < array.Count; i++)
                    {
                        if (Replace(array[i], out var replacement))
                        {
                            array[i] = replacement;
                        }
                    }
                    break;
            }
        }

        bool Replace(JsonNode? value, out JsonNode? replacement)
        {
            replacement = null;
            var broken = count++ % 2 == 1;
            if (value is JsonObject or JsonArray)
            {
                if (broken && how == Break.Nulls)
                {
                    return true;
                }
                Walk(value);
                return false;
            }
            if (!broken || value is null)
            {
                return false;
            }
            var kind = value.GetValueKind();
            replacement = how switch
            {
                Break.Nulls => null,
                Break.WrongTypes => kind == System.Text.Json.JsonValueKind.String ? JsonValue.Create(12345) : JsonValue.Create("wrong"),
                _ => kind == System.Text.Json.JsonValueKind.Number ? JsonNode.Parse(count % 4 == 1 ? "1e39" : "-4294967296") : value.DeepClone(),
            };
            return true;
        }
    }

    /// <summary>A store with good entries beside broken ones, and a mission record (a JSON text inside an entry) broken the same way.</summary>
    private static string BrokenStore(Break how) => how switch
    {
        Break.CutShort => "{\"version\":1,\"entries\":{" + GoodEntries + ",\"Mus",
        Break.WrongTypes => "{\"version\":1,\"entries\":{" + GoodEntries + ",\"MusicLevel\":{\"t\":\"i\",\"v\":\"loud\"},\"owned_prop_types\":{\"t\":\"s\",\"v\":5}," +
                            "\"user-mission-data\":{\"t\":\"s\",\"v\":\"{\\\"missions\\\":\\\"many\\\",\\\"version\\\":[]}\"}}}",
        Break.Nulls => "{\"version\":1,\"entries\":{" + GoodEntries + ",\"MusicLevel\":null,\"owned_prop_types\":{\"t\":\"s\",\"v\":null}," +
                       "\"user-mission-data\":{\"t\":\"s\",\"v\":\"null\"}}}",
        _ => "{\"version\":1,\"entries\":{" + GoodEntries + ",\"player_grenade\":{\"t\":\"i\",\"v\":99999999999},\"volume\":{\"t\":\"f\",\"v\":1e39}," +
             "\"user-mission-data\":{\"t\":\"s\",\"v\":\"{\\\"version\\\":1e39,\\\"missions\\\":[{\\\"progress\\\":1e300}]}\"}}}",
    };

    [Theory]
    [InlineData(Break.CutShort)]
    [InlineData(Break.WrongTypes)]
    [InlineData(Break.Nulls)]
    [InlineData(Break.HugeNumbers)]
    public void EveryContentFileAndTheStoreBroken_TheGameRunsAndEndsWell_NamesEachFile_AndKeepsWhatItCould(Break how)
    {
        using var game = new BuildCopy();
        var contentFiles = Directory.GetFiles(game.Content, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(contentFiles);
        foreach (var file in contentFiles)
        {
            File.WriteAllText(file, Damage(File.ReadAllText(file), how));
        }
        var data = game.File("data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "store.json");
        File.WriteAllText(store, BrokenStore(how));
        // A cut-short store falls back to its backup as a whole, so the values to keep are there.
        File.WriteAllText(store + ".bak", "{\"version\":1,\"entries\":{" + GoodEntries + "}}");

        // As a touch device, so the advertising configuration (read only where ads are shown) is read too.
        var run = game.Run("--headless", "--mobile", "--frames", "120", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "vellmoor.log"));
        foreach (var file in contentFiles.Append(store))
        {
            Assert.True(log.Contains(file, StringComparison.Ordinal), $"nothing in the log names {file}:\n{log}");
        }
        var kept = File.ReadAllText(store);
        Assert.Contains("4321", kept);
        Assert.Contains("17", kept);
    }
}
