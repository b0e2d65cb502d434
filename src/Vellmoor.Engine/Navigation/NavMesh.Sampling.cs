/*
 * Answers "which polygon is nearest" and "which polygons overlap this shape" through a uniform
 * grid of square cells over the XZ plane. BuildGrid lists a polygon in every cell its bounding box
 * touches, so it has to run after the polygon bounds are filled in and before any query.
 * FindNearest walks that grid for the point queries, while CollectCandidates makes a coarse pick
 * that the two CollectOverlapping overloads narrow by exact shape. A polygon can sit in several
 * cells, so both walks skip repeats through shared stamps; one walk must finish before the next
 * begins.
 */
using System.Numerics;

namespace Vellmoor.Engine.Navigation;

public sealed partial class NavMesh
{
    private float gridMinX;
    private float gridMinZ;
    private float cellSize = 1f;
    private int gridWidth;
    private int gridHeight;
    /// <summary>
    /// Start offsets into cellPolygons: cell c owns the entries from cellFirst[c] up to, but not
    /// including, cellFirst[c + 1]. That takes one element more than there are cells.
    /// </summary>
    private int[] cellFirst = [0];
    private int[] cellPolygons = [];
    /// <summary>
    /// Holds, per polygon, the generation of the last grid walk that met it; a stamp equal to the
    /// current generation means already handled.
    /// </summary>
    private readonly int[] sampleStamp;
    private int sampleGeneration;

