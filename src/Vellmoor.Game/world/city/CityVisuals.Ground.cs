using Vellmoor.Engine.Core;
using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

internal sealed partial class CityVisuals
{
    private static readonly Color KerbColour = new(0.70f, 0.69f, 0.66f);
    private static readonly Color QuayColour = new(0.52f, 0.50f, 0.47f);
    private static readonly Color PaintWhite = new(0.92f, 0.92f, 0.90f);
    private static readonly Color PaintYellow = new(0.92f, 0.76f, 0.22f);

    private void BuildGround()
    {
        var g = city.Ground;
        // The road level, in chunk-sized tiles so far tiles are culled.
        for (var x = g.MinX; x < g.MaxX - 0.01f; x += ChunkSize)
        {
            for (var z = g.MinZ; z < g.MaxZ - 0.01f; z += ChunkSize)
            {
                var tile = new GroundRect(x, z, MathF.Min(x + ChunkSize, g.MaxX), MathF.Min(z + ChunkSize, g.MaxZ));
                geometry.At(tile.Centre.X, tile.Centre.Y);
                geometry.Top(Asphalt, tile, 0f, Color.White, 8f);
            }
        }
        foreach (var block in city.Blocks)
        {
            foreach (var piece in Split(block.Outer, 100f))
            {
                geometry.At(piece.Centre.X, piece.Centre.Y);
                geometry.Top(Paving, piece, kerb, Color.White, 4f);
                KerbSides(block.Outer, piece);
            }
            var lotY = kerb + 0.03f;
            foreach (var piece in Split(block.Lot, 100f))
            {
                geometry.At(piece.Centre.X, piece.Centre.Y);
                switch (block.Kind)
                {
                    case DistrictKind.Residential:
                    case DistrictKind.Park:
                        geometry.Top(Grass, piece, lotY, Color.White, 6f);
                        break;
                    case DistrictKind.Parking:
                        geometry.Top(Asphalt, piece, lotY, new Color(0.95f, 0.95f, 0.95f), 8f);
                        break;
                    case DistrictKind.Industrial:
                        geometry.Top(Paving, piece, lotY, new Color(0.78f, 0.78f, 0.76f), 6f);
                        break;
                    case DistrictKind.Plaza when !block.IsWaterfront:
                        geometry.Top(Paving, piece, lotY, new Color(0.96f, 0.90f, 0.82f), 3f);
                        break;
                }
            }
        }
        foreach (var path in city.Paths)
        {
            geometry.At(path.Centre.X, path.Centre.Y);
            geometry.Top(Paving, path, kerb + 0.06f, new Color(0.92f, 0.86f, 0.74f), 2f);
        }
        // The plateau's faces down to the water on every side; the quay is the southern one.
        var water = city.WaterY - 0.5f;
        var uv = Vector2.Zero;
        for (var x = g.MinX; x < g.MaxX - 0.01f; x += ChunkSize)
        {
            var x1 = MathF.Min(x + ChunkSize, g.MaxX);
            geometry.At((x + x1) * 0.5f, g.MinZ);
            geometry.Quad(Plain, new(x, water, g.MinZ), new(x1, water, g.MinZ), new(x1, kerb, g.MinZ), new(x, kerb, g.MinZ), -Vector3.UnitZ, uv, uv, uv, uv, QuayColour);
            geometry.At((x + x1) * 0.5f, g.MaxZ);
            geometry.Quad(Plain, new(x, water, g.MaxZ), new(x1, water, g.MaxZ), new(x1, kerb, g.MaxZ), new(x, kerb, g.MaxZ), Vector3.UnitZ, uv, uv, uv, uv, QuayColour);
        }
        for (var z = g.MinZ; z < g.MaxZ - 0.01f; z += ChunkSize)
        {
            var z1 = MathF.Min(z + ChunkSize, g.MaxZ);
            geometry.At(g.MinX, (z + z1) * 0.5f);
            geometry.Quad(Plain, new(g.MinX, water, z), new(g.MinX, water, z1), new(g.MinX, kerb, z1), new(g.MinX, kerb, z), -Vector3.UnitX, uv, uv, uv, uv, QuayColour);
            geometry.At(g.MaxX, (z + z1) * 0.5f);
            geometry.Quad(Plain, new(g.MaxX, water, z), new(g.MaxX, water, z1), new(g.MaxX, kerb, z1), new(g.MaxX, kerb, z), Vector3.UnitX, uv, uv, uv, uv, QuayColour);
            // Low walls on the land edges (the colliders stand there too).
            geometry.Box(Plain, new(g.MinX, kerb, z), new(g.MinX + 0.5f, kerb + 1.2f, z1), KerbColour);
            geometry.Box(Plain, new(g.MaxX - 0.5f, kerb, z), new(g.MaxX, kerb + 1.2f, z1), KerbColour);
        }
        for (var x = g.MinX; x < g.MaxX - 0.01f; x += ChunkSize)
        {
            var x1 = MathF.Min(x + ChunkSize, g.MaxX);
            geometry.At((x + x1) * 0.5f, g.MaxZ);
            geometry.Box(Plain, new(x, kerb, g.MaxZ - 0.5f), new(x1, kerb + 1.2f, g.MaxZ), KerbColour);
        }
    }

