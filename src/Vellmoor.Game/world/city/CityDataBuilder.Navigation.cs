using System.Numerics;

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
    /// The navigation polygons tile the ground on one grid whose lines are every road, sidewalk and feature edge.
    /// Neighbouring polygons therefore always share whole edges with identical corners, which is what lets the
    /// navigation mesh link them; each cell takes the area of the ground at its centre.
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
        for (var i = 0; i + 1 < xa.Length; i++)
        {
            for (var j = 0; j + 1 < za.Length; j++)
            {
                var cx = (xa[i] + xa[i + 1]) * 0.5f;
                var cz = (za[j] + za[j + 1]) * 0.5f;
                var area = AreaAt(cx, cz);
                if (area < 0)
                {
                    continue;
                }
                var y = area == NavArea.Road ? 0f : NavSurfaceY(area, cx, cz);
                data.NavPolygons.Add(new NavPolygonData(
                [
                    new Vector3(xa[i], y, za[j]), new Vector3(xa[i], y, za[j + 1]),
                    new Vector3(xa[i + 1], y, za[j + 1]), new Vector3(xa[i + 1], y, za[j]),
                ], area));
            }
        }
    }

    /// <summary>
    /// Height of a walking polygon. Kept level with the road so that crossings, whose corners the sidewalks share,
    /// meet every neighbour edge to edge; the kerb is a step of a few centimetres that agents never need to know.
    /// </summary>
    private static float NavSurfaceY(int area, float x, float z) => 0f;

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
                    break;
                }
            }
        }
        walkableLots.Add(forecourt);
    }

    /// <summary>Navigation area of the ground at a point, or −1 where nobody walks or drives (buildings, grass).</summary>
    internal int AreaAt(float x, float z)
    {
        var roadNs = InRoad(data.StreetsX, x) && z >= roadMinZ && z <= roadMaxZ;
        var roadEw = InRoad(data.StreetsZ, z) && x >= roadMinX && x <= roadMaxX;
        var sideNs = InSidewalk(data.StreetsX, x) && z >= roadMinZ - sw && z <= roadMaxZ + sw;
        var sideEw = InSidewalk(data.StreetsZ, z) && x >= roadMinX - sw && x <= roadMaxX + sw;
        if (roadNs || roadEw)
        {
            // Where a sidewalk runs on across a road, the road is a crossing.
            return (roadNs && sideEw) || (roadEw && sideNs) ? NavArea.Walkable : NavArea.Road;
        }
        if (sideNs || sideEw)
        {
            return NavArea.Sidewalk;
        }
        foreach (var hole in walkableHoles)
        {
            if (hole.Contains(x, z))
            {
                return -1;
            }
        }
        foreach (var lot in walkableLots)
        {
            if (lot.Contains(x, z))
            {
                return NavArea.Walkable;
            }
        }
        return -1;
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
