/*
 * Turns a building's data into walls, roof and street-level details, added to the shared geometry.
 * BuildBuilding is the way in: it hands the shop and the subway stations to their own builders,
 * and for the rest picks a storey height, adds awnings or loading docks, then raises walls and
 * roof by the roof kind. Facades draws with the bands of CityTextures, while roofs, docks and
 * canvas use Plain. Roof colours, canvas and shop names vary with the footprint's position, not
 * with a random generator, so a building keeps its look between runs.
 */
using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

internal sealed partial class CityVisuals
{
    private static readonly Color RoofDark = new(0.36f, 0.36f, 0.38f);
    private static readonly Color RoofTile = new(0.58f, 0.30f, 0.24f);
    private static readonly Color RoofSlate = new(0.32f, 0.34f, 0.38f);

    /// <summary>
    /// Storeys are 3.6 m for styles 2 and 3, and 3.2 m for the others except sheds (style 5). A
    /// shed under 6 m is one storey; a taller one gets at least two of roughly 4.5 m: 12 m gives
    /// round(2.67) = 3 storeys of 4 m, and 6 m gives two of 3 m.
    /// </summary>
    private void BuildBuilding(BuildingData b)
    {
        var f = b.Footprint;
        // Comes before the special cases, so the shop and the stations get it as well.
        WallFootBands(f);
        geometry.At(f.Centre.X, f.Centre.Y);
        if (b.Name == CityLandmarks.PhysicalShop)
        {
            BuildShop(b);
            return;
        }
        if (b.Name is not null && b.Name.StartsWith("SubwayStation", StringComparison.Ordinal))
        {
            BuildStation(b);
            return;
        }
        var colour = C(b.Colour);
        var top = b.BaseY + b.Height;
        // Sheds get a storey of loading doors under rows of windows; containers stay one band of doors.
        var floorHeight = b.FacadeStyle is 2 or 3 ? 3.6f : b.FacadeStyle == 5 ? (b.Height < 6f ? b.Height : b.Height / MathF.Max(2f, MathF.Round(b.Height / 4.5f))) : 3.2f;
        if (b.FacadeStyle is 2 or 3)
        {
            // With a 3.6 m storey the canvas meets the wall at 2.88 m; after a drop of 0.4 m and a
            // valance of 0.28 m, 2.2 m stays free for people below.
            Awnings(f, b.BaseY + floorHeight * 0.8f, colour);
        }
        else if (b.FacadeStyle == 5 && b.Height >= 6f)
        {
            LoadingDocks(f, b.BaseY, floorHeight);
        }
        switch (b.Roof)
        {
            // Needs more than 16 m both ways; a smaller stepped building goes to the default case
            // and gets a flat roof with a parapet.
            case RoofKind.Stepped when f.Width > 16f && f.Depth > 16f:
            {
                // The lower block takes 72 per cent of the height, and each block fits its own
                // storeys: 25 m at 3.2 m splits into 18 m with 6 storeys of 3 m and 7 m with 2 of
                // 3.5 m.
                var lower = b.Height * 0.72f;
                Facades(f, b.BaseY, lower, floorHeight, b.FacadeStyle, colour);
                geometry.Top(Plain, f, b.BaseY + lower, RoofDark, 1f);
                var upper = f.Inset(MathF.Min(f.Width, f.Depth) * 0.18f);
                // The upper block stands on a roof, so it uses the upper-floor band from its first
                // storey and has no doors or dark foot.
                Facades(upper, b.BaseY + lower, b.Height - lower, floorHeight, b.FacadeStyle, colour * 1.05f, groundFloor: false);
                geometry.Top(Plain, upper, top, RoofDark, 1f);
                var core = upper.Inset(MathF.Min(upper.Width, upper.Depth) * 0.3f);
                geometry.Box(Plain, new(core.MinX, top, core.MinZ), new(core.MaxX, top + 3.5f, core.MaxZ), new Color(0.55f, 0.56f, 0.58f));
                break;
            }
            case RoofKind.Gable:
            {
                Facades(f, b.BaseY, b.Height, floorHeight, b.FacadeStyle, colour);
                // Comparing with 0 also works for positions below zero, where an odd sum leaves
                // −1: style 0 at MinX −10, MinZ 5 gives −55 and so slate.
                Gable(f, top, (b.FacadeStyle + (int)(f.MinX * 7 + f.MinZ * 3)) % 2 == 0 ? RoofTile : RoofSlate, colour);
                break;
            }
            case RoofKind.Sawtooth:
            {
                Facades(f, b.BaseY, b.Height, floorHeight, b.FacadeStyle, colour);
                Sawtooth(f, top, colour);
                break;
            }
            default:
            {
                Facades(f, b.BaseY, b.Height, floorHeight, b.FacadeStyle, colour);
                geometry.Top(Plain, f, top, RoofDark, 1f);
                if (b.Roof == RoofKind.Parapet || b.Roof == RoofKind.Stepped)
                {
                    Parapet(f, top, colour * 0.9f);
                }
                if (f.Width > 10f && f.Depth > 10f)
                {
                    // A plant room or a water tank breaks up flat roofs.
                    var c = f.Centre;
                    // The box is 2w by 1.4w, so a 20 by 30 m roof gets one of 10 by 7 m.
                    var w = MathF.Min(f.Width, f.Depth) * 0.25f;
                    var offset = ((int)(f.MinX + f.MinZ) % 3 - 1) * w * 0.6f;
                    geometry.Box(Plain, new(c.X - w + offset, top, c.Y - w * 0.7f), new(c.X + w + offset, top + 2.2f, c.Y + w * 0.7f), new Color(0.62f, 0.62f, 0.63f));
                }
                break;
            }
        }
    }

