/*
 * Turns the text of a JSON file into one checked set of car models, paints and tunings, so that
 * its readers need not check for empty lists. Load fetches the text and hands it to Parse, which
 * works on a parsed document property by property. Lists go through Entries, which drops bad items
 * one at a time, while tunings go through Section, which takes or rejects a tuning as a whole.
 * Models must be settled before the player's cars, because those are names checked against the
 * models that survived. PrepareReader is an optional warm-up; Load works without it.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The cars of Vellmoor, read from <c>content/vehicles.json</c>: the models, the traffic paints, the player's car
/// list (one model per skin, the same order for the street car, the shop miniature and the customisation model),
/// the player's named paints, traffic tuning and slow-motion tuning. A bad entry is logged and skipped; a missing or
/// unreadable file, or a list left empty, falls back to <see cref="BuiltIn"/>, which equals the shipped file.
/// </summary>
public sealed record VehicleCatalogue
{
    /// <summary>
    /// The empty default holds only for an instance built by hand. Parse and BuiltIn both give at
    /// least one model, and Parse also makes the names unique.
    /// </summary>
    public IReadOnlyList<CarModelDefinition> Models { get; init; } = [];

    /// <summary>Paints drawn for traffic and parked cars.</summary>
    public IReadOnlyList<CarPaintDefinition> Paints { get; init; } = [];

    /// <summary>Model names of the player's car skins, in skin order.</summary>
    public IReadOnlyList<string> PlayerCars { get; init; } = [];

    /// <summary>The player's paints, in paint-index order.</summary>
    public IReadOnlyList<CarPaintDefinition> PlayerPaints { get; init; } = [];

    public TrafficTuning Traffic { get; init; } = new();

    public SloMoTuning SloMo { get; init; } = new();

    public TaxiTuning Taxi { get; init; } = new();

    /// <summary>
    /// Built from the program's own directory rather than the working directory, so the path is the
    /// same wherever the game is started from.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "vehicles.json");

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name gives null. Names in PlayerCars
    /// that came through Parse are known to be found here.
    /// </summary>
    public CarModelDefinition? Model(string name) => Models.FirstOrDefault(m => m.Name == name);

    /// <summary>The colour of a paint; grey (logged) when its colour does not parse.</summary>
    public static Color ColourOf(CarPaintDefinition paint) => Color.TryParseHex(paint.Colour, out var c) ? c : Color.Gray;

    /// <summary>
    /// Used whole when the file cannot be read, and list by list or section by section when only
    /// part of it is unusable. It does not pass through Parse's checks, so each name in PlayerCars
    /// must be kept in step with Models by hand. The two orders differ: skin 0 is the Sedan,
    /// although the Compact is the first model. Traffic, SloMo and Taxi are not set here and so
    /// take their types' own defaults.
    /// </summary>
    public static VehicleCatalogue BuiltIn { get; } = new()
    {
        Models =
        [
            new() { Name = "Compact", Length = 3.75f, Width = 1.7f, Height = 1.5f, Clearance = 0.24f, BeltHeight = 0.92f, NoseHeight = 0.72f,
                TailHeight = 0.9f, BonnetLength = 0.85f, BootLength = 0.25f, WindscreenRake = 0.7f, RearRake = 0.2f, WheelRadius = 0.3f,
                Wheelbase = 2.45f, Mass = 1050f, EngineTorque = 175f, MaxSpeedKmh = 165f, BrakeTorque = 1000f, CameraHeight = 2.1f },
            new() { Name = "Sedan", Length = 4.55f, Width = 1.8f, Height = 1.45f, Clearance = 0.26f, BeltHeight = 0.95f, NoseHeight = 0.74f,
                TailHeight = 0.9f, BonnetLength = 1.2f, BootLength = 0.9f, WindscreenRake = 0.75f, RearRake = 0.55f, WheelRadius = 0.33f,
                Wheelbase = 2.75f, Mass = 1350f, EngineTorque = 270f, MaxSpeedKmh = 195f, BrakeTorque = 1300f, CameraHeight = 2.2f },
            new() { Name = "SUV", Length = 4.65f, Width = 1.92f, Height = 1.78f, Clearance = 0.36f, BeltHeight = 1.18f, NoseHeight = 1.0f,
                TailHeight = 1.12f, BonnetLength = 1.1f, BootLength = 0.2f, WindscreenRake = 0.6f, RearRake = 0.15f, WheelRadius = 0.38f,
                Wheelbase = 2.8f, Mass = 1850f, EngineTorque = 390f, MaxSpeedKmh = 180f, BrakeTorque = 1800f, RearDrive = true, CameraHeight = 2.6f },
            new() { Name = "Van", Length = 4.95f, Width = 1.96f, Height = 2.1f, Clearance = 0.3f, BeltHeight = 1.12f, NoseHeight = 0.95f,
                TailHeight = 1.12f, BonnetLength = 0.7f, BootLength = 0f, WindscreenRake = 0.55f, RearRake = 0f, WheelRadius = 0.34f,
                Wheelbase = 3.05f, Mass = 2050f, EngineTorque = 340f, MaxSpeedKmh = 150f, BrakeTorque = 1900f, CameraHeight = 2.9f },
            new() { Name = "Sports", Length = 4.35f, Width = 1.9f, Height = 1.2f, Clearance = 0.16f, BeltHeight = 0.8f, NoseHeight = 0.68f,
                TailHeight = 0.78f, BonnetLength = 1.45f, BootLength = 0.55f, WindscreenRake = 0.8f, RearRake = 0.75f, WheelRadius = 0.31f,
                Wheelbase = 2.6f, Mass = 1380f, EngineTorque = 480f, MaxSpeedKmh = 250f, BrakeTorque = 1600f, RearDrive = true, CameraHeight = 1.9f },
        ],
        Paints =
        [
            new() { Name = "Signal Red", Colour = "#B3262B" }, new() { Name = "Midnight Blue", Colour = "#1F3558" },
            new() { Name = "Silver", Colour = "#A9AEB3" }, new() { Name = "Pearl White", Colour = "#E6E4DD" },
            new() { Name = "Graphite", Colour = "#3A3D42" }, new() { Name = "Racing Green", Colour = "#23503A" },
            new() { Name = "Taxi Yellow", Colour = "#E0B324" }, new() { Name = "Sky Blue", Colour = "#5C8FC2" },
            new() { Name = "Burgundy", Colour = "#5E1F2A" }, new() { Name = "Sand", Colour = "#C2AE86" },
            new() { Name = "Black", Colour = "#17181A" },
        ],
        PlayerCars = ["Sedan", "Compact", "SUV", "Van", "Sports"],
        PlayerPaints =
        [
            new() { Name = "Signal Red", Colour = "#C0282E" }, new() { Name = "Midnight Blue", Colour = "#1F3A66" },
            new() { Name = "Pearl White", Colour = "#EDEBE4" }, new() { Name = "Graphite", Colour = "#35383D" },
            new() { Name = "Lime", Colour = "#8CC23A" }, new() { Name = "Sunset Orange", Colour = "#E0702A" },
        ],
    };

    /// <summary>
    /// Ignoring case here matches TryProperty, which does the same for the top-level names;
    /// "minFare" and "MinFare" both fill the same property.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Builds the reader's knowledge of the catalogue's entry types, which a first read otherwise spends tens of
    /// milliseconds on; safe on any thread, so a worker does it while the window opens. Reads nothing, logs nothing.
    /// </summary>
    public static void PrepareReader()
    {
        // These are the types that Parse reads through Entries and Section, apart from the plain
        // strings of the player's car list. A type added to Parse belongs here too.
        foreach (var type in new[] { typeof(CarModelDefinition), typeof(CarPaintDefinition), typeof(TrafficTuning), typeof(SloMoTuning), typeof(TaxiTuning) })
        {
            JsonOptions.GetTypeInfo(type);
        }
    }

    /// <summary>
    /// Nothing is kept between calls: each one reads the file again. When no text comes back, the
    /// shared BuiltIn instance itself is returned.
    /// </summary>
    public static VehicleCatalogue Load(string path) =>
        ContentFile.Read(path, "Vehicle catalogue", "using the built-in cars", Log.Error) is { } text ? Parse(text, path) : BuiltIn;

    /// <summary>Reads catalogue text entry by entry; <paramref name="source"/> names it in log messages.</summary>
    public static VehicleCatalogue Parse(string json, string source)
    {
        // The document is disposed when this method returns, so no JsonElement may end up in the
        // result; Entries and Section turn elements into objects before that.
        using var document = ContentFile.Parse(json, "Vehicle catalogue", source, "using the built-in cars", Log.Error);
        if (document is null)
        {
            return BuiltIn;
        }
        var root = document.RootElement;
        var models = Entries<CarModelDefinition>(root, "models", source, m => m.Problem());
        // Ordinal comparison treats "Sedan" and "sedan" as two models, in agreement with the
        // lookup in Model.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The filter changes the seen set and logs, so it must run exactly once. ToList makes it
        // run here; left lazy, a second pass would find every name already seen and drop all the
        // models.
        models = models.Where(m =>
        {
            if (seen.Add(m.Name))
            {
                return true;
            }
            Log.Error($"Vehicle catalogue {source}: model \"{m.Name}\" appears twice; the later one is skipped.");
            return false;
        }).ToList();
        if (models.Count == 0)
        {
            Log.Error($"Vehicle catalogue {source} has no usable model; using the built-in models.");
            // The spread makes a new list, so BuiltIn's own list is not shared, though the entries
            // in it are.
            models = [.. BuiltIn.Models];
        }
        var paints = Entries<CarPaintDefinition>(root, "paints", source, PaintProblem);
        if (paints.Count == 0)
        {
            Log.Error($"Vehicle catalogue {source} has no usable paint; using the built-in paints.");
            paints = [.. BuiltIn.Paints];
        }
        var playerPaints = Entries<CarPaintDefinition>(root, "playerPaints", source, PaintProblem);
        if (playerPaints.Count == 0)
        {
            Log.Error($"Vehicle catalogue {source} has no usable player paint; using the built-in player paints.");
            playerPaints = [.. BuiltIn.PlayerPaints];
        }
        // Taken after the fallback above, so when the built-in models stand in, the file's player
        // cars are checked against those names.
        var names = models.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        // Only unknown names are dropped. A model listed twice stays twice and fills two skin
        // slots.
        var playerCars = Entries<string>(root, "playerCars", source, n => names.Contains(n) ? null : $"no model is named \"{n}\"");
        if (playerCars.Count == 0)
        {
            Log.Error($"Vehicle catalogue {source} has no usable player car; the player drives every model in catalogue order.");
            // BuiltIn.PlayerCars would not do here, since the file's models may lack those names.
            // Names taken from the models just read are sure to resolve.
            playerCars = [.. models.Select(m => m.Name)];
        }
        // A tuning is judged after its missing properties have taken their defaults. A taxi
        // section with only minFare 30 is accepted as 30 to 60, but one with only minFare 70 fails
        // because the maximum is still 60, and the whole section reverts to 20 to 60.
        var traffic = Section(root, "traffic", source, BuiltIn.Traffic, t => t.Problem());
        var sloMo = Section(root, "sloMo", source, BuiltIn.SloMo, s => s.Problem());
        var taxi = Section(root, "taxi", source, BuiltIn.Taxi, t => t.Problem());
        return new VehicleCatalogue
        {
            Models = models,
            Paints = paints,
            PlayerCars = playerCars,
            PlayerPaints = playerPaints,
            Traffic = traffic,
            SloMo = sloMo,
            Taxi = taxi,
        };
    }

    /// <summary>
    /// Uses the same colour parser as ColourOf, so a paint accepted here does not turn grey there.
    /// </summary>
    private static string? PaintProblem(CarPaintDefinition paint) =>
        string.IsNullOrWhiteSpace(paint.Name) ? "it has no name"
        : !Color.TryParseHex(paint.Colour, out _) ? $"its colour \"{paint.Colour}\" is not #RRGGBB"
        : null;

    /// <summary>
    /// Returns the usable items in file order, and an empty list when the property is missing or
    /// not an array; the caller picks the fallback. Order matters because skins and player paints
    /// are chosen by index: when item 1 of three is skipped, item 2 moves down to index 1.
    /// </summary>
    private static List<T> Entries<T>(JsonElement root, string property, string source, Func<T, string?> problem)
    {
        var result = new List<T>();
        if (!TryProperty(root, property, out var list))
        {
            Log.Warning($"Vehicle catalogue {source} has no \"{property}\" list.");
            return result;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Vehicle catalogue {source}: \"{property}\" is not a list.");
            return result;
        }
        // Counts skipped items too, so the number in a log message is the position in the file,
        // not in the result.
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            T? entry;
            try
            {
                entry = item.Deserialize<T>(JsonOptions);
            }
            catch (JsonException exception)
            {
                Log.Error($"Vehicle catalogue {source}: {property}[{index}] is skipped: {exception.Message}");
                // The continue below jumps past the increment at the end of the loop, so the count
                // is advanced here as well.
                index++;
                continue;
            }
            // A JSON null deserialises to null without an exception, so it is caught before the
            // check, which reads the entry's members.
            var why = entry is null ? "it is empty" : problem(entry);
            if (why is not null)
            {
                Log.Error($"Vehicle catalogue {source}: {property}[{index}] is skipped: {why}.");
            }
            else
            {
                result.Add(entry!);
            }
            index++;
        }
        return result;
    }

    /// <summary>
    /// A missing section gives the fallback without a log message, as leaving it out is allowed. A
    /// section that is null, of the wrong type or out of range is logged first and then replaced as
    /// a whole, never merged with the fallback.
    /// </summary>
    private static T Section<T>(JsonElement root, string property, string source, T fallback, Func<T, string?> problem) where T : class
    {
        if (!TryProperty(root, property, out var element))
        {
            return fallback;
        }
        try
        {
            var value = element.Deserialize<T>(JsonOptions);
            var why = value is null ? "it is empty" : problem(value);
            if (why is null)
            {
                return value!;
            }
            Log.Error($"Vehicle catalogue {source}: \"{property}\" is not used ({why}); using the built-in values.");
        }
        catch (JsonException exception)
        {
            Log.Error($"Vehicle catalogue {source}: \"{property}\" is not used ({exception.Message}); using the built-in values.");
        }
        return fallback;
    }

    private static bool TryProperty(JsonElement root, string name, out JsonElement value)
    {
        // JsonElement.TryGetProperty compares names case-sensitively, hence the scan. If two names
        // differ only in case, the first in the file wins.
        foreach (var property in root.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>The catalogue as JSON text in the shipped file's shape (used to write and to check the file).</summary>
    public string ToJson() => JsonSerializer.Serialize(new
    {
        models = Models,
        paints = Paints,
        playerCars = PlayerCars,
        playerPaints = PlayerPaints,
        traffic = Traffic,
        sloMo = SloMo,
        taxi = Taxi,
    }, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
}
