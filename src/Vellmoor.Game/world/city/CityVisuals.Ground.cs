/*
 * Builds the city's flat base: roads, sidewalks, lots, paths, painted lines, the plateau's outer
 * faces and the sea. BuildGround tiles the land so that roads, sidewalk rings and lots meet edge
 * to edge, with roads at height 0 and blocks at kerb height; it passes long rectangles through
 * Split and hands each block piece to KerbSides for its vertical faces. BuildMarkings lays paint a
 * few centimetres above those surfaces and calls ParkingBays for the parking lots. These all write
 * into the shared geometry, while BuildWater makes its own mesh and renderer. Rectangles come from
 * the city data, whose x, z plane is the ground.
 */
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
            // These streets run unbroken along z, so they own the junction squares and the
            // crossing streets must leave them out.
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
            // The appended null stands for the end of the street, so the stretch after the last
            // crossing is drawn by the same body. The crossings must come in ascending x, since x0
            // only moves forward from one to the next.
            foreach (var cross in city.StreetsX.Append(null))
            {
                // A street from x = 0 to 100 crossed at 50 by a road of half width 5 gives 0 to
                // 45, then, on the null pass, 55 to 100.
                var x1 = cross is null ? street.End : cross.Centre - cross.HalfWidth;
                // A street that starts at or inside a crossing leaves an empty or negative
                // stretch, which is skipped; the centimetre also drops slivers left by rounding.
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
            // Up to four strips between the block's edge and its lot. The two z strips take the
            // full width with the corners, and the x strips span only the lot's depth, so no
            // corner is covered twice. A side where the lot reaches the block's edge gets no
            // strip.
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
                    // The block's rectangle is passed, not the strip's, so the inner edge against
                    // the lot and the cuts between pieces get no kerb face.
                    KerbSides(o, piece);
                }
            }
            var surface = LotSurface(block);
            foreach (var piece in Split(lot, 100f))
            {
                geometry.At(piece.Centre.X, piece.Centre.Y);
                geometry.Top(surface.Material, piece, surface.Y, surface.Tint, surface.UvMetres);
                // Does something only where the lot itself reaches the block's edge; with no
                // sidewalk strip there, the lot's piece has to carry the kerb.
                KerbSides(o, piece);
            }
        }
        foreach (var path in city.Paths)
        {
            // Paths lie over their lot instead of being cut out of it, which is why their surface
            // sits 4 cm above kerb height.
            geometry.At(path.Centre.X, path.Centre.Y);
            geometry.Top(Paving, path, PathSurface.Y, PathSurface.Tint, PathSurface.UvMetres);
        }
        // The plateau's faces down to the water on every side; the quay is the southern one.
        var water = city.WaterY - 0.5f;
        var uv = Vector2.Zero;
        // Walks the two long sides in chunk-sized steps, the last one shortened to end on the
        // edge. Stopping a centimetre early keeps rounding from adding a sliver. The faces start
        // half a metre below the water level, so no gap shows at the waterline.
        for (var x = g.MinX; x < g.MaxX - 0.01f; x += ChunkSize)
        {
            var x1 = MathF.Min(x + ChunkSize, g.MaxX);
            geometry.At((x + x1) * 0.5f, g.MinZ);
            // The quay: a stone wall in courses down to the water, under a coping that overhangs it.
            geometry.Quad(Paving, new(x, water, g.MinZ), new(x1, water, g.MinZ), new(x1, kerb - 0.12f, g.MinZ), new(x, kerb - 0.12f, g.MinZ), -Vector3.UnitZ,
                new(x / 2.5f, water / 1.2f), new(x1 / 2.5f, water / 1.2f), new(x1 / 2.5f, kerb / 1.2f), new(x / 2.5f, kerb / 1.2f), QuayColour * 1.15f,
                new Vector4(0.55f, 0.55f, 1f, 1f));
            // Covers the wall's top edge, which stops 12 cm below kerb height: the coping runs
            // from there to 6 cm above it, 18 cm out over the water and 45 cm inland.
            geometry.Box(Plain, new(x, kerb - 0.12f, g.MinZ - 0.18f), new(x1, kerb + 0.06f, g.MinZ + 0.45f), KerbColour * 0.95f);
            geometry.At((x + x1) * 0.5f, g.MaxZ);
            geometry.Quad(Flat, new(x, water, g.MaxZ), new(x1, water, g.MaxZ), new(x1, kerb, g.MaxZ), new(x, kerb, g.MaxZ), Vector3.UnitZ, uv, uv, uv, uv, QuayColour);
            // This side gets a 1.2 m wall standing inside the edge; the quay side has only its low
            // coping, which leaves the view to the water open.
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
        // The edge tests below use exact equality. That holds because the strips copy the block's
        // own coordinates and Split passes outer edges through unchanged; computing either by
        // arithmetic could make kerb faces vanish. A corner piece matches two edges and gets two
        // faces.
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

    /// <summary>
    /// Cuts a rectangle into a grid of equal pieces, none longer than max on either axis beyond
    /// rounding. Pieces are yielded lazily, column by column along x.
    /// </summary>
    private static IEnumerable<GroundRect> Split(GroundRect r, float max)
    {
        // A width of 250 with max 100 gives 3 pieces of about 83.3, not two of 100 and a rest. The
        // floor of 1 keeps a rectangle of zero width as one piece.
        var nx = Math.Max(1, (int)MathF.Ceiling(r.Width / max));
        var nz = Math.Max(1, (int)MathF.Ceiling(r.Depth / max));
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                // Outer edges are taken from the rectangle itself and inner ones computed, so the
                // grid ends exactly on the source edges, as KerbSides needs. Neighbours use the
                // same formula for their common edge, so they meet.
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
            // Road paint is lifted 2.5 cm off the asphalt at height 0 so the two don't share a
            // plane.
            geometry.Top(Flat, rect, 0.025f, yellow ? PaintYellow : PaintWhite, 1f);
        }
        ParkingBays();
        // Bay and parking lines on the raised lots.
        foreach (var l in city.Landmarks)
        {
            // Bays are told by their name and spots by the folder in their path; a landmark that
            // matches both is treated as a bay.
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
                // Swapping the components of along turns it sideways: a bay along x has (1, 0), so
                // its lines sit 1.4 m either side in z, 2.8 m apart between centres.
                var c = new Vector2(l.Position.X, l.Position.Z) + new Vector2(along.Y, along.X) * side * 1.4f;
                var r = isBay ? GroundRect.FromCentre(c.X, c.Y, 5f, 0.12f) : GroundRect.FromCentre(c.X, c.Y, 0.12f, 5f);
                geometry.At(r.Centre.X, r.Centre.Y);
                geometry.Top(Flat, r, y, PaintWhite, 1f);
            }
        }
    }

    /// <summary>
    /// The sea: a wide plane round the island and, along every shore, a strip whose occlusion falls to zero at the
    /// wall, which the water shader turns into foam lapping at the quay.
    /// </summary>
    private void BuildWater(Transform root)
    {
        // Receives no shadows, so the city casts none on the sea.
        var material = new Material("Water", new Color(0.16f, 0.33f, 0.42f), ShaderKind.Water) { ReceiveShadows = false };
        var g = city.Ground;
        var y = city.WaterY;
        // Half the side of the sea, measured from the world origin: the plane spans 6 km, and the
        // island with its foam must fit inside.
        const float size = 3000f;
        const float foam = 7f;
        var positions = new List<Vector3>();
        var occlusion = new List<float>();
        var indices = new List<ushort>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float ab, float cd)
        {
            // Taken before the four corners are added, so the indices point at this quad's own
            // vertices. The eight quads below make 32 vertices, well within 16-bit indices.
            var i = (ushort)positions.Count;
            positions.AddRange([a, b, c, d]);
            occlusion.AddRange([ab, ab, cd, cd]);
            // Wound clockwise seen from above, as every upward face of the city.
            var flip = Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitY) < 0f;
            // Both orders split the quad along a to c; the flipped one only reverses the winding.
            // Callers may therefore list corners either way round, as long as a and b share one
            // occlusion value and c and d the other.
            indices.AddRange(flip ? [i, (ushort)(i + 2), (ushort)(i + 1), i, (ushort)(i + 3), (ushort)(i + 2)] : [i, (ushort)(i + 1), (ushort)(i + 2), i, (ushort)(i + 2), (ushort)(i + 3)]);
        }
        var o = new GroundRect(g.MinX - foam, g.MinZ - foam, g.MaxX + foam, g.MaxZ + foam);
        // Foam strips: wall edge (occlusion 0) to the open water (1), corners mitred.
        Quad(new(g.MinX, y, g.MinZ), new(g.MaxX, y, g.MinZ), new(o.MaxX, y, o.MinZ), new(o.MinX, y, o.MinZ), 0f, 1f);
        // Neighbouring strips share the slanted edge from the island's corner to the outer corner,
        // so they neither overlap nor leave a gap, and the foam runs unbroken round it.
        Quad(new(g.MaxX, y, g.MaxZ), new(g.MinX, y, g.MaxZ), new(o.MinX, y, o.MaxZ), new(o.MaxX, y, o.MaxZ), 0f, 1f);
        Quad(new(g.MinX, y, g.MaxZ), new(g.MinX, y, g.MinZ), new(o.MinX, y, o.MinZ), new(o.MinX, y, o.MaxZ), 0f, 1f);
        Quad(new(g.MaxX, y, g.MinZ), new(g.MaxX, y, g.MaxZ), new(o.MaxX, y, o.MaxZ), new(o.MaxX, y, o.MinZ), 0f, 1f);
        // Open water round the strips, in four slabs so nothing lies under the island.
        Quad(new(-size, y, -size), new(size, y, -size), new(size, y, o.MinZ), new(-size, y, o.MinZ), 1f, 1f);
        // The first two slabs take the full width, corners included; the next two fill only the
        // depth between them.
        Quad(new(-size, y, o.MaxZ), new(size, y, o.MaxZ), new(size, y, size), new(-size, y, size), 1f, 1f);
        Quad(new(-size, y, o.MinZ), new(o.MinX, y, o.MinZ), new(o.MinX, y, o.MaxZ), new(-size, y, o.MaxZ), 1f, 1f);
        Quad(new(o.MaxX, y, o.MinZ), new(size, y, o.MinZ), new(size, y, o.MaxZ), new(o.MaxX, y, o.MaxZ), 1f, 1f);
        // The texture coordinates stay zero at all vertices, so the occlusion is what varies
        // across the surface besides position.
        var mesh = new Mesh("Water", [.. positions], [.. positions.Select(_ => Vector3.UnitY)], new Vector2[positions.Count], [.. indices])
        {
            Occlusion = [.. occlusion],
        };
        AddRenderer(new SceneObject("Water", root).Transform, "Water surface", mesh, material, false);
    }

    /// <summary>
    /// Every parking lot painted in rows of bays, 2.6 m by 5 m, back to back between 6.5 m aisles, clear of the
    /// lamps along its ends.
    /// </summary>
    private void ParkingBays()
    {
        const float bayWidth = 2.6f;
        const float bayDepth = 5f;
        const float aisle = 6.5f;
        const float line = 0.12f;
        var y = kerb + 0.025f;
        foreach (var block in city.Blocks.Where(b => b.Kind == DistrictKind.Parking))
        {
            // The inset keeps the paint off the lot's edge; aisles and rows are measured from this
            // smaller rectangle.
            var lot = block.Lot.Inset(4f);
            // Along z: aisle, two rows back to back, aisle, ...
            for (var z = lot.MinZ + aisle; z + 2f * bayDepth <= lot.MaxZ - aisle + 0.01f; z += 2f * bayDepth + aisle)
            {
                // Each step of the outer loop needs 10 m for two rows and 6.5 m of aisle on both
                // sides, so an inset lot under 23 m deep gets none. At 40 m deep, pairs start at
                // 6.5 and 23; a third at 39.5 would not fit.
                for (var row = 0; row < 2; row++)
                {
                    var z0 = z + row * bayDepth;
                    // Includes both ends, because n bays need n + 1 lines. A width of 10 m gives
                    // lines at 0, 2.6, 5.2 and 7.8; the remainder gets no further divider.
                    for (var x = lot.MinX; x <= lot.MaxX + 0.01f; x += bayWidth)
                    {
                        var r = new GroundRect(x - line * 0.5f, z0, x + line * 0.5f, z0 + bayDepth);
                        geometry.At(r.Centre.X, r.Centre.Y);
                        geometry.Top(Flat, r, y, PaintWhite, 1f);
                    }
                    // The line closing each row toward its aisle.
                    var endZ = row == 0 ? z0 : z0 + bayDepth - line;
                    // The first row is closed at its low z edge and the second at its high one, so
                    // no line is drawn where the two rows meet.
                    var end = new GroundRect(lot.MinX, endZ, lot.MaxX, endZ + line);
                    geometry.At(end.Centre.X, end.Centre.Y);
                    geometry.Top(Flat, end, y, PaintWhite, 1f);
                }
            }
        }
    }
}