    /// <summary>
    /// Finds the nearest point on a polygon of an area in <paramref name="areaMask"/> within
    /// <paramref name="maxDistance"/> metres (straight-line, 3D) of <paramref name="point"/>. Blocked polygons are
    /// never returned. Returns false, with <paramref name="hit"/> cleared, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        var polygon = FindNearest(point, maxDistance, areaMask, includeBlocked: false, out var nearest, out var distance);
        if (polygon < 0)
        {
            // Hit keeps its default of false, and Position repeats the query point, so a caller
            // has to check the result before using the position.
            hit = new NavMeshHit { Polygon = -1, Position = point, Distance = float.PositiveInfinity };
            return false;
        }
        hit = new NavMeshHit
        {
            Hit = true,
            Position = nearest,
            Normal = polygonNormal[polygon],
            Distance = distance,
            Area = polygonArea[polygon],
            Polygon = polygon,
        };
        return true;
    }

    /// <summary>Whether the point lies within <see cref="SnapDistance"/> of an allowed polygon, blocked or not.</summary>
    public bool IsOnMesh(Vector3 point, int areaMask) =>
        FindNearest(point, SnapDistance, areaMask, includeBlocked: true, out _, out _) >= 0;

    /// <summary>
    /// Fills the grid as a counting sort in two passes: the first counts entries per cell, the
    /// second writes them into one flat array.
    /// </summary>
    private void BuildGrid()
    {
        var n = PolygonCount;
        if (n == 0)
        {
            // With no cells CellRange would clamp to an upper bound of -1, which throws, so the
            // queries return early when PolygonCount is 0.
            gridWidth = gridHeight = 0;
            return;
        }
        var minX = float.MaxValue;
        var minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        var areaSum = 0.0;
        for (var i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, polygonMin[i].X);
            minZ = MathF.Min(minZ, polygonMin[i].Z);
            maxX = MathF.Max(maxX, polygonMax[i].X);
            maxZ = MathF.Max(maxZ, polygonMax[i].Z);
            areaSum += (polygonMax[i].X - polygonMin[i].X) * (polygonMax[i].Z - polygonMin[i].Z);
        }
        // The side of a square with the average bounding-box area: boxes averaging 100 square
        // metres give 10 m cells. The lower limit also keeps the size above zero when the boxes
        // have no ground area.
        cellSize = (float)Math.Clamp(Math.Sqrt(areaSum / n), 1.0, 64.0);
        // Caps the grid at 1 << 22 (4,194,304) cells. An extent of 10,000 by 10,000 with 1 m cells
        // doubles three times, to 8 m and about 1.56 million cells. The product is taken in long
        // because it could overflow an int before the cap applies.
        while ((long)((maxX - minX) / cellSize + 1) * (long)((maxZ - minZ) / cellSize + 1) > 1 << 22)
        {
            cellSize *= 2f;
        }
        gridMinX = minX;
        gridMinZ = minZ;
        // The extra column holds the far edge: an extent of 20 with 10 m cells gives 3 columns,
        // and a point at maxX falls in column 2.
        gridWidth = (int)((maxX - minX) / cellSize) + 1;
        gridHeight = (int)((maxZ - minZ) / cellSize) + 1;
        var counts = new int[gridWidth * gridHeight + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                CellRange(polygonMin[i], polygonMax[i], out var x0, out var z0, out var x1, out var z1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var c = z * gridWidth + x;
                        if (pass == 0)
                        {
                            // Counted one slot ahead so that the running sum below yields start
                            // offsets. Cells holding 2, 0 and 3 polygons give [0, 2, 0, 3], which
                            // sums to [0, 2, 2, 5].
                            counts[c + 1]++;
                        }
                        else
                        {
                            // Here counts[c] is the cell's write cursor and moves on with each
                            // entry. Polygons are visited by rising index, so the list in a cell
                            // is in ascending order.
                            cellPolygons[counts[c]++] = i;
                        }
                    }
                }
            }
            if (pass == 0)
            {
                for (var c = 1; c < counts.Length; c++)
                {
                    counts[c] += counts[c - 1];
                }
                // Copied before the second pass, which advances counts and would otherwise spoil
                // the start offsets.
                cellFirst = (int[])counts.Clone();
                cellPolygons = new int[counts[^1]];
            }
        }
    }

    /// <summary>
    /// Turns a box into an inclusive range of cells. A box outside the grid is clamped to border
    /// cells rather than to an empty range, so callers still have to test the polygons they find.
    /// Needs a grid of at least one cell.
    /// </summary>
    private void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - gridMinX) / cellSize), 0, gridWidth - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - gridMinZ) / cellSize), 0, gridHeight - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - gridMinX) / cellSize), 0, gridWidth - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - gridMinZ) / cellSize), 0, gridHeight - 1);
    }

    private int NextSampleGeneration()
    {
        if (++sampleGeneration == int.MaxValue)
        {
            // Old stamps must go before numbering restarts, or a polygon stamped long ago could
            // match a reused generation and be skipped. Restarting at 1 keeps 0 meaning "never
            // met".
            Array.Clear(sampleStamp);
            sampleGeneration = 1;
        }
        return sampleGeneration;
    }

    /// <summary>
    /// The nearest allowed polygon to p within maxDistance, searching rings of grid cells outwards and stopping once
    /// a ring cannot hold anything nearer. Returns −1 when there is none.
    /// </summary>
    private int FindNearest(Vector3 p, float maxDistance, int areaMask, bool includeBlocked, out Vector3 nearest, out float distance)
    {
        nearest = p;
        distance = float.PositiveInfinity;
        // The negated comparison also turns away a NaN distance, which a plain "less than zero"
        // test would let through.
        if (PolygonCount == 0 || areaMask == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)
            || !float.IsFinite(p.Z))
        {
            return -1;
        }
        var generation = NextSampleGeneration();
        var cx = (int)MathF.Floor((p.X - gridMinX) / cellSize);
        var cz = (int)MathF.Floor((p.Z - gridMinZ) / cellSize);
        // Clamp far-away points to just outside the grid so the ring count stays bounded.
        cx = Math.Clamp(cx, -1, gridWidth);
        cz = Math.Clamp(cz, -1, gridHeight);
        // Rings needed to reach the farthest side of the grid from the start cell: with 10
        // columns, cx = 3 needs 6 and cx = -1 needs 10.
        var lastRing = Math.Max(Math.Max(cx, gridWidth - 1 - cx), Math.Max(cz, gridHeight - 1 - cz));
        var best = -1;
        // Starts as the caller's limit and shrinks to the best distance found, so one value serves
        // as both range check and cut-off.
        var bestSquared = maxDistance * maxDistance;
        var gapX = p.X < gridMinX ? gridMinX - p.X : p.X > gridMinX + gridWidth * cellSize ? p.X - gridMinX - gridWidth * cellSize : 0f;
        var gapZ = p.Z < gridMinZ ? gridMinZ - p.Z : p.Z > gridMinZ + gridHeight * cellSize ? p.Z - gridMinZ - gridHeight * cellSize : 0f;
        var offGrid = MathF.Max(gapX, gapZ);
        for (var ring = 0; ring <= lastRing; ring++)
        {
            var reach = MathF.Max(0f, (ring - 1) * cellSize) + (ring > 0 ? offGrid : 0f);
            if (reach * reach > bestSquared)
            {
                break;
            }
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= gridHeight)
                {
                    continue;
                }
                var edgeRow = dz == -ring || dz == ring;
                // Only the first and last rows of a ring are walked in full; the rows between jump
                // from the left cell to the right one. Ring 2 visits five cells in each edge row
                // and two in each of the three middle rows, leaving the inner cells to earlier
                // rings.
                var step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (var dx = -ring; dx <= ring; dx += step)
                {
                    var x = cx + dx;
                    if (x < 0 || x >= gridWidth)
                    {
                        continue;
                    }
                    var cell = z * gridWidth + x;
                    for (var k = cellFirst[cell]; k < cellFirst[cell + 1]; k++)
                    {
                        var poly = cellPolygons[k];
                        if (sampleStamp[poly] == generation)
                        {
                            continue;
                        }
                        // Stamped before the filters, so a rejected polygon is not tested again
                        // from another cell. That is sound because bestSquared only shrinks: what
                        // is too far now stays too far.
                        sampleStamp[poly] = generation;
                        if ((areaMask & (1 << polygonArea[poly])) == 0 || (!includeBlocked && blockCount[poly] > 0))
                        {
                            continue;
                        }
                        var boxPoint = Vector3.Clamp(p, polygonMin[poly], polygonMax[poly]);
                        if (Vector3.DistanceSquared(boxPoint, p) > bestSquared)
                        {
                            continue;
                        }
                        var candidate = ClosestPointOnPolygon(poly, p);
                        var d = Vector3.DistanceSquared(candidate, p);
                        // Equality lets a first polygon at exactly maxDistance count, which also
                        // makes a maxDistance of 0 usable. Later ties go to the lower index, so
                        // the order in which cells are visited does not decide them.
                        if (d < bestSquared || (d == bestSquared && (best < 0 || poly < best)))
                        {
                            best = poly;
                            bestSquared = d;
                            nearest = candidate;
                        }
                    }
                }
            }
        }
        if (best >= 0)
        {
            distance = MathF.Sqrt(bestSquared);
        }
        return best;
    }

    /// <summary>
    /// Appends each polygon listed in the grid cells under min..max once, in grid order, when its height range meets
    /// minY..maxY; the callers then test the exact shape.
    /// </summary>
    private void CollectCandidates(Vector3 min, Vector3 max, float minY, float maxY, List<int> results)
    {
        var generation = NextSampleGeneration();
        CellRange(min, max, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * gridWidth + x;
                for (var k = cellFirst[cell]; k < cellFirst[cell + 1]; k++)
                {
                    var poly = cellPolygons[k];
                    if (sampleStamp[poly] == generation)
                    {
                        continue;
                    }
                    sampleStamp[poly] = generation;
                    // For a flat polygon at height 0, a range of 1.4 to 3 passes and 1.6 to 3 does
                    // not; one ending at -0.05 still passes through the 0.1 slack.
                    if (VerticalOverlap(poly, minY, maxY))
                    {
                        results.Add(poly);
                    }
                }
            }
        }
    }

    /// <summary>Polygons whose outline overlaps a convex footprint (counter-clockwise) and whose height range meets minY..maxY.</summary>
    internal void CollectOverlapping(ReadOnlySpan<Vector3> footprint, float minY, float maxY, List<int> results)
    {
        if (PolygonCount == 0 || footprint.Length < 3)
        {
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in footprint)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Entries the caller already had in results lie before this index and are neither tested
        // nor removed, nor are they checked for duplicates.
        var first = results.Count;
        CollectCandidates(min, max, minY, maxY, results);
        var kept = first;
        for (var i = first; i < results.Count; i++)
        {
            var poly = results[i];
            // Sharing a cell does not mean touching, so a cheap box test on X and Z comes before
            // the exact outline test. Height was settled in CollectCandidates.
            if (polygonMax[poly].X >= min.X && polygonMin[poly].X <= max.X && polygonMax[poly].Z >= min.Z
                && polygonMin[poly].Z <= max.Z && NavGeometry.ConvexOverlap2(GetPolygonVertices(poly), footprint))
            {
                // Compacts in place; kept never passes i, so no unread entry is overwritten. With
                // candidates at 2, 3 and 4 and the one at 3 rejected, 4 moves to 3 and RemoveRange
                // drops the last.
                results[kept++] = poly;
            }
        }
        results.RemoveRange(kept, results.Count - kept);
    }

    /// <summary>Polygons that an upright disc of the given radius overlaps and whose height range meets minY..maxY.</summary>
    internal void CollectOverlapping(Vector3 centre, float radius, float minY, float maxY, List<int> results)
    {
        if (PolygonCount == 0 || !(radius > 0f))
        {
            return;
        }
        var first = results.Count;
        // The cells come from the square around the disc, so polygons near its corners may be
        // collected without touching the disc; DiscOverlap2 sorts them out below.
        CollectCandidates(centre - new Vector3(radius), centre + new Vector3(radius), minY, maxY, results);
        var kept = first;
        for (var i = first; i < results.Count; i++)
        {
            var poly = results[i];
            if (NavGeometry.DiscOverlap2(GetPolygonVertices(poly), centre, radius))
            {
                results[kept++] = poly;
            }
        }
        results.RemoveRange(kept, results.Count - kept);
    }

    /// <summary>
    /// An obstacle stands on a polygon when its bottom is no higher than a body's clearance above the surface and its
    /// top reaches the surface: a car's body blocks the road under it, a bridge deck does not block the street below.
    /// </summary>
    private bool VerticalOverlap(int poly, float minY, float maxY) =>
        minY <= polygonMax[poly].Y + ObstacleClearance && maxY >= polygonMin[poly].Y - 0.1f;

    /// <summary>Height in metres above a polygon's surface below which an obstacle's underside still blocks it.</summary>
    internal const float ObstacleClearance = 1.5f;
}