    /// <summary>Four walls of window bays, one quad per floor and side, the ground floor from its own band.</summary>
    private void Facades(GroundRect f, float baseY, float height, float floorHeight, int style, Color colour, bool groundFloor = true)
    {
        // The storey height is only a target: the count is rounded, then the height is shared out
        // so that the last storey ends at the top. 10 m at 3.2 m gives 3 storeys of 3.33 m; a very
        // low wall still gets one.
        var floors = Math.Max(1, (int)MathF.Round(height / floorHeight));
        var fh = height / floors;
        var sides = new (Vector3 A, Vector3 B, Vector3 Normal)[]
        {
            (new(f.MinX, 0, f.MinZ), new(f.MaxX, 0, f.MinZ), -Vector3.UnitZ),
            (new(f.MaxX, 0, f.MinZ), new(f.MaxX, 0, f.MaxZ), Vector3.UnitX),
            (new(f.MaxX, 0, f.MaxZ), new(f.MinX, 0, f.MaxZ), Vector3.UnitZ),
            (new(f.MinX, 0, f.MaxZ), new(f.MinX, 0, f.MinZ), -Vector3.UnitX),
        };
        geometry.Reserve(Facade, floors * 16);
        foreach (var (a, b, n) in sides)
        {
            var length = Vector3.Distance(a, b);
            var bayWidth = style == 5 ? 4f : 3f;
            // A whole number of bays keeps windows from being cut at a corner: 20 m at 3 m gives 7
            // bays of 2.86 m. Awnings and LoadingDocks repeat these widths to line up with the
            // bays, so change them together.
            var bays = Math.Max(1, MathF.Round(length / bayWidth));
            // Sides facing the sun's side read lighter; the shading then does the rest.
            var tint = n.X != 0 ? colour * 0.94f : colour;
            for (var i = 0; i < floors; i++)
            {
                var (v0, v1) = CityTextures.FacadeBand(style, groundFloor && i == 0);
                var y0 = baseY + i * fh;
                var y1 = y0 + fh;
                // The storey on the ground darkens toward its foot, where the wall meets the pavement.
                var foot = groundFloor && i == 0 ? new Vector4(WallFoot, WallFoot, 1f, 1f) : Vector4.One;
                // Lower corners take v1 and upper ones v0, because row 0 of the texture is the
                // top. The parts of foot follow the same corner order, so the first two darken the
                // bottom edge. u runs to the number of bays, which repeats the band once per bay.
                geometry.Quad(Facade, a + new Vector3(0, y0, 0), b + new Vector3(0, y0, 0), b + new Vector3(0, y1, 0), a + new Vector3(0, y1, 0), n,
                    new(0, v1), new(bays, v1), new(bays, v0), new(0, v0), tint, foot);
            }
        }
    }

