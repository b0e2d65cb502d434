/*
 * Turns the street grid into one-way traffic lanes and links each lane to those a car may take
 * next. BuildLanes cuts every street at its cross streets and adds a lane per direction and lane
 * index, with waypoints at road level. ConnectLanes then fills Next with lane ids, which needs the
 * complete list because a successor may be added later than the lane leading to it.
 */
using System.Numerics;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    /// <summary>Gap between a lane's end and the crossing in front of the junction, metres.</summary>
    private const float StopLineGap = 1f;

    private void BuildLanes()
    {
        var lw = layout.LaneWidth;
        foreach (var street in data.StreetsX.Concat(data.StreetsZ))
        {
            var cross = street.AlongZ ? data.StreetsZ : data.StreetsX;
            for (var k = 0; k + 1 < cross.Count; k++)
            {
                // Cross streets must be in rising order of Centre, as each pair of neighbours
                // bounds one stretch. Both ends stay clear of the junction, the sidewalk crossing
                // and the stop gap.
                var a = cross[k].Centre + cross[k].HalfWidth + sw + StopLineGap;
                var b = cross[k + 1].Centre - cross[k + 1].HalfWidth - sw - StopLineGap;
                foreach (var dir in new[] { 1, -1 })
                {
                    for (var lane = 0; lane < street.LanesPerDirection; lane++)
                    {
                        // Traffic keeps to the right: right of +z is +x, right of +x is −z.
                        var offset = (lane + 0.5f) * lw;
                        var from = dir > 0 ? a : b;
                        var to = dir > 0 ? b : a;
                        var points = new List<Vector3>();
                        var length = MathF.Abs(to - from);
                        // Waypoints lie roughly 10 m apart: 46 m gives 5 steps and 6 points. At
                        // least one step keeps both ends and avoids dividing by zero.
                        var steps = Math.Max(1, (int)MathF.Round(length / 10f));
                        for (var s = 0; s <= steps; s++)
                        {
                            var along = from + (to - from) * s / steps;
                            points.Add(street.AlongZ
                                ? new Vector3(street.Centre + dir * offset, 0, along)
                                : new Vector3(along, 0, street.Centre - dir * offset));
                        }
                        // JunctionAt takes the north-south street's index first, so the arguments
                        // swap with the street's axis. Travel in direction -1 starts at k + 1 and
                        // ends at k.
                        var fromJ = street.AlongZ ? JunctionAt(street.Index, dir > 0 ? k : k + 1) : JunctionAt(dir > 0 ? k : k + 1, street.Index);
                        var toJ = street.AlongZ ? JunctionAt(street.Index, dir > 0 ? k + 1 : k) : JunctionAt(dir > 0 ? k + 1 : k, street.Index);
                        var laneData = new LaneData
                        {
                            Id = data.Lanes.Count,
                            StreetIndex = street.Index,
                            AlongZ = street.AlongZ,
                            Direction = dir,
                            LaneIndex = lane,
                            FromJunction = fromJ.Id,
                            ToJunction = toJ.Id,
                            Waypoints = points,
                        };
                        data.Lanes.Add(laneData);
                    }
                }
            }
        }
        ConnectLanes();
    }

    /// <summary>
    /// Successors at each lane's end: straight on into the same lane, left turns from the inner lane into the inner
    /// lane, right turns from the outer lane into the outer lane. No U-turns. A lane left with nothing (which the
    /// grid never makes) is given every way out, so no car is stranded.
    /// </summary>
    private void ConnectLanes()
    {
        var outgoing = data.Lanes.ToLookup(l => l.FromJunction);
        foreach (var lane in data.Lanes)
        {
            var h = lane.Heading;
            // With this operand order, +z gives +x and +x gives -z, matching the side on which
            // BuildLanes puts the traffic.
            var right = Vector3.Cross(Vector3.UnitY, h);
            var lanes = LanesPerDirection(lane);
            var candidates = outgoing[lane.ToJunction].ToList();
            foreach (var next in candidates)
            {
                var o = next.Heading;
                var nextLanes = LanesPerDirection(next);
                if (Vector3.Dot(o, h) > 0.5f)
                {
                    if (next.LaneIndex == Math.Min(lane.LaneIndex, nextLanes - 1))
                    {
                        lane.Next.Add(next.Id);
                    }
                }
                else if (Vector3.Dot(o, right) > 0.5f)
                {
                    // Lane 0 is the innermost. On a street with one lane per direction it is also
                    // the outermost, so it may turn both ways.
                    if (lane.LaneIndex == lanes - 1 && next.LaneIndex == nextLanes - 1)
                    {
                        lane.Next.Add(next.Id);
                    }
                }
                else if (Vector3.Dot(o, right) < -0.5f)
                {
                    if (lane.LaneIndex == 0 && next.LaneIndex == 0)
                    {
                        lane.Next.Add(next.Id);
                    }
                }
            }
            // For example, an outer lane reaching a grid corner whose only way on is a left turn
            // gets every lane of that turn. Opposite headings are still left out.
            if (lane.Next.Count == 0)
            {
                lane.Next.AddRange(candidates.Where(c => Vector3.Dot(c.Heading, h) > -0.5f).Select(c => c.Id));
            }
        }
    }

    /// <summary>
    /// StreetIndex counts within the list for the lane's own axis, so AlongZ must pick the list
    /// first.
    /// </summary>
    private int LanesPerDirection(LaneData lane) =>
        (lane.AlongZ ? data.StreetsX : data.StreetsZ)[lane.StreetIndex].LanesPerDirection;
}
