using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Contact darkening baked into the merged geometry: the foot of every wall, a band of ground along it, and a soft
/// patch under trees, bushes, benches and bins. The patches are drawn in the material of the ground beneath, in
/// its chunk, so they cost no draw call of their own; the shader applies them only while ambient occlusion is on.
/// </summary>
internal sealed partial class CityVisuals
{
    /// <summary>Ambient light left at the foot of a wall (1 is open ground).</summary>
    private const float WallFoot = 0.5f;

    /// <summary>How far the darkening reaches out from a wall over the ground, metres.</summary>
    private const float WallBand = 1.4f;

    /// <summary>Height of a patch over the ground it darkens: clear of its depth at 150 m, too little to see.</summary>
    private const float PatchLift = 0.015f;

    private readonly record struct Surface(int Material, Color Tint, float UvMetres, float Y, GroundRect Extent);

    private Surface PathSurface => new(Paving, new Color(1f, 0.93f, 0.80f), 2f, kerb + 0.04f, default);

    /// <summary>The ground a lot is paved or planted with.</summary>
    private Surface LotSurface(BlockData block) => block.Kind switch
    {
        DistrictKind.Residential or DistrictKind.Park => new(Grass, Color.White, 6f, kerb, block.Lot),
        DistrictKind.Parking => new(Asphalt, new Color(0.95f, 0.95f, 0.95f), 8f, kerb, block.Lot),
        DistrictKind.Industrial => new(Paving, new Color(0.80f, 0.80f, 0.78f), 6f, kerb, block.Lot),
        DistrictKind.Plaza when !block.IsWaterfront => new(Paving, new Color(1f, 0.94f, 0.86f), 3f, kerb, block.Lot),
        _ => new(Paving, Color.White, 4f, kerb, block.Lot),
    };

    /// <summary>The surface at (x, z): a park path, a lot or a sidewalk; null on the road or off the island.</summary>
    private Surface? SurfaceAt(float x, float z)
    {
        foreach (var path in city.Paths)
        {
            if (path.Contains(x, z))
            {
                return PathSurface with { Extent = path };
            }
        }
        foreach (var block in city.Blocks)
        {
            if (block.Lot.Contains(x, z))
            {
                return LotSurface(block);
            }
            if (block.Outer.Contains(x, z))
            {
                return new Surface(Paving, Color.White, 4f, kerb, block.Outer);
            }
        }
        return null;
    }

    /// <summary>A darkened band on the ground along each side of a building's footprint.</summary>
    private void WallFootBands(GroundRect f)
    {
        var uv = Vector2.Zero;
        var sides = new (GroundRect Band, Vector2 Probe, bool InnerAtMin, bool AlongX)[]
        {
            (new(f.MinX, f.MinZ - WallBand, f.MaxX, f.MinZ), new(f.Centre.X, f.MinZ - 0.3f), false, true),
            (new(f.MinX, f.MaxZ, f.MaxX, f.MaxZ + WallBand), new(f.Centre.X, f.MaxZ + 0.3f), true, true),
            (new(f.MinX - WallBand, f.MinZ, f.MinX, f.MaxZ), new(f.MinX - 0.3f, f.Centre.Y), false, false),
            (new(f.MaxX, f.MinZ, f.MaxX + WallBand, f.MaxZ), new(f.MaxX + 0.3f, f.Centre.Y), true, false),
        };
        foreach (var (band, probe, innerAtMin, alongX) in sides)
        {
            if (SurfaceAt(probe.X, probe.Y) is not { } s)
            {
                continue;
            }
            var e = s.Extent;
            var r = new GroundRect(MathF.Max(band.MinX, e.MinX), MathF.Max(band.MinZ, e.MinZ), MathF.Min(band.MaxX, e.MaxX), MathF.Min(band.MaxZ, e.MaxZ));
            if (r.IsEmpty)
            {
                continue;
            }
            var y = s.Y + PatchLift;
            Vector2 Uv(float x, float z) => new(x / s.UvMetres, z / s.UvMetres);
            // Corners run min-min, min-max, max-max, max-min; the wall side gets the darkening.
            float A(float x, float z) => alongX
                ? (innerAtMin ? z <= r.MinZ + 0.01f : z >= r.MaxZ - 0.01f) ? WallFoot : 1f
                : (innerAtMin ? x <= r.MinX + 0.01f : x >= r.MaxX - 0.01f) ? WallFoot : 1f;
            geometry.At(r.Centre.X, r.Centre.Y);
            geometry.Quad(s.Material, new(r.MinX, y, r.MinZ), new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MinZ), Vector3.UnitY,
                Uv(r.MinX, r.MinZ), Uv(r.MinX, r.MaxZ), Uv(r.MaxX, r.MaxZ), Uv(r.MaxX, r.MinZ), s.Tint,
                new Vector4(A(r.MinX, r.MinZ), A(r.MinX, r.MaxZ), A(r.MaxX, r.MaxZ), A(r.MaxX, r.MinZ)));
        }
    }

    /// <summary>The soft patch of shade under a piece of furniture, or nothing for the thin ones.</summary>
    private void ContactPatch(PropData p)
    {
        var (radius, centre) = p.Kind switch
        {
            PropKind.Tree => (2.4f * p.Scale, 0.45f),
            PropKind.Bush => (1.3f * p.Scale, 0.55f),
            PropKind.Bench => (1.25f, 0.55f),
            PropKind.Bin => (0.6f, 0.5f),
            PropKind.Hydrant => (0.45f, 0.6f),
            _ => (0f, 1f),
        };
        if (radius <= 0f || SurfaceAt(p.Position.X, p.Position.Z) is not { } s)
        {
            return;
        }
        geometry.At(p.Position.X, p.Position.Z);
        geometry.Blob(s.Material, new Vector2(p.Position.X, p.Position.Z), radius, s.Y + PatchLift, s.Tint, s.UvMetres, centre);
    }
}