    /// <summary>
    /// The two walls along x run the full width; the two along z stop 0.35 m short at each end, so
    /// the boxes meet at the corners without overlapping.
    /// </summary>
    private void Parapet(GroundRect f, float top, Color colour)
    {
        const float t = 0.35f;
        const float h = 0.9f;
        geometry.Box(Plain, new(f.MinX, top, f.MinZ), new(f.MaxX, top + h, f.MinZ + t), colour);
        geometry.Box(Plain, new(f.MinX, top, f.MaxZ - t), new(f.MaxX, top + h, f.MaxZ), colour);
        geometry.Box(Plain, new(f.MinX, top, f.MinZ + t), new(f.MinX + t, top + h, f.MaxZ - t), colour);
        geometry.Box(Plain, new(f.MaxX - t, top, f.MinZ + t), new(f.MaxX, top + h, f.MaxZ - t), colour);
    }

    /// <summary>A pitched roof with its ridge along the longer side.</summary>
    private void Gable(GroundRect f, float top, Color roof, Color wall)
    {
        var uv = Vector2.Zero;
        var alongX = f.Width >= f.Depth;
        // CityViewCamera.InsideBuilding uses the same 0.35 to keep the view out of the roof, so
        // the two must change together. An 8 by 12 m footprint rises 2.8 m.
        var rise = MathF.Min(f.Width, f.Depth) * 0.35f;
        var c = f.Centre;
        var ridgeY = top + rise;
        if (alongX)
        {
            Vector3 r0 = new(f.MinX, ridgeY, c.Y), r1 = new(f.MaxX, ridgeY, c.Y);
            var south = Vector3.Normalize(new Vector3(0, f.Depth * 0.5f, -rise));
            var north = Vector3.Normalize(new Vector3(0, f.Depth * 0.5f, rise));
            geometry.Quad(Plain, new(f.MinX, top, f.MinZ), new(f.MaxX, top, f.MinZ), r1, r0, south, uv, uv, uv, uv, roof);
            geometry.Quad(Plain, new(f.MinX, top, f.MaxZ), new(f.MaxX, top, f.MaxZ), r1, r0, north, uv, uv, uv, uv, roof * 0.9f);
            geometry.Triangle(Plain, new(f.MinX, top, f.MinZ), new(f.MinX, top, f.MaxZ), r0, -Vector3.UnitX, uv, uv, uv, wall * 0.9f);
            geometry.Triangle(Plain, new(f.MaxX, top, f.MinZ), new(f.MaxX, top, f.MaxZ), r1, Vector3.UnitX, uv, uv, uv, wall * 0.9f);
        }
        else
        {
            Vector3 r0 = new(c.X, ridgeY, f.MinZ), r1 = new(c.X, ridgeY, f.MaxZ);
            var west = Vector3.Normalize(new Vector3(-rise, f.Width * 0.5f, 0));
            var east = Vector3.Normalize(new Vector3(rise, f.Width * 0.5f, 0));
            geometry.Quad(Plain, new(f.MinX, top, f.MinZ), new(f.MinX, top, f.MaxZ), r1, r0, west, uv, uv, uv, uv, roof * 0.9f);
            geometry.Quad(Plain, new(f.MaxX, top, f.MinZ), new(f.MaxX, top, f.MaxZ), r1, r0, east, uv, uv, uv, uv, roof);
            geometry.Triangle(Plain, new(f.MinX, top, f.MinZ), new(f.MaxX, top, f.MinZ), r0, -Vector3.UnitZ, uv, uv, uv, wall);
            geometry.Triangle(Plain, new(f.MinX, top, f.MaxZ), new(f.MaxX, top, f.MaxZ), r1, Vector3.UnitZ, uv, uv, uv, wall);
        }
    }

