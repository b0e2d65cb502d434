using System.Numerics;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    private const string Ground = "Ground";
    private const string Default = "Default";

    private void BuildColliders()
    {
        var g = data.Ground;
        // The road level: one slab under the whole map, ending at the quay edge.
        data.Colliders.Add(new ColliderBox(new Vector3(g.Centre.X, -1f, g.Centre.Y), new Vector3(g.Width, 2f, g.Depth), Ground));
        // Each block with its sidewalks stands a kerb higher.
        foreach (var block in data.Blocks)
        {
            var o = block.Outer;
            data.Colliders.Add(new ColliderBox(new Vector3(o.Centre.X, (kerb - 1f) * 0.5f, o.Centre.Y), new Vector3(o.Width, kerb + 1f, o.Depth), Ground));
        }
        foreach (var b in data.Buildings)
        {
            if (b.Name == CityLandmarks.PhysicalShop)
            {
                ShopWalls(b);
                continue;
            }
            if (b.Name is not null && b.Name.StartsWith("SubwayStation", StringComparison.Ordinal))
            {
                StationWalls(b);
                continue;
            }
            var f = b.Footprint;
            data.Colliders.Add(new ColliderBox(new Vector3(f.Centre.X, b.BaseY + b.Height * 0.5f, f.Centre.Y), new Vector3(f.Width, b.Height, f.Depth), Default));
        }
        // Breakable furniture brings its own body on a joint (built with the scene), so it has no static box here.
        foreach (var p in data.Props)
        {
            var size = p.ColliderSize;
            if (size != Vector3.Zero && !p.IsBreakable)
            {
                data.Colliders.Add(new ColliderBox(p.Position + new Vector3(0, size.Y * 0.5f, 0), size, Default));
            }
        }
        // Low walls on the three land edges; the quay to the south stays open.
        var h = layout.HalfSizeMetres;
        data.Colliders.Add(new ColliderBox(new Vector3(-h + 0.25f, 0.6f + kerb, g.Centre.Y), new Vector3(0.5f, 1.2f, g.Depth), Default));
        data.Colliders.Add(new ColliderBox(new Vector3(h - 0.25f, 0.6f + kerb, g.Centre.Y), new Vector3(0.5f, 1.2f, g.Depth), Default));
        data.Colliders.Add(new ColliderBox(new Vector3(0, 0.6f + kerb, h - 0.25f), new Vector3(2 * h, 1.2f, 0.5f), Default));
        // The plaza fountain's basin.
        foreach (var block in data.Blocks.Where(b => b.Kind == DistrictKind.Plaza && !b.IsWaterfront))
        {
            var c = block.Lot.Centre;
            data.Colliders.Add(new ColliderBox(new Vector3(c.X, kerb + 0.35f, c.Y), new Vector3(10f, 0.7f, 10f), Default));
        }
    }

    /// <summary>The shop is entered: four walls, a door in the west wall, a roof.</summary>
    private void ShopWalls(BuildingData b)
    {
        var f = b.Footprint;
        var y = b.BaseY + b.Height * 0.5f;
        const float t = 0.4f;
        var door = 3.2f;
        var cz = f.Centre.Y;
        data.Colliders.Add(new ColliderBox(new Vector3(f.Centre.X, y, f.MinZ + t * 0.5f), new Vector3(f.Width, b.Height, t), Default));
        data.Colliders.Add(new ColliderBox(new Vector3(f.Centre.X, y, f.MaxZ - t * 0.5f), new Vector3(f.Width, b.Height, t), Default));
        data.Colliders.Add(new ColliderBox(new Vector3(f.MaxX - t * 0.5f, y, cz), new Vector3(t, b.Height, f.Depth), Default));
        var southLength = cz - door * 0.5f - f.MinZ;
        var northLength = f.MaxZ - (cz + door * 0.5f);
        data.Colliders.Add(new ColliderBox(new Vector3(f.MinX + t * 0.5f, y, f.MinZ + southLength * 0.5f), new Vector3(t, b.Height, southLength), Default));
        data.Colliders.Add(new ColliderBox(new Vector3(f.MinX + t * 0.5f, y, f.MaxZ - northLength * 0.5f), new Vector3(t, b.Height, northLength), Default));
        data.Colliders.Add(new ColliderBox(new Vector3(f.Centre.X, b.BaseY + b.Height - 0.2f, cz), new Vector3(f.Width, 0.4f, f.Depth), Default));
    }

    /// <summary>A station pavilion: solid at the back where the stairs go down, open at its front.</summary>
    private void StationWalls(BuildingData b)
    {
        var f = b.Footprint;
        var station = data.Landmarks.First(l => l.Path == b.Name);
        var back = station.YawDegrees == 0f ? f with { MaxZ = f.MinZ + 2f } : f with { MinZ = f.MaxZ - 2f };
        data.Colliders.Add(new ColliderBox(new Vector3(back.Centre.X, b.BaseY + b.Height * 0.5f, back.Centre.Y), new Vector3(back.Width, b.Height, back.Depth), Default));
    }
}