    /// <summary>The vertical kerb faces of a block piece, where the piece's edge is the block's edge.</summary>
    private void KerbSides(GroundRect outer, GroundRect piece)
    {
        var uv = Vector2.Zero;
        if (piece.MinZ == outer.MinZ)
        {
            geometry.Quad(Plain, new(piece.MinX, 0, piece.MinZ), new(piece.MaxX, 0, piece.MinZ), new(piece.MaxX, kerb, piece.MinZ), new(piece.MinX, kerb, piece.MinZ), -Vector3.UnitZ, uv, uv, uv, uv, KerbColour);
        }
        if (piece.MaxZ == outer.MaxZ)
        {
            geometry.Quad(Plain, new(piece.MinX, 0, piece.MaxZ), new(piece.MaxX, 0, piece.MaxZ), new(piece.MaxX, kerb, piece.MaxZ), new(piece.MinX, kerb, piece.MaxZ), Vector3.UnitZ, uv, uv, uv, uv, KerbColour);
        }
        if (piece.MinX == outer.MinX)
        {
            geometry.Quad(Plain, new(piece.MinX, 0, piece.MinZ), new(piece.MinX, 0, piece.MaxZ), new(piece.MinX, kerb, piece.MaxZ), new(piece.MinX, kerb, piece.MinZ), -Vector3.UnitX, uv, uv, uv, uv, KerbColour);
        }
        if (piece.MaxX == outer.MaxX)
        {
            geometry.Quad(Plain, new(piece.MaxX, 0, piece.MinZ), new(piece.MaxX, 0, piece.MaxZ), new(piece.MaxX, kerb, piece.MaxZ), new(piece.MaxX, kerb, piece.MinZ), Vector3.UnitX, uv, uv, uv, uv, KerbColour);
        }
    }

    private static IEnumerable<GroundRect> Split(GroundRect r, float max)
    {
        var nx = Math.Max(1, (int)MathF.Ceiling(r.Width / max));
        var nz = Math.Max(1, (int)MathF.Ceiling(r.Depth / max));
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                yield return new GroundRect(
                    i == 0 ? r.MinX : r.MinX + r.Width * i / nx, j == 0 ? r.MinZ : r.MinZ + r.Depth * j / nz,
                    i == nx - 1 ? r.MaxX : r.MinX + r.Width * (i + 1) / nx, j == nz - 1 ? r.MaxZ : r.MinZ + r.Depth * (j + 1) / nz);
            }
        }
    }

    private void BuildMarkings()
    {
        foreach (var (rect, _, yellow) in city.Markings)
        {
            geometry.At(rect.Centre.X, rect.Centre.Y);
            geometry.Top(Plain, rect, 0.025f, yellow ? PaintYellow : PaintWhite, 1f);
        }
        // Bay and parking lines on the raised lots.
        foreach (var l in city.Landmarks)
        {
            var isBay = l.Name.StartsWith("CarSpawnPointCollider", StringComparison.Ordinal);
            var isSpot = l.Path.StartsWith(CityLandmarks.ParkingSpots + "/", StringComparison.Ordinal);
            if (!isBay && !isSpot)
            {
                continue;
            }
            // Spots face along z, bays along x: two side lines each.
            var along = isBay ? new Vector2(1, 0) : new Vector2(0, 1);
            var y = kerb + 0.07f;
            for (var side = -1; side <= 1; side += 2)
            {
                var c = new Vector2(l.Position.X, l.Position.Z) + new Vector2(along.Y, along.X) * side * 1.4f;
                var r = isBay ? GroundRect.FromCentre(c.X, c.Y, 5f, 0.12f) : GroundRect.FromCentre(c.X, c.Y, 0.12f, 5f);
                geometry.At(r.Centre.X, r.Centre.Y);
                geometry.Top(Plain, r, y, PaintWhite, 1f);
            }
        }
    }

    private void BuildWater(Transform root)
    {
        var material = new Material("Water", new Color(0.18f, 0.36f, 0.46f)) { ReceiveShadows = false };
        var size = 3000f;
        var y = city.WaterY;
        var mesh = new Mesh("Water",
            [new(-size, y, -size), new(-size, y, size), new(size, y, size), new(size, y, -size)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, new(0, 1), Vector2.One, new(1, 0)],
            [0, 1, 2, 0, 2, 3]);
        AddRenderer(new SceneObject("Water", root).Transform, "Water surface", mesh, material, false);
    }
}
