using System.Text.Json;
using System.Text.Json.Serialization;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The small description the city is generated from: where the streets run, which are two lanes each way, which
/// blocks belong to which district, and the seed. The generator fills in everything else the same way every run.
/// The built-in values are the shipped city (content/city.json), so a missing file still gives the same town.
/// </summary>
public sealed record CityLayout
{
    public int Seed { get; init; } = 7301;

    /// <summary>Half the side of the square map in metres; the ground ends there.</summary>
    public float HalfSizeMetres { get; init; } = 350f;

    /// <summary>Centre lines of the streets that run along z (north–south), ascending x.</summary>
    public float[] StreetsX { get; init; } = [-315, -225, -135, -45, 45, 135, 225, 315];

    /// <summary>Centre lines of the streets that run along x (east–west), ascending z.</summary>
    public float[] StreetsZ { get; init; } = [-305, -215, -130, -45, 45, 130, 215, 305];

    /// <summary>Indices into <see cref="StreetsX"/> of streets with two lanes each way.</summary>
    public int[] TwoLaneStreetsX { get; init; } = [3, 5];

    public int[] TwoLaneStreetsZ { get; init; } = [3];

    public float LaneWidth { get; init; } = 3.5f;

    public float SidewalkWidth { get; init; } = 4f;

    /// <summary>Height of the sidewalks and blocks above the road surface, metres.</summary>
    public float KerbHeight { get; init; } = 0.15f;

    /// <summary>Depth of the promenade between the southernmost sidewalk and the quay edge, metres.</summary>
    public float WaterfrontDepth { get; init; } = 14f;

    /// <summary>Districts by block ranges; the last range naming a block wins. Blocks named by none are residential.</summary>
    public DistrictRange[] Districts { get; init; } =
    [
        new() { Kind = DistrictKind.Downtown, From = [2, 2], To = [4, 4] },
        new() { Kind = DistrictKind.Industrial, From = [6, 0], To = [6, 6] },
        new() { Kind = DistrictKind.Industrial, From = [5, 0], To = [5, 1] },
        new() { Kind = DistrictKind.Park, From = [3, 4], To = [3, 4] },
        new() { Kind = DistrictKind.Park, From = [1, 2], To = [1, 2] },
        new() { Kind = DistrictKind.Plaza, From = [3, 3], To = [3, 3] },
    ];

    /// <summary>Block (x, z) whose west side holds the shop.</summary>
    public int[] ShopBlock { get; init; } = [4, 3];

    /// <summary>Names of the north–south streets, west to east, as the corner signs show them; a street past the list has none.</summary>
    public string[] StreetNamesX { get; init; } = ["西港路", "松林路", "钟楼路", "中央大道", "银杏路", "市场路", "铁轨路", "东码头路"];

    /// <summary>Names of the east–west streets, south to north.</summary>
    public string[] StreetNamesZ { get; init; } = ["滨海街", "灯塔街", "学院街", "长街", "花园街", "剧院街", "北门街", "山丘街"];

    /// <summary>Blocks given over to a parking lot with spots for parked cars.</summary>
    public int[][] ParkingBlocks { get; init; } = [[2, 1], [5, 4], [1, 5]];

    public int BlockCountX => Math.Max(0, (StreetsX?.Length ?? 0) - 1);

    public int BlockCountZ => Math.Max(0, (StreetsZ?.Length ?? 0) - 1);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The largest half side of the map in metres: a layout asking for more is repaired, since the
    /// generator's ground, navigation and geometry grow with the area.</summary>
    public const float MaxHalfSizeMetres = 1200f;

    /// <summary>The farthest a street's centre line may lie from the middle, metres (inside the largest map).</summary>
    public const float MaxStreetOffsetMetres = 1100f;

