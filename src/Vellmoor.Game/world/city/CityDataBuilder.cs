using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Generates the city's data from a layout. Every random choice comes from one generator seeded by the layout, and
/// everything is produced in a fixed order, so the same layout gives the same city on every run and machine.
/// </summary>
public sealed partial class CityDataBuilder
{
    private readonly CityLayout layout;
    private readonly CityData data;
    private readonly EngineRandom random;
    private readonly float sw;
    private readonly float kerb;

    // Extents of the road network: roads end at the far edge of the outer streets.
    private float roadMinX, roadMaxX, roadMinZ, roadMaxZ;
    private float quayZ;

    // Rectangles inside lots kept free of generated buildings (shop, stations, forecourt).
    private readonly List<GroundRect> reserved = [];

    private CityDataBuilder(CityLayout layout)
    {
        this.layout = layout;
        data = new CityData { Layout = layout };
        random = new EngineRandom(layout.Seed);
        sw = layout.SidewalkWidth;
        kerb = layout.KerbHeight;
    }

    /// <summary>Builds the whole city's data (no meshes, no scene).</summary>
    public static CityData Build(CityLayout layout)
    {
        var builder = new CityDataBuilder(layout);
        builder.Run();
        return builder.data;
    }

    private void Run()
    {
        BuildStreets();
        BuildJunctions();
        BuildBlocks();
        PlaceLandmarks();
        BuildBuildings();
        BuildLanes();
        BuildNavigation();
        BuildMarkings();
        BuildProps();
        BuildZones();
        BuildColliders();
    }

    private void BuildStreets()
    {
        var lw = layout.LaneWidth;
        for (var i = 0; i < layout.StreetsX.Length; i++)
        {
            var lanes = layout.TwoLaneStreetsX.Contains(i) ? 2 : 1;
            data.StreetsX.Add(new StreetData(i, true, layout.StreetsX[i], lanes, lanes * lw, 0, 0));
        }
        for (var j = 0; j < layout.StreetsZ.Length; j++)
        {
            var lanes = layout.TwoLaneStreetsZ.Contains(j) ? 2 : 1;
            data.StreetsZ.Add(new StreetData(j, false, layout.StreetsZ[j], lanes, lanes * lw, 0, 0));
        }
        roadMinX = data.StreetsX[0].Centre - data.StreetsX[0].HalfWidth;
        roadMaxX = data.StreetsX[^1].Centre + data.StreetsX[^1].HalfWidth;
        roadMinZ = data.StreetsZ[0].Centre - data.StreetsZ[0].HalfWidth;
        roadMaxZ = data.StreetsZ[^1].Centre + data.StreetsZ[^1].HalfWidth;
        for (var i = 0; i < data.StreetsX.Count; i++)
        {
            data.StreetsX[i] = data.StreetsX[i] with { Start = roadMinZ, End = roadMaxZ };
        }
        for (var j = 0; j < data.StreetsZ.Count; j++)
        {
            data.StreetsZ[j] = data.StreetsZ[j] with { Start = roadMinX, End = roadMaxX };
        }
        quayZ = roadMinZ - sw - Math.Max(4f, layout.WaterfrontDepth);
        var h = layout.HalfSizeMetres;
        data.Ground = new GroundRect(-h, quayZ, h, h);
    }

    private void BuildJunctions()
    {
        var id = 0;
        foreach (var sx in data.StreetsX)
        {
            foreach (var sz in data.StreetsZ)
            {
                data.Junctions.Add(new JunctionData(id++, sx.Index, sz.Index, new Vector3(sx.Centre, 0, sz.Centre), sx.HalfWidth, sz.HalfWidth));
            }
        }
    }

    private JunctionData JunctionAt(int streetX, int streetZ) => data.Junctions[streetX * data.StreetsZ.Count + streetZ];

    /// <summary>Lot edges between street i and i+1 along one axis (−1 and count−1 give the rims).</summary>
    private (float Min, float Max) LotSpan(List<StreetData> streets, int i, float mapMin, float mapMax)
    {
        var min = i < 0 ? mapMin : streets[i].Centre + streets[i].HalfWidth + sw;
        var max = i >= streets.Count - 1 ? mapMax : streets[i + 1].Centre - streets[i + 1].HalfWidth - sw;
        return (min, max);
    }

    private void BuildBlocks()
    {
        var h = layout.HalfSizeMetres;
        var nx = layout.BlockCountX;
        var nz = layout.BlockCountZ;
        for (var bx = 0; bx < nx; bx++)
        {
            for (var bz = 0; bz < nz; bz++)
            {
                var (minX, maxX) = LotSpan(data.StreetsX, bx, -h, h);
                var (minZ, maxZ) = LotSpan(data.StreetsZ, bz, quayZ, h);
                var lot = new GroundRect(minX, minZ, maxX, maxZ);
                data.Blocks.Add(new BlockData(bx, bz, layout.DistrictOf(bx, bz), lot, lot.Inset(-sw), false, false));
            }
        }
        // The rims outside the outer streets: low buildings to the west, east (industry) and north, the promenade
        // along the quay to the south. Each rim is one strip, and its outer rectangle takes the outer sidewalk.
        var west = new GroundRect(-h, roadMinZ - sw, roadMinX - sw, h);
        var east = new GroundRect(roadMaxX + sw, roadMinZ - sw, h, h);
        var north = new GroundRect(roadMinX - sw, roadMaxZ + sw, roadMaxX + sw, h);
        var quay = new GroundRect(-h, quayZ, h, roadMinZ - sw);
        data.Blocks.Add(new BlockData(-1, 0, DistrictKind.Residential, west, west with { MaxX = west.MaxX + sw }, true, false));
        data.Blocks.Add(new BlockData(nx, 0, DistrictKind.Industrial, east, east with { MinX = east.MinX - sw }, true, false));
        data.Blocks.Add(new BlockData(0, nz, DistrictKind.Residential, north, north with { MinZ = north.MinZ - sw }, true, false));
        data.Blocks.Add(new BlockData(0, -1, DistrictKind.Plaza, quay, quay with { MaxZ = quay.MaxZ + sw }, true, true));
    }

    private BlockData Block(int bx, int bz) => data.Blocks.First(b => b.IndexX == bx && b.IndexZ == bz && !b.IsWaterfront);

    private BlockData Waterfront => data.Blocks.First(b => b.IsWaterfront);

    private Vector3 OnLot(float x, float z) => new(x, kerb, z);
}
