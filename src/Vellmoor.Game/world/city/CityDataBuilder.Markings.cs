using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    private void BuildMarkings()
    {
        var lw = layout.LaneWidth;
        foreach (var street in data.StreetsX.Concat(data.StreetsZ))
        {
            var cross = street.AlongZ ? data.StreetsZ : data.StreetsX;
            for (var k = 0; k + 1 < cross.Count; k++)
            {
                var a = cross[k].Centre + cross[k].HalfWidth + sw;
                var b = cross[k + 1].Centre - cross[k + 1].HalfWidth - sw;
                // Centre line: solid yellow, doubled on two-lane streets; white dashes between lanes.
                if (street.LanesPerDirection > 1)
                {
                    AddStripe(street, a, b, -0.2f, 0.12f, false, true);
                    AddStripe(street, a, b, 0.2f, 0.12f, false, true);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        for (var s = a + 2f; s + 3f <= b - 1f; s += 9f)
                        {
                            AddStripe(street, s, s + 3f, side * lw, 0.14f, false, false);
                        }
                    }
                }
                else
                {
                    AddStripe(street, a, b, 0f, 0.14f, false, true);
                }
                // Stop lines across the lanes that arrive at each end.
                AddStripe(street, a + 0.4f, a + 0.9f, -street.HalfWidth * 0.5f, street.HalfWidth - 0.3f, true, false);
                AddStripe(street, b - 0.9f, b - 0.4f, street.HalfWidth * 0.5f, street.HalfWidth - 0.3f, true, false);
            }
            // Zebra crossings where each cross street's sidewalks meet this road, stripes along the traffic.
            foreach (var c in cross)
            {
                foreach (var edge in new[] { c.Centre - c.HalfWidth - sw, c.Centre + c.HalfWidth })
                {
                    if (!CrossingExists(street, edge + sw * 0.5f))
                    {
                        continue;
                    }
                    for (var t = -street.HalfWidth + 0.5f; t + 0.5f <= street.HalfWidth - 0.2f; t += 1.1f)
                    {
                        AddStripe(street, edge + 0.4f, edge + sw - 0.4f, t + 0.25f, 0.5f, true, false);
                    }
                }
            }
        }
    }

    /// <summary>A crossing exists where the cross street's sidewalk meets this road inside the road's extent.</summary>
    private bool CrossingExists(StreetData street, float along) =>
        street.AlongZ ? along >= roadMinZ && along <= roadMaxZ && AreaAt(street.Centre, along) == NavMeshAreas.Walkable
                      : along >= roadMinX && along <= roadMaxX && AreaAt(along, street.Centre) == NavMeshAreas.Walkable;

    /// <summary>A stripe from <paramref name="from"/> to <paramref name="to"/> along the street, centred
    /// <paramref name="offset"/> across it (positive towards +x or −z, the right of increasing travel).</summary>
    private void AddStripe(StreetData street, float from, float to, float offset, float width, bool crossing, bool yellow)
    {
        var lo = Math.Min(from, to);
        var hi = Math.Max(from, to);
        var rect = street.AlongZ
            ? new GroundRect(street.Centre + offset - width * 0.5f, lo, street.Centre + offset + width * 0.5f, hi)
            : new GroundRect(lo, street.Centre - offset - width * 0.5f, hi, street.Centre - offset + width * 0.5f);
        data.Markings.Add((rect, crossing, yellow));
    }
}
