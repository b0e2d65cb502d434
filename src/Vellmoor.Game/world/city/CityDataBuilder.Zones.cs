/*
 * Marks out the rectangles used for pedestrians, zombies, pickups and cargo drops, and appends
 * them to data.Zones. BuildZones takes each block's sidewalk strips from SidewalkStrips, adds
 * areas by the kind of lot, then goes through the industrial yards. AddZone turns each rectangle
 * into a centre and size. The respawn landmark, blocks and yards must be in place first; no random
 * draws are made.
 */
using System.Numerics;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    /// <summary>Zombies keep this far from the plaza where the game starts, metres.</summary>
    private const float ZombieClearRadius = 140f;

    private void BuildZones()
    {
        var start = data.Landmark(CityLandmarks.PlayerRespawnPoint).Position;
        foreach (var block in data.Blocks)
        {
            var name = block.IsRim ? (block.IsWaterfront ? "Quay" : $"Rim {block.IndexX},{block.IndexZ}") : $"{block.IndexX},{block.IndexZ}";
            // One distance, from the lot's centre to the respawn point, decides for the whole
            // block, its strips and park path alike. A centre at exactly 140 m still counts as
            // near.
            var farFromStart = Vector2.Distance(block.Lot.Centre, new Vector2(start.X, start.Z)) > ZombieClearRadius;
            foreach (var (side, rect) in SidewalkStrips(block))
            {
                // One strip can become several zones under the same name, told apart by their use.
                AddZone(ZoneUse.Pedestrian, $"Sidewalk {name} {side}", rect);
                if (farFromStart)
                {
                    AddZone(ZoneUse.Zombie, $"Sidewalk {name} {side}", rect);
                }
                // Only strips running along X take pickups, so the west and east rims, with one
                // strip along Z each, have none.
                if (side is 'N' or 'S')
                {
                    AddZone(ZoneUse.Pickup, $"Sidewalk {name} {side}", rect);
                }
            }
            var lot = block.Lot;
            switch (block.Kind)
            {
                // The quay is of this kind as well and gets both zones.
                case DistrictKind.Plaza:
                    AddZone(ZoneUse.Pedestrian, $"Plaza {name}", lot.Inset(2f));
                    AddZone(ZoneUse.CargoDrop, $"Plaza {name}", lot.Inset(4f));
                    break;
                case DistrictKind.Park:
                {
                    var c = lot.Centre;
                    AddZone(ZoneUse.Pedestrian, $"Park path {name} NS", lot with { MinX = c.X - 2f, MaxX = c.X + 2f });
                    AddZone(ZoneUse.Pedestrian, $"Park path {name} EW", lot with { MinZ = c.Y - 2f, MaxZ = c.Y + 2f });
                    AddZone(ZoneUse.CargoDrop, $"Park {name}", lot.Inset(6f));
                    if (farFromStart)
                    {
                        AddZone(ZoneUse.Zombie, $"Park path {name} NS", lot with { MinX = c.X - 2f, MaxX = c.X + 2f });
                    }
                    break;
                }
                case DistrictKind.Parking:
                    AddZone(ZoneUse.CargoDrop, $"Parking {name}", lot.Inset(4f));
                    break;
            }
        }
        foreach (var (rect, kind) in yards)
        {
            // Taking 3 m off each edge then leaves more than 12 m both ways.
            if (kind == DistrictKind.Industrial && rect.Width > 18f && rect.Depth > 18f)
            {
                AddZone(ZoneUse.CargoDrop, $"Yard {rect.Centre.X:0},{rect.Centre.Y:0}", rect.Inset(3f));
            }
        }
    }

    private void AddZone(ZoneUse use, string name, GroundRect rect)
    {
        // An inset can use up a small lot entirely; such a rectangle adds no zone.
        if (rect.IsEmpty)
        {
            return;
        }
        var c = rect.Centre;
        data.Zones.Add(new ZoneData(use, name, OnLot(c.X, c.Y), new Vector2(rect.Width, rect.Depth)));
    }

    /// <summary>The sidewalk strips around a block, without the corners (which the crossings use).</summary>
    private IEnumerable<(char Side, GroundRect Rect)> SidewalkStrips(BlockData block)
    {
        var lot = block.Lot;
        var outer = block.Outer;
        // Strips end at the lot's corners: with a lot from 0 to 60 on X and a 4 m sidewalk, the
        // south strip covers 0 to 60, not -4 to 64.
        if (outer.MinZ < lot.MinZ)
        {
            yield return ('S', new GroundRect(lot.MinX, outer.MinZ, lot.MaxX, lot.MinZ));
        }
        if (outer.MaxZ > lot.MaxZ)
        {
            yield return ('N', new GroundRect(lot.MinX, lot.MaxZ, lot.MaxX, outer.MaxZ));
        }
        if (outer.MinX < lot.MinX)
        {
            yield return ('W', new GroundRect(outer.MinX, lot.MinZ, lot.MinX, lot.MaxZ));
        }
        if (outer.MaxX > lot.MaxX)
        {
            yield return ('E', new GroundRect(lot.MaxX, lot.MinZ, outer.MaxX, lot.MaxZ));
        }
    }
}
