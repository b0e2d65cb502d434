/*
 * Turns the build library's JSON into a catalogue that BuildAssembly makes objects from. Load
 * reads the text and hands it to Parse, which takes the opacity and runs ReadEntry over the list
 * items. Text that cannot be read or parsed gives the built-in defaults. Accepted model names come
 * from BuildAssembly.Models, so the two classes must agree.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Economy;

/// <summary>
/// One entry of build mode's library as authored: a name, a price, and either a prop model (with its mass; 0 stands
/// fixed) or a character ("Pedestrian" or "Zombie").
/// </summary>
public sealed record BuildEntry(string Name, int Cost, string? Model, float Mass = 0f, string? Character = null);

/// <summary>
/// Build mode's library, read from content/build.json. A bad entry is logged and skipped; a missing file gives
/// <see cref="Defaults"/>, which equal the shipped file.
/// </summary>
public sealed record BuildCatalogue
{
    public const string Label = "Build library";
    public const string Pedestrian = "Pedestrian";
    public const string Zombie = "Zombie";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "build.json");

    /// <summary>How see-through the preview is (its opacity).</summary>
    public float PreviewOpacity { get; init; } = 0.45f;

    public IReadOnlyList<BuildEntry> Entries { get; init; } = DefaultEntries;

    public static readonly IReadOnlyList<BuildEntry> DefaultEntries =
    [
        new("坡道", 60, "Ramp"),
        new("路障", 30, "Barrier"),
        new("锥桶", 10, "Cone", 4f),
        new("木箱", 20, "Crate", 25f),
        new("油桶", 25, "Barrel", 30f),
        new("轮胎堆", 30, "TyreStack", 60f),
        new("长椅", 40, "Bench"),
        new("路灯", 50, "Lamp"),
        new("护柱", 15, "Bollard"),
        new("垃圾桶", 15, "Bin", 15f),
        new("集装箱", 200, "Container"),
        new("行人", 100, null, Character: Pedestrian),
        new("僵尸", 150, null, Character: Zombie),
    ];

    /// <summary>
    /// Must stay below DefaultEntries: static initialisers run in textual order, and this instance
    /// copies that reference into Entries. Placed above it, Entries would be null.
    /// </summary>
    public static BuildCatalogue Defaults { get; } = new();

    public static BuildCatalogue Load(string path) =>
        ContentFile.Read(path, Label) is { } text ? Parse(text, path) : Defaults;

    public static BuildCatalogue Parse(string text, string source)
    {
        // The document is disposed on return, so entries may hold only the strings and numbers
        // ReadEntry takes out, not a JsonElement.
        using var document = ContentFile.Parse(text, Label, source);
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var r = new TuningReader(root, Label, source);
        return new BuildCatalogue
        {
            PreviewOpacity = r.Float("previewOpacity", Defaults.PreviewOpacity, 0.05f, 0.95f),
            Entries = r.List("entries", "entry", "a name, a cost from 0, and a known model "
                + $"({string.Join(", ", BuildAssembly.Models)}) with a mass from 0, or a character ({Pedestrian}, {Zombie})",
                DefaultEntries, "the built-in library", ReadEntry),
        };
    }

    /// <summary>
    /// Returns null for an item that breaks a rule, such as a missing name or a cost outside 0 to
    /// 10,000,000.
    /// </summary>
    private static BuildEntry? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object || ContentFile.Text(item, "name") is not { } name
            || !ContentFile.TryInt(item, "cost", 0, 10_000_000, out var cost))
        {
            return null;
        }
        var character = ContentFile.Text(item, "character");
        var model = ContentFile.Text(item, "model");
        if (character is not null)
        {
            // The "or" belongs to the pattern, so the no-model test covers both names. A mass
            // beside a character is not looked at.
            return model is null && character is Pedestrian or Zombie ? new BuildEntry(name, cost, null, Character: character) : null;
        }
        // An absent mass stays 0, but a present one must be valid: the string "25" or a negative
        // number rejects the entry. The finite test catches numbers too large for a float.
        var mass = 0f;
        if (item.TryGetProperty("mass", out var m)
            && !(m.ValueKind == JsonValueKind.Number && m.TryGetSingle(out mass) && float.IsFinite(mass) && mass >= 0f && mass <= 100000f))
        {
            return null;
        }
        return model is not null && BuildAssembly.Models.Contains(model) ? new BuildEntry(name, cost, model, mass) : null;
    }
}