    /// <summary>Rows of north-lit teeth across the shorter side of a shed.</summary>
    private void Sawtooth(GroundRect f, float top, Color wall)
    {
        var uv = Vector2.Zero;
        // Teeth are counted along z, with two as the minimum: a depth of 30 m gives 4 teeth of 7.5
        // m.
        var teeth = Math.Max(2, (int)(f.Depth / 7f));
        var step = f.Depth / teeth;
        // CityViewCamera.InsideBuilding allows the same height for this roof; keep the two equal.
        const float rise = 2.4f;
        for (var i = 0; i < teeth; i++)
        {
            var z0 = f.MinZ + i * step;
            var z1 = z0 + step;
            var slope = Vector3.Normalize(new Vector3(0, step, -rise));
            geometry.Quad(Plain, new(f.MinX, top, z0), new(f.MaxX, top, z0), new(f.MaxX, top + rise, z1), new(f.MinX, top + rise, z1), slope, uv, uv, uv, uv, RoofSlate);
            geometry.Quad(Plain, new(f.MinX, top, z1), new(f.MaxX, top, z1), new(f.MaxX, top + rise, z1), new(f.MinX, top + rise, z1), Vector3.UnitZ, uv, uv, uv, uv, new Color(0.42f, 0.52f, 0.60f));
            geometry.Triangle(Plain, new(f.MinX, top, z0), new(f.MinX, top, z1), new(f.MinX, top + rise, z1), -Vector3.UnitX, uv, uv, uv, wall * 0.9f);
            geometry.Triangle(Plain, new(f.MaxX, top, z0), new(f.MaxX, top, z1), new(f.MaxX, top + rise, z1), Vector3.UnitX, uv, uv, uv, wall * 0.9f);
        }
    }

    private static readonly Color[] AwningColours =
    [
        new(0.62f, 0.16f, 0.14f), new(0.16f, 0.36f, 0.26f), new(0.18f, 0.28f, 0.48f), new(0.80f, 0.62f, 0.20f), new(0.35f, 0.33f, 0.32f),
    ];

    /// <summary>
    /// Shop awnings over the ground floor: a canvas sloping out a metre from the wall with a short valance, over
    /// every other pair of bays, drawn from both sides (people walk under them).
    /// </summary>
    private void Awnings(GroundRect f, float y, Color wall)
    {
        // Taken from the footprint; the absolute value keeps the colour and name indexes from
        // going below zero.
        var pick = (int)MathF.Abs(f.MinX * 3f + f.MinZ * 7f);
        var canvas = AwningColours[pick % AwningColours.Length];
        var sides = new (Vector3 A, Vector3 B, Vector3 Out)[]
        {
            (new(f.MinX, 0, f.MinZ), new(f.MaxX, 0, f.MinZ), -Vector3.UnitZ),
            (new(f.MaxX, 0, f.MaxZ), new(f.MinX, 0, f.MaxZ), Vector3.UnitZ),
            (new(f.MinX, 0, f.MaxZ), new(f.MinX, 0, f.MinZ), -Vector3.UnitX),
            (new(f.MaxX, 0, f.MinZ), new(f.MaxX, 0, f.MaxZ), Vector3.UnitX),
        };
        var uv = Vector2.Zero;
        foreach (var (a, b, outward) in sides)
        {
            var length = Vector3.Distance(a, b);
            var bays = Math.Max(1, (int)MathF.Round(length / 3f));
            var bay = length / bays;
            var along = Vector3.Normalize(b - a);
            // Covers bays i and i + 1, then leaves one free, starting after the first bay: 7 bays
            // get awnings over 1–2 and 4–5, counted from 0, while a wall of one or two bays gets
            // none.
            for (var i = 1; i + 1 < bays; i += 3)
            {
                var p0 = a + along * (i * bay + 0.15f) + new Vector3(0, y, 0);
                var p1 = a + along * ((i + 2) * bay - 0.15f) + new Vector3(0, y, 0);
                var drop = new Vector3(0, -0.4f, 0);
                var q0 = p0 + outward * 1.1f + drop;
                var q1 = p1 + outward * 1.1f + drop;
                // The cross product's sign depends on which way the side is walked; turned upward,
                // slope is the top face, and its negative serves the darker underside.
                var slope = Vector3.Normalize(Vector3.Cross(along, q0 - p0));
                if (slope.Y < 0f)
                {
                    slope = -slope;
                }
                geometry.Quad(Plain, p0, p1, q1, q0, slope, uv, uv, uv, uv, canvas);
                geometry.Quad(Plain, p0, p1, q1, q0, -slope, uv, uv, uv, uv, canvas * 0.6f);
                var v = new Vector3(0, -0.28f, 0);
                geometry.Quad(Plain, q0, q1, q1 + v, q0 + v, outward, uv, uv, uv, uv, canvas * 0.85f);
                geometry.Quad(Plain, q0, q1, q1 + v, q0 + v, -outward, uv, uv, uv, uv, canvas * 0.5f);
                var shop = ShopNames[(pick + i * 7 + (int)MathF.Abs(p0.X + p0.Z)) % ShopNames.Length];
                SignText(shop, (q0 + q1) * 0.5f + v * 0.5f, outward, 0.2f, Vector3.Distance(q0, q1) * 0.8f, new Color(1f, 0.97f, 0.9f));
            }
        }
    }

