using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

internal sealed partial class CityVisuals
{
    private static readonly Color KerbColour = new(0.70f, 0.69f, 0.66f);
    private static readonly Color QuayColour = new(0.52f, 0.50f, 0.47f);
    private static readonly Color PaintWhite = new(0.92f, 0.92f, 0.90f);
    private static readonly Color PaintYellow = new(0.92f, 0.76f, 0.22f);

    /// <summary>
    /// The ground in one layer: asphalt on the roads only, paving on the sidewalk rings, each lot's own surface
    /// inside. Nothing is drawn under anything else (the software rasteriser pays for every covered pixel).
    /// </summary>
    private void BuildGround()
    {
        var g = city.Ground;
        foreach (var street in city.StreetsX)
        {
            foreach (var piece in Split(new GroundRect(street.Centre - street.HalfWidth, street.Start, street.Centre + street.HalfWidth, street.End), 100f))
            {
                geometry.At(piece.Centre.X, piece.Centre.Y);
                geometry.Top(Asphalt, piece, 0f, Color.White, 8f);
            }
        }
        foreach (var street in city.StreetsZ)
        {
            // Between the north-south roads, which already cover the junctions.
            var x0 = street.Start;
            foreach (var cross in city.StreetsX.Append(null))
            {
                var x1 = cross is null ? street.End : cross.Centre - cross.HalfWidth;
                if (x1 > x0 + 0.01f)
                {
                    foreach (var piece in Split(new GroundRect(x0, street.Centre - street.HalfWidth, x1, street.Centre + street.HalfWidth), 100f))
                    {
                        geometry.At(piece.Centre.X, piece.Centre.Y);
                        geometry.Top(Asphalt, piece, 0f, Color.White, 8f);
                    }
                }
                if (cross is not null)
                {
                    x0 = cross.Centre + cross.HalfWidth;
                }
            }
        }
        foreach (var block in city.Blocks)
        {
            var o = block.Outer;
            var lot = block.Lot;
            var ring = new List<GroundRect>();
            if (o.MinZ < lot.MinZ)
            {
                ring.Add(new GroundRect(o.MinX, o.MinZ, o.MaxX, lot.MinZ));
            }
            if (o.MaxZ > lot.MaxZ)
            {
                ring.Add(new GroundRect(o.MinX, lot.MaxZ, o.MaxX, o.MaxZ));
            }
            if (o.MinX < lot.MinX)
            {
                ring.Add(new GroundRect(o.MinX, lot.MinZ, lot.MinX, lot.MaxZ));
            }
            if (o.MaxX > lot.MaxX)
            {
                ring.Add(new GroundRect(lot.MaxX, lot.MinZ, o.MaxX, lot.MaxZ));
            }
            foreach (var strip in ring)
            {
                foreach (var piece in Split(strip, 100f))
                {
                    geometry.At(piece.Centre.X, piece.Centre.Y);
                    geometry.Top(Paving, piece, kerb, Color.White, 4f);
                    KerbSides(o, piece);
                }
            }
            foreach (var piece in Split(lot, 100f))
            {
                geometry.At(piece.Centre.X, piece.Centre.Y);
                switch (block.Kind)
                {
                    case DistrictKind.Residential:
                    case DistrictKind.Park:
                        geometry.Top(Grass, piece, kerb, Color.White, 6f);
                        break;
                    case DistrictKind.Parking:
                        geometry.Top(Asphalt, piece, kerb, new Color(0.95f, 0.95f, 0.95f), 8f);
                        break;
                    case DistrictKind.Industrial:
                        geometry.Top(Paving, piece, kerb, new Color(0.80f, 0.80f, 0.78f), 6f);
                        break;
                    case DistrictKind.Plaza when !block.IsWaterfront:
                        geometry.Top(Paving, piece, kerb, new Color(1f, 0.94f, 0.86f), 3f);
                        break;
                    default:
                        geometry.Top(Paving, piece, kerb, Color.White, 4f);
                        break;
                }
                KerbSides(o, piece);
            }
        }
        foreach (var path in city.Paths)
        {
            geometry.At(path.Centre.X, path.Centre.Y);
            geometry.Top(Paving, path, kerb + 0.04f, new Color(1f, 0.93f, 0.80f), 2f);
        }
        // The plateau's faces down to the water on every side; the quay is the southern one.
        var water = city.WaterY - 0.5f;
        var uv = Vector2.Zero;
        for (var x = g.MinX; x < g.MaxX - 0.01f; x += ChunkSize)
        {
            var x1 = MathF.Min(x + ChunkSize, g.MaxX);
            geometry.At((x + x1) * 0.5f, g.MinZ);
            geometry.Quad(Flat, new(x, water, g.MinZ), new(x1, water, g.MinZ), new(x1, kerb, g.MinZ), new(x, kerb, g.MinZ), -Vector3.UnitZ, uv, uv, uv, uv, QuayColour);
            geometry.At((x + x1) * 0.5f, g.MaxZ);
            geometry.Quad(Flat, new(x, water, g.MaxZ), new(x1, water, g.MaxZ), new(x1, kerb, g.MaxZ), new(x, kerb, g.MaxZ), Vector3.UnitZ, uv, uv, uv, uv, QuayColour);
            geometry.Box(Plain, new(x, kerb, g.MaxZ - 0.5f), new(x1, kerb + 1.2f, g.MaxZ), KerbColour);
        }
        for (var z = g.MinZ; z < g.MaxZ - 0.01f; z += ChunkSize)
        {
            var z1 = MathF.Min(z + ChunkSize, g.MaxZ);
            geometry.At(g.MinX, (z + z1) * 0.5f);
            geometry.Quad(Flat, new(g.MinX, water, z), new(g.MinX, water, z1), new(g.MinX, kerb, z1), new(g.MinX, kerb, z), -Vector3.UnitX, uv, uv, uv, uv, QuayColour);
            // Low walls on the land edges (the colliders stand there too).
            geometry.Box(Plain, new(g.MinX, kerb, z), new(g.MinX + 0.5f, kerb + 1.2f, z1), KerbColour);
            geometry.At(g.MaxX, (z + z1) * 0.5f);
            geometry.Quad(Flat, new(g.MaxX, water, z), new(g.MaxX, water, z1), new(g.MaxX, kerb, z1), new(g.MaxX, kerb, z), Vector3.UnitX, uv, uv, uv, uv, QuayColour);
            geometry.Box(Plain, new(g.MaxX - 0.5f, kerb, z), new(g.MaxX, kerb + 1.2f, z1), KerbColour);
        }
    }

