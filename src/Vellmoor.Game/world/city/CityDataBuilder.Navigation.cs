using System.Drawing;
using System.Numerics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    /// <summary>Cut lines of the navigation grid added by block features (park paths, plaza fountain, forecourt).</summary>
    private readonly SortedSet<float> extraCutsX = [];
    private readonly SortedSet<float> extraCutsZ = [];

    /// <summary>Walkable rectangles inside blocks (paths, plazas, lots) and holes cut out of them.</summary>
    private readonly List<GroundRect> walkableLots = [];
    private readonly List<GroundRect> walkableHoles = [];

    /// <summary>
    /// The navigation polygons tile the ground on one grid whose lines are every road, sidewalk and feature edge;
    /// each cell takes the area of the ground at its centre. Sidewalks, paths and plazas lie a kerb above the road.
    /// </summary>
    private void BuildNavigation()
    {
        CollectWalkableLots();
        var xs = new SortedSet<float>(extraCutsX) { data.Ground.MinX, data.Ground.MaxX };
        var zs = new SortedSet<float>(extraCutsZ) { data.Ground.MinZ, data.Ground.MaxZ };
        foreach (var s in data.StreetsX)
        {
            xs.Add(s.Centre - s.HalfWidth - sw); xs.Add(s.Centre - s.HalfWidth); xs.Add(s.Centre + s.HalfWidth); xs.Add(s.Centre + s.HalfWidth + sw);
        }
        foreach (var s in data.StreetsZ)
        {
            zs.Add(s.Centre - s.HalfWidth - sw); zs.Add(s.Centre - s.HalfWidth); zs.Add(s.Centre + s.HalfWidth); zs.Add(s.Centre + s.HalfWidth + sw);
        }
        foreach (var r in walkableLots.Concat(walkableHoles))
        {
            xs.Add(r.MinX); xs.Add(r.MaxX); zs.Add(r.MinZ); zs.Add(r.MaxZ);
        }
        var xa = xs.Where(x => x >= data.Ground.MinX && x <= data.Ground.MaxX).ToArray();
        var za = zs.Where(z => z >= data.Ground.MinZ && z <= data.Ground.MaxZ).ToArray();
        // Cells grouped by area and height, in grid order, then merged into larger rectangles; the navigation mesh
        // joins edges that only partly overlap, so merged neighbours still link.
        var groups = new SortedDictionary<(int Area, bool RoadLevel), List<RectangleF>>();
        for (var i = 0; i + 1 < xa.Length; i++)
        {
            for (var j = 0; j + 1 < za.Length; j++)
            {
                var (area, roadLevel) = GroundAt((xa[i] + xa[i + 1]) * 0.5f, (za[j] + za[j + 1]) * 0.5f);
                if (area < 0)
                {
                    continue;
                }
                if (!groups.TryGetValue((area, roadLevel), out var list))
                {
                    list = [];
                    groups[(area, roadLevel)] = list;
                }
                list.Add(new RectangleF(xa[i], za[j], xa[i + 1] - xa[i], za[j + 1] - za[j]));
            }
        }
        foreach (var ((area, roadLevel), cells) in groups)
        {
            var y = roadLevel ? 0f : kerb;
            foreach (var r in PolygonDecomposer.MergeAdjacentCells(cells))
            {
                data.NavPolygons.Add(new NavPolygonData(
                [
                    new Vector3(r.Left, y, r.Top), new Vector3(r.Right, y, r.Top),
                    new Vector3(r.Right, y, r.Bottom), new Vector3(r.Left, y, r.Bottom),
                ], area));
            }
        }
    }

    private void CollectWalkableLots()
    {
        foreach (var block in data.Blocks)
        {
            var lot = block.Lot;
            switch (block.Kind)
            {
                case DistrictKind.Plaza:
                    walkableLots.Add(lot);
                    if (!block.IsWaterfront)
                    {
                        walkableHoles.Add(GroundRect.FromCentre(lot.Centre.X, lot.Centre.Y, 12f, 12f));
                    }
                    break;
                case DistrictKind.Parking:
                    walkableLots.Add(lot);
                    break;
                case DistrictKind.Park:
                {
                    // A cross of paths through the middle and a ring inside the edge.
                    var c = lot.Centre;
                    walkableLots.Add(lot with { MinX = c.X - 2f, MaxX = c.X + 2f });
                    walkableLots.Add(lot with { MinZ = c.Y - 2f, MaxZ = c.Y + 2f });
                    var ring = lot.Inset(9f);
                    walkableLots.Add(ring with { MaxZ = ring.MinZ + 3f });
                    walkableLots.Add(ring with { MinZ = ring.MaxZ - 3f });
                    walkableLots.Add(ring with { MaxX = ring.MinX + 3f });
                    walkableLots.Add(ring with { MinX = ring.MaxX - 3f });
                    data.Paths.AddRange(walkableLots.TakeLast(6));
                    break;
                }
            }
        }
        walkableLots.Add(forecourt);
        data.Paths.Add(forecourt);
        walkableLots.AddRange(pads);
        data.Paths.AddRange(pads);
    }

    internal int AreaAt(float x, float z) => GroundAt(x, z).Area;

    /// <summary>
    /// Navigation area of the ground at a point, or −1 where nobody walks or drives (buildings, grass), and whether
    /// it lies at road level (roads and the crossings over them) rather than a kerb higher.
    /// </summary>
    internal (int Area, bool RoadLevel) GroundAt(float x, float z)
    {
        var roadNs = InRoad(data.StreetsX, x) && z >= roadMinZ && z <= roadMaxZ;
        var roadEw = InRoad(data.StreetsZ, z) && x >= roadMinX && x <= roadMaxX;
        var sideNs = InSidewalk(data.StreetsX, x) && z >= roadMinZ - sw && z <= roadMaxZ + sw;
        var sideEw = InSidewalk(data.StreetsZ, z) && x >= roadMinX - sw && x <= roadMaxX + sw;
        if (roadNs || roadEw)
        {
            // Where a sidewalk runs on across a road, the road is a crossing.
            return ((roadNs && sideEw) || (roadEw && sideNs) ? NavMeshAreas.Walkable : NavMeshAreas.Road, true);
        }
        if (sideNs || sideEw)
        {
            return (NavMeshAreas.Sidewalk, false);
        }
        foreach (var hole in walkableHoles)
        {
            if (hole.Contains(x, z))
            {
                return (-1, false);
            }
        }
        foreach (var lot in walkableLots)
        {
            if (lot.Contains(x, z))
            {
                return (NavMeshAreas.Walkable, false);
            }
        }
        return (-1, false);
    }

    private static bool InRoad(List<StreetData> streets, float v)
    {
        foreach (var s in streets)
        {
            if (MathF.Abs(v - s.Centre) < s.HalfWidth)
            {
                return true;
            }
        }
        return false;
    }

    private bool InSidewalk(List<StreetData> streets, float v)
    {
        foreach (var s in streets)
        {
            var d = MathF.Abs(v - s.Centre);
            if (d >= s.HalfWidth && d < s.HalfWidth + sw)
            {
                return true;
            }
        }
        return false;
    }
}
