using System.Text.Json;
using System.Text.Json.Serialization;
using Vellmoor.Engine.Logging;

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

    /// <summary>Blocks given over to a parking lot with spots for parked cars.</summary>
    public int[][] ParkingBlocks { get; init; } = [[2, 1], [5, 4], [1, 5]];

    public int BlockCountX => Math.Max(0, StreetsX.Length - 1);

    public int BlockCountZ => Math.Max(0, StreetsZ.Length - 1);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads a layout; a missing or broken file is logged and the built-in layout is used instead.</summary>
    public static CityLayout Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"City layout '{path}' not found; using the built-in layout.");
                return new CityLayout();
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (IOException exception)
        {
            Log.Warning($"City layout '{path}' could not be read ({exception.Message}); using the built-in layout.");
            return new CityLayout();
        }
    }

    /// <summary>Parses layout JSON and repairs what cannot be built (logged); never throws on bad content.</summary>
    public static CityLayout Parse(string json, string source = "city layout")
    {
        CityLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<CityLayout>(json, JsonOptions);
        }
        catch (JsonException exception)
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

    /// <summary>The layout with unusable values replaced by the built-in ones, each replacement logged.</summary>
    public CityLayout Validated(string source)
    {
        var defaults = new CityLayout();
        var result = this;
        if (!IsAscendingGrid(StreetsX) || !IsAscendingGrid(StreetsZ))
        {
            Log.Error($"City layout '{source}': streets must be at least three per axis, ascending and 40 m or more apart; using the built-in streets.");
            result = result with { StreetsX = defaults.StreetsX, StreetsZ = defaults.StreetsZ, TwoLaneStreetsX = defaults.TwoLaneStreetsX, TwoLaneStreetsZ = defaults.TwoLaneStreetsZ };
        }
        if (LaneWidth is < 2.5f or > 5f || SidewalkWidth is < 2f or > 8f || KerbHeight is < 0f or > 0.4f)
        {
            Log.Error($"City layout '{source}': lane width, sidewalk width or kerb height out of range; using the built-in values.");
            result = result with { LaneWidth = defaults.LaneWidth, SidewalkWidth = defaults.SidewalkWidth, KerbHeight = defaults.KerbHeight };
        }
        var outer = Math.Max(Math.Max(Math.Abs(result.StreetsX[0]), Math.Abs(result.StreetsX[^1])),
            Math.Max(Math.Abs(result.StreetsZ[0]), Math.Abs(result.StreetsZ[^1])));
        var edgeNeeded = outer + 2 * result.LaneWidth + result.SidewalkWidth + Math.Max(4f, result.WaterfrontDepth);
        if (result.HalfSizeMetres < edgeNeeded)
        {
            Log.Warning($"City layout '{source}': the map edge at {result.HalfSizeMetres} m cuts the outer streets; moved to {edgeNeeded} m.");
            result = result with { HalfSizeMetres = edgeNeeded };
        }
        result = result with
        {
            TwoLaneStreetsX = KeepIndices(result.TwoLaneStreetsX, result.StreetsX.Length, source, "twoLaneStreetsX"),
            TwoLaneStreetsZ = KeepIndices(result.TwoLaneStreetsZ, result.StreetsZ.Length, source, "twoLaneStreetsZ"),
            Districts = result.Districts.Where(d => d is not null && d.From.Length == 2 && d.To.Length == 2).ToArray(),
            ParkingBlocks = result.ParkingBlocks.Where(b => b is { Length: 2 } && b[0] >= 0 && b[1] >= 0 && b[0] < result.BlockCountX && b[1] < result.BlockCountZ).ToArray(),
        };
        if (result.ShopBlock is not { Length: 2 } || result.ShopBlock[0] < 0 || result.ShopBlock[1] < 0 ||
            result.ShopBlock[0] >= result.BlockCountX || result.ShopBlock[1] >= result.BlockCountZ)
        {
            Log.Error($"City layout '{source}': the shop block lies outside the grid; using the middle block.");
            result = result with { ShopBlock = [result.BlockCountX / 2, result.BlockCountZ / 2] };
        }
        return result;
    }

    private static bool IsAscendingGrid(float[]? streets)
    {
        if (streets is null || streets.Length < 3)
        {
            return false;
        }
        for (var i = 1; i < streets.Length; i++)
        {
            if (!(streets[i] - streets[i - 1] >= 40f))
            {
                return false;
            }
        }
        return true;
    }

    private static int[] KeepIndices(int[]? indices, int count, string source, string what)
    {
        if (indices is null)
        {
            return [];
        }
        var kept = indices.Where(i => i >= 0 && i < count).Distinct().ToArray();
        if (kept.Length != indices.Length)
        {
            Log.Warning($"City layout '{source}': {what} names streets that do not exist; they were ignored.");
        }
        return kept;
    }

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