    /// <summary>The vertical kerb faces of a ground piece, where the piece's edge is the block's outer edge.</summary>
    private void KerbSides(GroundRect outer, GroundRect piece)
    {
        var uv = Vector2.Zero;
        if (piece.MinZ == outer.MinZ)
        {
            geometry.Quad(Flat, new(piece.MinX, 0, piece.MinZ), new(piece.MaxX, 0, piece.MinZ), new(piece.MaxX, kerb, piece.MinZ), new(piece.MinX, kerb, piece.MinZ), -Vector3.UnitZ, uv, uv, uv, uv, KerbColour);
        }
        if (piece.MaxZ == outer.MaxZ)
        {
            geometry.Quad(Flat, new(piece.MinX, 0, piece.MaxZ), new(piece.MaxX, 0, piece.MaxZ), new(piece.MaxX, kerb, piece.MaxZ), new(piece.MinX, kerb, piece.MaxZ), Vector3.UnitZ, uv, uv, uv, uv, KerbColour);
        }
        if (piece.MinX == outer.MinX)
        {
            geometry.Quad(Flat, new(piece.MinX, 0, piece.MinZ), new(piece.MinX, 0, piece.MaxZ), new(piece.MinX, kerb, piece.MaxZ), new(piece.MinX, kerb, piece.MinZ), -Vector3.UnitX, uv, uv, uv, uv, KerbColour);
        }
        if (piece.MaxX == outer.MaxX)
        {
            geometry.Quad(Flat, new(piece.MaxX, 0, piece.MinZ), new(piece.MaxX, 0, piece.MaxZ), new(piece.MaxX, kerb, piece.MaxZ), new(piece.MaxX, kerb, piece.MinZ), Vector3.UnitX, uv, uv, uv, uv, KerbColour);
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
            geometry.Top(Flat, rect, 0.025f, yellow ? PaintYellow : PaintWhite, 1f);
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
            var y = kerb + 0.03f;
            for (var side = -1; side <= 1; side += 2)
            {
                var c = new Vector2(l.Position.X, l.Position.Z) + new Vector2(along.Y, along.X) * side * 1.4f;
                var r = isBay ? GroundRect.FromCentre(c.X, c.Y, 5f, 0.12f) : GroundRect.FromCentre(c.X, c.Y, 0.12f, 5f);
                geometry.At(r.Centre.X, r.Centre.Y);
                geometry.Top(Flat, r, y, PaintWhite, 1f);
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