    /// <summary>The largest layout file read, in bytes; the shipped one is under one kilobyte.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads a layout; a missing or broken file is logged and the built-in layout is used instead.</summary>
    public static CityLayout Load(string path)
    {
        string json;
        try
        {
            if (RegularFile.KindOf(path) == FileKind.Missing)
            {
                Log.Warning($"City layout '{path}' not found; using the built-in layout.");
                return new CityLayout();
            }
            json = RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"City layout '{path}' could not be read ({exception.Message}); using the built-in layout.");
            return new CityLayout();
        }
        return Parse(json, path);
    }

    /// <summary>Parses layout JSON and repairs what cannot be built (logged); never throws on bad content.</summary>
    public static CityLayout Parse(string json, string source = "city layout")
    {
        CityLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<CityLayout>(json, JsonOptions);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException
                                              or InvalidOperationException)
        {
            Log.Error($"City layout '{source}' is not valid JSON ({exception.Message}); using the built-in layout.");
            return new CityLayout();
        }
        if (layout is null)
        {
            Log.Error($"City layout '{source}' is empty; using the built-in layout.");
            return new CityLayout();
        }
        return layout.Validated(source);
    }

    /// <summary>
    /// The layout with unusable values replaced by the built-in ones, each replacement logged: missing (null) lists
    /// and values, numbers out of range or not finite, a map too large to build, blocks and streets that do not
    /// exist. Every field is checked, so whatever JSON it came from, the result builds a city.
    /// </summary>
    public CityLayout Validated(string source)
    {
        var defaults = new CityLayout();
        var result = this;
        void Repair(string what) => Log.Error($"City layout '{source}': {what}");
        if (!IsStreetGrid(StreetsX) || !IsStreetGrid(StreetsZ))
        {
            Repair($"streets must be at least three per axis, ascending, 40 m or more apart and within {MaxStreetOffsetMetres} m of the middle; using the built-in streets.");
            result = result with { StreetsX = defaults.StreetsX, StreetsZ = defaults.StreetsZ, TwoLaneStreetsX = defaults.TwoLaneStreetsX, TwoLaneStreetsZ = defaults.TwoLaneStreetsZ };
        }
        if (!Within(LaneWidth, 2.5f, 5f) || !Within(SidewalkWidth, 2f, 8f) || !Within(KerbHeight, 0f, 0.4f))
        {
            Repair("lane width, sidewalk width or kerb height out of range; using the built-in values.");
            result = result with { LaneWidth = defaults.LaneWidth, SidewalkWidth = defaults.SidewalkWidth, KerbHeight = defaults.KerbHeight };
        }
        if (!Within(WaterfrontDepth, 0f, 60f))
        {
            Repair($"the waterfront depth {WaterfrontDepth} m is out of range (0 to 60 m); using {defaults.WaterfrontDepth} m.");
            result = result with { WaterfrontDepth = defaults.WaterfrontDepth };
        }
        var outer = Math.Max(Math.Max(Math.Abs(result.StreetsX[0]), Math.Abs(result.StreetsX[^1])),
            Math.Max(Math.Abs(result.StreetsZ[0]), Math.Abs(result.StreetsZ[^1])));
        var edgeNeeded = outer + 2 * result.LaneWidth + result.SidewalkWidth + Math.Max(4f, result.WaterfrontDepth);
        if (!Within(result.HalfSizeMetres, 0f, MaxHalfSizeMetres))
        {
            Repair($"the map half size {result.HalfSizeMetres} m is beyond {MaxHalfSizeMetres} m; the map ends past the outer streets instead.");
            result = result with { HalfSizeMetres = Math.Max(edgeNeeded, Math.Min(defaults.HalfSizeMetres, MaxHalfSizeMetres)) };
        }
        if (result.HalfSizeMetres < edgeNeeded)
        {
            Log.Warning($"City layout '{source}': the map edge at {result.HalfSizeMetres} m cuts the outer streets; moved to {edgeNeeded} m.");
            result = result with { HalfSizeMetres = edgeNeeded };
        }
        result = result with
        {
            TwoLaneStreetsX = KeepIndices(result.TwoLaneStreetsX, result.StreetsX.Length, source, "twoLaneStreetsX"),
            TwoLaneStreetsZ = KeepIndices(result.TwoLaneStreetsZ, result.StreetsZ.Length, source, "twoLaneStreetsZ"),
            Districts = KeepDistricts(result.Districts, defaults.Districts, source),
            ParkingBlocks = KeepBlocks(result.ParkingBlocks, defaults.ParkingBlocks, result, source),
            StreetNamesX = KeepNames(result.StreetNamesX, source, "streetNamesX"),
            StreetNamesZ = KeepNames(result.StreetNamesZ, source, "streetNamesZ"),
        };
        if (!IsBlock(result.ShopBlock, result))
        {
            Repair("the shop block is missing or lies outside the grid; using the middle block.");
            result = result with { ShopBlock = [result.BlockCountX / 2, result.BlockCountZ / 2] };
        }
        return result;
    }

    private static bool Within(float value, float min, float max) => value >= min && value <= max;

    private static bool IsStreetGrid(float[]? streets)
    {
        if (streets is null || streets.Length < 3)
        {
            return false;
        }
        for (var i = 0; i < streets.Length; i++)
        {
            // Written so that NaN fails every test.
            if (!(Math.Abs(streets[i]) <= MaxStreetOffsetMetres) || (i > 0 && !(streets[i] - streets[i - 1] >= 40f)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Street names with missing entries left blank (that street's signs stay empty), logged.</summary>
    private static string[] KeepNames(string?[]? names, string source, string what)
    {
        if (names is null)
        {
            Log.Warning($"City layout '{source}': {what} is missing; the streets' signs stay blank.");
            return [];
        }
        if (names.Any(n => n is null || n.Length > 24))
        {
            Log.Warning($"City layout '{source}': {what} has empty or overlong names; those signs stay blank.");
        }
        return names.Select(n => n is null || n.Length > 24 ? string.Empty : n).ToArray();
    }

    private static int[] KeepIndices(int[]? indices, int count, string source, string what)
    {
        if (indices is null)
        {
            Log.Warning($"City layout '{source}': {what} is missing; no street there has two lanes each way.");
            return [];
        }
        var kept = indices.Where(i => i >= 0 && i < count).Distinct().ToArray();
        if (kept.Length != indices.Length)
        {
            Log.Warning($"City layout '{source}': {what} names streets that do not exist; they were ignored.");
        }
        return kept;
    }

    private static DistrictRange[] KeepDistricts(DistrictRange[]? districts, DistrictRange[] defaults, string source)
    {
        if (districts is null)
        {
            Log.Error($"City layout '{source}': districts is missing; using the built-in districts.");
            return defaults;
        }
        var kept = new List<DistrictRange>(districts.Length);
        for (var i = 0; i < districts.Length; i++)
        {
            var d = districts[i];
            if (d is null || d.From is not { Length: 2 } || d.To is not { Length: 2 } || !Enum.IsDefined(d.Kind))
            {
                Log.Warning($"City layout '{source}': district {i} needs a known kind and \"from\" and \"to\" blocks of two numbers each; it was skipped.");
                continue;
            }
            kept.Add(d);
        }
        return kept.ToArray();
    }

    private static int[][] KeepBlocks(int[][]? blocks, int[][] defaults, CityLayout grid, string source)
    {
        if (blocks is null)
        {
            Log.Error($"City layout '{source}': parkingBlocks is missing; using the built-in parking blocks that fit the grid.");
            blocks = defaults;
        }
        var kept = blocks.Where(b => IsBlock(b, grid)).ToArray();
        if (kept.Length != blocks.Length)
        {
            Log.Warning($"City layout '{source}': parkingBlocks names blocks that are not [x, z] inside the grid; they were skipped.");
        }
        return kept;
    }

    private static bool IsBlock(int[]? block, CityLayout grid) =>
        block is { Length: 2 } && block[0] >= 0 && block[1] >= 0 && block[0] < grid.BlockCountX && block[1] < grid.BlockCountZ;

    /// <summary>District of a block; blocks no range names are residential.</summary>
    public DistrictKind DistrictOf(int blockX, int blockZ)
    {
        foreach (var b in ParkingBlocks)
        {
            if (b[0] == blockX && b[1] == blockZ)
            {
                return DistrictKind.Parking;
            }
        }
        // The last range that names a block wins, so a plaza can sit inside a downtown range.
        var kind = DistrictKind.Residential;
        foreach (var d in Districts)
        {
            if (d.Contains(blockX, blockZ))
            {
                kind = d.Kind;
            }
        }
        return kind;
    }
}