    /// <summary>Raised loading docks with a canopy in front of some of a shed's loading doors, on its long sides.</summary>
    private void LoadingDocks(GroundRect f, float baseY, float floorHeight)
    {
        var concrete = new Color(0.62f, 0.61f, 0.58f);
        var canopy = new Color(0.30f, 0.32f, 0.34f);
        var alongX = f.Width >= f.Depth;
        var length = alongX ? f.Width : f.Depth;
        // Bays match the 4 m of style 5 in Facades, which puts each dock in the middle of a
        // painted door.
        var bays = Math.Max(1, (int)MathF.Round(length / 4f));
        var bay = length / bays;
        for (var side = 0; side < 2; side++)
        {
            // The second side starts one bay later, so docks do not stand opposite each other:
            // with 6 bays they are at 0 and 3, then at 1 and 4. A single bay gets a dock on the
            // first side only.
            for (var i = side; i < bays; i += 3)
            {
                var c = (alongX ? f.MinX : f.MinZ) + (i + 0.5f) * bay;
                var top = baseY + 1.1f;
                var roof = baseY + floorHeight * 0.8f;
                if (alongX)
                {
                    // The lower z comes first on either side, since Box is given its low corner
                    // and then its high one. The canopy reaches 0.6 m further out than the dock.
                    var (z0, z1) = side == 0 ? (f.MinZ - 1.6f, f.MinZ) : (f.MaxZ, f.MaxZ + 1.6f);
                    geometry.Box(Plain, new(c - 1.5f, baseY, z0), new(c + 1.5f, top, z1), concrete);
                    var (cz0, cz1) = side == 0 ? (f.MinZ - 2.2f, f.MinZ) : (f.MaxZ, f.MaxZ + 2.2f);
                    geometry.Box(Plain, new(c - 1.9f, roof, cz0), new(c + 1.9f, roof + 0.15f, cz1), canopy);
                }
                else
                {
                    var (x0, x1) = side == 0 ? (f.MinX - 1.6f, f.MinX) : (f.MaxX, f.MaxX + 1.6f);
                    geometry.Box(Plain, new(x0, baseY, c - 1.5f), new(x1, top, c + 1.5f), concrete);
                    var (cx0, cx1) = side == 0 ? (f.MinX - 2.2f, f.MinX) : (f.MaxX, f.MaxX + 2.2f);
                    geometry.Box(Plain, new(cx0, roof, c - 1.9f), new(cx1, roof + 0.15f, c + 1.9f), canopy);
                }
            }
        }
    }
}
