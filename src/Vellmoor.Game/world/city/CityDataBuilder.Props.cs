/*
 * Places the street furniture and trees of sidewalks, parks, plazas, the quay, parking lots,
 * junctions and residential yards. BuildProps first fills keepClear, then goes through the blocks,
 * junctions and yards, so the landmarks and all of those must exist before it runs. Placement goes
 * through AddProp, which appends to data.Props and indexes the prop in propCells. An earlier prop
 * wins its ground over a later one, so the order of the steps decides what is left out. Positions,
 * turns and sizes draw on the builder's one random generator, so an added or moved draw changes
 * what later draws give.
 */
using System.Numerics;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    /// <summary>Places where nothing may stand: landmark volumes and the mouths of stations and the shop.</summary>
    private readonly List<GroundRect> keepClear = [];

    /// <summary>Props placed so far by 4 m cell, for the clearance test.</summary>
    private readonly Dictionary<(int, int), List<int>> propCells = [];

    /// <summary>
    /// AddProp looks two cells to each side, so this size also sets how far apart two props may be
    /// and still be compared: at least 8 m along each axis.
    /// </summary>
    private const float PropCell = 4f;

    private void BuildProps()
    {
        foreach (var l in data.Landmarks)
        {
            // Volumes 100 m wide or more are passed over, since as a kept-clear rectangle one
            // would bar props from its whole footprint.
            if (l.BoxSize is { } size && size.X < 100f)
            {
                keepClear.Add(GroundRect.FromCentre(l.Position.X, l.Position.Z, size.X + 2f, size.Z + 2f));
            }
            // These are matched apart from their box, as points that need 6 by 6 m of open ground.
            // The slash in the path test picks the children of the parking spots' parent and not
            // the parent itself.
            if (l.Name == CityLandmarks.SubwaySpawnPoint || l.Path.StartsWith(CityLandmarks.ParkingSpots + "/", StringComparison.Ordinal) ||
                l.Name == CityLandmarks.CarSpawnPoint || l.Name == CityLandmarks.PlayerRespawnPoint)
            {
                keepClear.Add(GroundRect.FromCentre(l.Position.X, l.Position.Z, 6f, 6f));
            }
        }
        keepClear.Add(forecourt);
        keepClear.AddRange(reserved);

        foreach (var block in data.Blocks)
        {
            // Sidewalk props go in before the lot's own, so they win where the two would overlap.
            SidewalkProps(block);
            switch (block.Kind)
            {
                case DistrictKind.Park:
                    ParkProps(block.Lot);
                    break;
                // The quay is a plaza too, so its guarded case has to stand before the plain one.
                case DistrictKind.Plaza when block.IsWaterfront:
                    QuayProps(block.Lot);
                    break;
                case DistrictKind.Plaza:
                    PlazaProps(block.Lot);
                    break;
                case DistrictKind.Parking:
                    ParkingProps(block.Lot);
                    break;
            }
        }
        TrafficLights();
        foreach (var (rect, kind) in yards)
        {
            if (kind == DistrictKind.Residential)
            {
                // One try plus one for each full 120 square metres: a yard of 100 gets 1, a yard
                // of 600 gets 6.
                ScatterTrees(rect, 1 + (int)(rect.Area / 120f), 2f);
            }
        }
    }

    /// <summary>
    /// Places a prop unless it would stand in a kept-clear place or overlap one already placed (a lamp through a
    /// crown, a bin pressed into a bench); false when it was left out.
    /// </summary>
    private bool AddProp(PropKind kind, float x, float z, float yaw, float scale = 1f)
    {
        // Only the prop's centre is tested here, so its crown or arm may still reach over the edge
        // of a kept-clear rectangle.
        foreach (var r in keepClear)
        {
            if (r.Contains(x, z))
            {
                return false;
            }
        }
        var prop = new PropData(kind, OnLot(x, z), yaw, scale);
        // Floor, not a plain cast, keeps cells even across zero: x = -1 falls in cell -1, where a
        // cast would put it in cell 0 along with x = 1.
        var cx = (int)MathF.Floor(x / PropCell);
        var cz = (int)MathF.Floor(z / PropCell);
        for (var i = cx - 2; i <= cx + 2; i++)
        {
            for (var j = cz - 2; j <= cz + 2; j++)
            {
                if (propCells.TryGetValue((i, j), out var near) && near.Any(n => PropData.Overlap(data.Props[n], prop)))
                {
                    return false;
                }
            }
        }
        if (!propCells.TryGetValue((cx, cz), out var cell))
        {
            cell = [];
            propCells[(cx, cz)] = cell;
        }
        // The count before the add is the new prop's index, so these two lines must keep their
        // order. Cells hold indices into data.Props, which would go stale if props were removed or
        // reordered.
        cell.Add(data.Props.Count);
        data.Props.Add(prop);
        return true;
    }

    /// <summary>A prop at the first of a few places along a side that is clear (a tree moved off a lamp).</summary>
    private void AddPropNear(PropKind kind, Vector2 at, Vector2 along, float yaw, float scale)
    {
        // Shifts are metres along the side, tried in this order with the same turn and size. If
        // all four places are taken, nothing is placed and the caller isn't told.
        foreach (var shift in new[] { 0f, 3f, -3f, 5f })
        {
            var p = at + along * shift;
            if (AddProp(kind, p.X, p.Y, yaw, scale))
            {
                return;
            }
        }
    }

    /// <summary>Lamps, trees, benches, bins, hydrants and signs along each sidewalk of a block.</summary>
    private void SidewalkProps(BlockData block)
    {
        var lot = block.Lot;
        var outer = block.Outer;
        var green = block.Kind is DistrictKind.Residential or DistrictKind.Downtown or DistrictKind.Park or DistrictKind.Plaza;
        // Each side: start corner, direction along the side, outward normal, length.
        var sides = new List<(Vector2 Start, Vector2 Along, Vector2 Out, float Length)>();
        // A side counts only where the outer rectangle reaches past the lot, which is where a
        // sidewalk lies; a rim has one such side. In these vectors Y holds the world's Z.
        if (outer.MinZ < lot.MinZ)
        {
            sides.Add((new(lot.MinX, lot.MinZ), Vector2.UnitX, -Vector2.UnitY, lot.Width));
        }
        if (outer.MaxZ > lot.MaxZ)
        {
            sides.Add((new(lot.MaxX, lot.MaxZ), -Vector2.UnitX, Vector2.UnitY, lot.Width));
        }
        if (outer.MinX < lot.MinX)
        {
            sides.Add((new(lot.MinX, lot.MaxZ), -Vector2.UnitY, -Vector2.UnitX, lot.Depth));
        }
        if (outer.MaxX > lot.MaxX)
        {
            sides.Add((new(lot.MaxX, lot.MinZ), Vector2.UnitY, Vector2.UnitX, lot.Depth));
        }
        foreach (var (start, along, outward, length) in sides)
        {
            var faceRoad = YawOf(new Vector3(outward.X, 0, outward.Y));
            var faceLot = YawOf(new Vector3(-outward.X, 0, -outward.Y));
            // Here s runs along the side from its start corner, and fromLot runs from 0 at the
            // lot's edge to sw at the road's edge.
            Vector2 At(float s, float fromLot) => start + along * s + outward * fromLot;
            // A 60 m side gets lamps at 10 and 34 m, as the next, at 58, is past the limit of 50.
            // A side under 20 m gets none.
            for (var s = 10f; s <= length - 10f; s += 24f)
            {
                var p = At(s, sw - 0.5f);
                AddProp(PropKind.Lamp, p.X, p.Y, faceRoad);
            }
            if (green)
            {
                // Trees stand 12 to 16 m apart and can meet a lamp placed just before, hence the
                // call that tries shifted places.
                for (var s = 16f; s <= length - 12f; s += 12f + random.Range(0f, 4f))
                {
                    var p = At(s, sw - 1.1f);
                    AddPropNear(PropKind.Tree, p, along, random.Range(0f, 360f), random.Range(0.85f, 1.2f));
                }
            }
            // Inner industrial blocks go without benches and bins, but the industrial rim gets
            // them.
            if (block.Kind != DistrictKind.Industrial || block.IsRim)
            {
                for (var s = 20f + random.Range(0f, 10f); s <= length - 16f; s += 36f + random.Range(0f, 20f))
                {
                    var p = At(s, 0.7f);
                    AddProp(PropKind.Bench, p.X, p.Y, faceRoad);
                    var q = At(s + 1.9f, 0.5f);
                    AddProp(PropKind.Bin, q.X, q.Y, faceRoad);
                }
            }
            if (length > 30f)
            {
                var h = At(6f, sw - 0.6f);
                AddProp(PropKind.Hydrant, h.X, h.Y, faceRoad);
                var sign = At(length - 4f, sw - 0.4f);
                AddProp(PropKind.Sign, sign.X, sign.Y, faceRoad);
            }
        }
    }

    /// <summary>Signals on the four corners of every junction a two-lane street passes, facing the traffic they stop.</summary>
    private void TrafficLights()
    {
        foreach (var j in data.Junctions)
        {
            // A junction is skipped only when both its streets have a single lane each way; one
            // wide street is enough for signals.
            if (data.StreetsX[j.StreetX].LanesPerDirection < 2 && data.StreetsZ[j.StreetZ].LanesPerDirection < 2)
            {
                continue;
            }
            for (var sx = -1; sx <= 1; sx += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    // Each corner lies 0.6 m outside both roadways. By the signs of sx and sz the
                    // turns below are 180 for (+,+), 0 for (-,-), -90 for (+,-) and 90 for (-,+).
                    var x = j.Position.X + sx * (j.HalfX + 0.6f);
                    var z = j.Position.Z + sz * (j.HalfZ + 0.6f);
                    // Only corners that are sidewalk: at the map's edge a corner may face the rim instead.
                    if (AreaAt(x, z) == NavMeshAreas.Sidewalk)
                    {
                        // The light on the right-hand corner before the junction faces the cars coming towards it.
                        AddProp(PropKind.TrafficLight, x, z, sx * sz > 0 ? (sz > 0 ? 180f : 0f) : (sx > 0 ? -90f : 90f));
                    }
                }
            }
        }
    }

    private void ParkProps(GroundRect lot)
    {
        var c = lot.Centre;
        var ring = lot.Inset(9f);
        // Lamps and benches along the paths; trees everywhere else on the grass.
        for (var s = lot.MinZ + 6f; s < lot.MaxZ - 4f; s += 14f)
        {
            AddProp(PropKind.Lamp, c.X + 2.6f, s, 90f);
            if (MathF.Abs(s - c.Y) > 6f)
            {
                AddProp(PropKind.Bench, c.X - 2.9f, s + 4f, 90f);
            }
        }
        for (var s = lot.MinX + 6f; s < lot.MaxX - 4f; s += 14f)
        {
            AddProp(PropKind.Lamp, s, c.Y - 2.6f, 0f);
        }
        // This is the number of tries, not of trees: points on a path or refused by AddProp aren't
        // drawn again. A lot of 900 square metres gets 10.
        var trees = (int)(lot.Area / 90f);
        for (var i = 0; i < trees; i++)
        {
            var x = random.Range(lot.MinX + 2f, lot.MaxX - 2f);
            var z = random.Range(lot.MinZ + 2f, lot.MaxZ - 2f);
            // Three bands stay free of planting: 4.5 m either side of each centre line, and a ring
            // between 7.5 and 13.5 m in from the lot's edge.
            var onPath = MathF.Abs(x - c.X) < 4.5f || MathF.Abs(z - c.Y) < 4.5f ||
                (ring.Inset(-1.5f).Contains(x, z) && !ring.Inset(4.5f).Contains(x, z));
            if (!onPath)
            {
                AddProp(random.Chance(0.2f) ? PropKind.Bush : PropKind.Tree, x, z, random.Range(0f, 360f), random.Range(0.8f, 1.35f));
            }
        }
    }

    private void PlazaProps(GroundRect lot)
    {
        var c = lot.Centre;
        for (var i = 0; i < 4; i++)
        {
            // Five trees to a row, at -22, -11, 0, 11 and 22 m from the middle, each with a bench
            // 3 m further along the row.
            for (var k = -2; k <= 2; k++)
            {
                var along = k * 11f;
                var (x, z, yaw) = i switch
                {
                    0 => (c.X + along, lot.MinZ + 6f, 0f),
                    1 => (c.X + along, lot.MaxZ - 6f, 180f),
                    2 => (lot.MinX + 6f, c.Y + along, 90f),
                    _ => (lot.MaxX - 6f, c.Y + along, -90f),
                };
                AddProp(PropKind.Tree, x, z, random.Range(0f, 360f), 1f);
                AddProp(PropKind.Bench, x + (i >= 2 ? 0 : 3f), z + (i >= 2 ? 3f : 0), yaw);
            }
        }
        for (var a = 0; a < 8; a++)
        {
            // The angle starts at +Z and turns towards +X, matching the yaw in degrees: a = 2
            // stands 11 m along +X with yaw 90.
            var angle = a * MathF.PI / 4f;
            AddProp(PropKind.Lamp, c.X + MathF.Sin(angle) * 11f, c.Y + MathF.Cos(angle) * 11f, a * 45f);
        }
    }

    private void QuayProps(GroundRect lot)
    {
        for (var x = lot.MinX + 8f; x < lot.MaxX - 8f; x += 20f)
        {
            AddProp(PropKind.Lamp, x, lot.MaxZ - 1f, 180f);
            AddProp(PropKind.Bench, x + 10f, lot.MinZ + 4f, 180f);
        }
        // Bollards along the edge, with wide gaps: the quay is open, and what drives off it falls into the water.
        for (var x = lot.MinX + 4f; x < lot.MaxX - 4f; x += 7f)
        {
            // The division recovers the bollard's number, and three of every five are kept: 0, 1,
            // 2, then 5, 6, 7. That leaves 21 m open between numbers 2 and 5.
            if ((int)MathF.Floor((x - lot.MinX) / 7f) % 5 < 3)
            {
                AddProp(PropKind.Bollard, x, lot.MinZ + 0.8f, 0f);
            }
        }
    }

    private void ParkingProps(GroundRect lot)
    {
        for (var x = lot.MinX + 4f; x < lot.MaxX - 2f; x += 16f)
        {
            AddProp(PropKind.Lamp, x, lot.MinZ + 2f, 0f);
            AddProp(PropKind.Lamp, x, lot.MaxZ - 2f, 180f);
        }
    }

    private void ScatterTrees(GroundRect rect, int count, float margin)
    {
        // A refused tree isn't retried, so crowded ground ends up with fewer than count.
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(rect.MinX + margin, rect.MaxX - margin);
            var z = random.Range(rect.MinZ + margin, rect.MaxZ - margin);
            AddProp(PropKind.Tree, x, z, random.Range(0f, 360f), random.Range(0.9f, 1.3f));
        }
    }
}
