/*
 * Fills the city's built blocks with box buildings and leaves some parcels open as yards.
 * BuildBuildings sends each residential, downtown or industrial lot to Subdivide, which cuts it
 * recursively into parcels and hands the usable ones to AddBuilding; that records either a
 * building or a yard. StackContainers runs last and turns part of the larger industrial yards into
 * container rows. Every step draws from the shared random source, so adding, dropping or
 * reordering a draw changes everything generated after it.
 */
using System.Numerics;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    // Facade styles the mesh build knows: 0 brick, 1 plaster, 2 glass tower, 3 stone offices, 4 pavilion, 5 sheds.
    private static readonly Vector3[] ResidentialColours =
    [
        new(0.72f, 0.42f, 0.33f), new(0.82f, 0.71f, 0.55f), new(0.66f, 0.56f, 0.48f), new(0.86f, 0.80f, 0.70f),
        new(0.60f, 0.35f, 0.30f), new(0.74f, 0.66f, 0.52f), new(0.55f, 0.58f, 0.62f), new(0.80f, 0.62f, 0.45f),
    ];

    private static readonly Vector3[] DowntownColours =
    [
        new(0.55f, 0.66f, 0.76f), new(0.42f, 0.52f, 0.60f), new(0.70f, 0.72f, 0.74f), new(0.82f, 0.78f, 0.70f),
        new(0.36f, 0.44f, 0.52f), new(0.60f, 0.70f, 0.72f), new(0.76f, 0.70f, 0.62f),
    ];

    private static readonly Vector3[] IndustrialColours =
    [
        new(0.55f, 0.57f, 0.58f), new(0.45f, 0.52f, 0.58f), new(0.62f, 0.55f, 0.45f), new(0.50f, 0.46f, 0.42f),
        new(0.40f, 0.48f, 0.44f),
    ];

    /// <summary>Open ground left inside built blocks (gardens and yards); trees and furniture go there.</summary>
    private readonly List<(GroundRect Rect, DistrictKind Kind)> yards = [];

    private void BuildBuildings()
    {
        foreach (var block in data.Blocks)
        {
            // Blocks of any other kind get neither buildings nor yards here. The third argument is
            // the longest parcel side in metres, so industrial parcels come out larger than
            // residential ones.
            switch (block.Kind)
            {
                case DistrictKind.Residential:
                    Subdivide(block.Lot, block, block.IsRim ? 24f : 28f, 0);
                    break;
                case DistrictKind.Downtown:
                    Subdivide(block.Lot, block, 38f, 0);
                    break;
                case DistrictKind.Industrial:
                    Subdivide(block.Lot, block, 46f, 0);
                    break;
            }
        }
        // Must follow the loop, because it reads the yards that AddBuilding collects there.
        StackContainers();
    }

    private static readonly Vector3[] ContainerColours =
    [
        new(0.70f, 0.22f, 0.18f), new(0.18f, 0.36f, 0.62f), new(0.22f, 0.50f, 0.30f), new(0.85f, 0.52f, 0.16f), new(0.55f, 0.55f, 0.55f),
    ];

    /// <summary>Industrial yards get a row of shipping containers along one side; the rest stays open ground.</summary>
    private void StackContainers()
    {
        // Indexed rather than foreach, since the body replaces list entries, which would
        // invalidate an enumerator.
        for (var i = 0; i < yards.Count; i++)
        {
            var (rect, kind) = yards[i];
            if (kind != DistrictKind.Industrial || rect.Width < 18f || rect.Depth < 18f)
            {
                continue;
            }
            const float length = 12.2f;
            const float width = 2.45f;
            // Containers lie along X with 0.6 m gaps and a 1 m margin. A yard 30 m wide gives 28 /
            // 12.8 = 2.19, so 2 per row; the 18 m minimum still gives 1.
            var count = (int)((rect.Width - 2f) / (length + 0.6f));
            for (var k = 0; k < count; k++)
            {
                var x = rect.MinX + 1f + k * (length + 0.6f);
                for (var row = 0; row < 2; row++)
                {
                    var z = rect.MinZ + 1f + row * (width + 0.4f);
                    var stacked = random.Chance(0.4f) ? 2 : 1;
                    var colour = ContainerColours[random.Range(0, ContainerColours.Length)];
                    data.Buildings.Add(new BuildingData(new GroundRect(x, z, x + length, z + width), kerb, stacked * 2.6f, RoofKind.Flat, 5, colour, DistrictKind.Industrial));
                }
            }
            // The two rows end 6.3 m in from MinZ, so cutting off 7.5 m keeps later users of the
            // yard clear of them. The minimum depth of 18 m leaves at least 10.5 m open.
            yards[i] = (rect with { MinZ = rect.MinZ + 7.5f }, kind);
        }
    }

    private void Subdivide(GroundRect rect, BlockData block, float maxSize, int depth)
    {
        var overlapsReserved = reserved.Any(r => r.Overlaps(rect));
        var tooBig = rect.Width > maxSize || rect.Depth > maxSize;
        // Oversized parcels keep splitting, and so do those touching reserved ground until their
        // longer side is 12 m or less, so only small pieces are lost around a reservation. The
        // depth limit guarantees that the recursion ends.
        if ((tooBig || (overlapsReserved && Math.Max(rect.Width, rect.Depth) > 12f)) && depth < 12)
        {
            var t = random.Range(0.38f, 0.62f);
            if (rect.Width >= rect.Depth)
            {
                // Both halves share this rounded edge, so they meet without gap or overlap. A 60 m
                // side starting at 0 with t = 0.4 is cut at 24, giving 24 m and 36 m.
                var x = MathF.Round(rect.MinX + rect.Width * t);
                Subdivide(rect with { MaxX = x }, block, maxSize, depth + 1);
                Subdivide(rect with { MinX = x }, block, maxSize, depth + 1);
            }
            else
            {
                var z = MathF.Round(rect.MinZ + rect.Depth * t);
                Subdivide(rect with { MaxZ = z }, block, maxSize, depth + 1);
                Subdivide(rect with { MinZ = z }, block, maxSize, depth + 1);
            }
            return;
        }
        // Dropped pieces become neither building nor yard.
        if (overlapsReserved || rect.Width < 6f || rect.Depth < 6f)
        {
            return;
        }
        AddBuilding(rect, block);
    }

    private void AddBuilding(GroundRect parcel, BlockData block)
    {
        var kind = block.Kind;
        var mapCentreDistance = parcel.Centre.Length();
        switch (kind)
        {
            case DistrictKind.Residential:
            {
                if (random.Chance(0.12f))
                {
                    yards.Add((parcel.Inset(0.5f), kind));
                    return;
                }
                var footprint = parcel.Inset(random.Range(1.2f, 2.4f));
                var floors = block.IsRim ? random.Range(2, 5) : random.Range(2, 7);
                // The second draw happens only when the first fails: 45% gable, then 27.5% each
                // parapet and flat.
                var roof = random.Chance(0.45f) ? RoofKind.Gable : random.Chance(0.5f) ? RoofKind.Parapet : RoofKind.Flat;
                var colour = ResidentialColours[random.Range(0, ResidentialColours.Length)];
                data.Buildings.Add(new BuildingData(footprint, kerb, floors * 3.2f + 0.6f, roof, random.Range(0, 2), colour, kind));
                break;
            }
            case DistrictKind.Downtown:
            {
                var footprint = parcel.Inset(random.Range(1.5f, 3f));
                // Towers rise towards the middle of the map.
                var centreWeight = Math.Clamp(1f - mapCentreDistance / 260f, 0f, 1f);
                // The weight falls from 1 at the world origin to 0 at 260 m. At 130 m it is 0.5,
                // adding 4 to 11 floors to the base 8 to 16.
                var floors = (int)(random.Range(8f, 16f) + centreWeight * random.Range(8f, 22f));
                var roof = random.Chance(0.4f) ? RoofKind.Stepped : random.Chance(0.6f) ? RoofKind.Parapet : RoofKind.Flat;
                var colour = DowntownColours[random.Range(0, DowntownColours.Length)];
                data.Buildings.Add(new BuildingData(footprint, kerb, floors * 3.6f, roof, random.Chance(0.55f) ? 2 : 3, colour, kind));
                break;
            }
            // Only industrial blocks reach this case, as BuildBuildings passes on just three
            // kinds.
            default:
            {
                if (random.Chance(0.25f))
                {
                    yards.Add((parcel.Inset(1f), kind));
                    return;
                }
                var footprint = parcel.Inset(random.Range(2f, 4f));
                var roof = random.Chance(0.5f) ? RoofKind.Sawtooth : RoofKind.Flat;
                var colour = IndustrialColours[random.Range(0, IndustrialColours.Length)];
                data.Buildings.Add(new BuildingData(footprint, kerb, random.Range(7f, 14f), roof, 5, colour, kind));
                break;
            }
        }
    }
}
