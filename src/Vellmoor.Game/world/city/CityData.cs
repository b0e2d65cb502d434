using System.Numerics;
using System.Security.Cryptography;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Everything the city is made of, as plain data: streets, junctions, blocks, buildings, street furniture, the lane
/// network, navigation polygons, spawn zones, landmarks and static colliders. Built without a window or a scene, so
/// tests and tools can build it often; the scene and the meshes are made from it.
/// </summary>
public sealed class CityData
{
    public required CityLayout Layout { get; init; }

    public List<StreetData> StreetsX { get; } = [];

    public List<StreetData> StreetsZ { get; } = [];

    public List<JunctionData> Junctions { get; } = [];

    public List<BlockData> Blocks { get; } = [];

    public List<BuildingData> Buildings { get; } = [];

    public List<PropData> Props { get; } = [];

    public List<LaneData> Lanes { get; } = [];

    public List<NavPolygonData> NavPolygons { get; } = [];

    public List<ZoneData> Zones { get; } = [];

    public List<LandmarkData> Landmarks { get; } = [];

    public List<ColliderBox> Colliders { get; } = [];

    /// <summary>Painted stripes on the road: centre, size (x, z) and whether it is a crossing stripe (white) or a lane line.</summary>
    public List<(GroundRect Rect, bool Crossing, bool Yellow)> Markings { get; } = [];

    /// <summary>Paved paths and forecourts laid over block lots (park paths, the shop's forecourt).</summary>
    public List<GroundRect> Paths { get; } = [];

    /// <summary>The walkable ground of the map (the quay edge is <see cref="GroundRect.MinZ"/>).</summary>
    public GroundRect Ground { get; set; }

    /// <summary>Tolerance of the on-segment test of the lane network, metres.</summary>
    public float SegmentDetectThreshold { get; set; } = 1f;

    /// <summary>Height of the water surface beyond the quay.</summary>
    public float WaterY { get; set; } = -4f;

    public LandmarkData Landmark(string path) =>
        Landmarks.FirstOrDefault(l => l.Path == path) ?? throw new KeyNotFoundException($"No landmark '{path}'.");

    /// <summary>A digest of all the data; two builds of the same layout and seed give the same digest.</summary>
    public string ComputeHash()
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (var s in StreetsX.Concat(StreetsZ))
            {
                w.Write(s.Index); w.Write(s.AlongZ); w.Write(s.Centre); w.Write(s.LanesPerDirection); w.Write(s.HalfWidth); w.Write(s.Start); w.Write(s.End);
            }
            foreach (var b in Buildings)
            {
                Write(w, b.Footprint); w.Write(b.BaseY); w.Write(b.Height); w.Write((int)b.Roof); w.Write(b.FacadeStyle); Write(w, b.Colour); w.Write(b.Name ?? "");
            }
            foreach (var p in Props)
            {
                w.Write((int)p.Kind); Write(w, p.Position); w.Write(p.YawDegrees); w.Write(p.Scale);
            }
            foreach (var lane in Lanes)
            {
                w.Write(lane.Id);
                foreach (var wp in lane.Waypoints)
                {
                    Write(w, wp);
                }
                foreach (var n in lane.Next)
                {
                    w.Write(n);
                }
            }
            foreach (var poly in NavPolygons)
            {
                w.Write(poly.Area);
                foreach (var v in poly.Vertices)
                {
                    Write(w, v);
                }
            }
            foreach (var z in Zones)
            {
                w.Write((int)z.Use); w.Write(z.Name); Write(w, z.Centre); w.Write(z.Size.X); w.Write(z.Size.Y);
            }
            foreach (var l in Landmarks)
            {
                w.Write(l.Path); Write(w, l.Position); w.Write(l.YawDegrees); w.Write(l.PitchDegrees); Write(w, l.BoxSize ?? Vector3.Zero); w.Write(l.IsTrigger); w.Write(l.Tag); w.Write(l.Layer);
            }
            foreach (var c in Colliders)
            {
                Write(w, c.Centre); Write(w, c.Size); w.Write(c.Layer);
            }
            foreach (var m in Markings)
            {
                Write(w, m.Rect); w.Write(m.Crossing); w.Write(m.Yellow);
            }
        }
        return Convert.ToHexString(SHA256.HashData(stream.ToArray()));
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, GroundRect r)
    {
        w.Write(r.MinX); w.Write(r.MinZ); w.Write(r.MaxX); w.Write(r.MaxZ);
    }
}
