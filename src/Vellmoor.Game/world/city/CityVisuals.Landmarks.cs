/*
 * Builds the city's one-off places: the starting bench, the mission stand, plaza fountains,
 * customization stages, the shop and the stations. Positions come from named landmarks or building
 * data. Fixed masonry goes into the shared merged geometry in world coordinates, while pieces
 * built from unit shapes are placed by size, offset and yaw into the batches of landmarkProps.
 * BuildLandmarks drives Fountain and Stage. BuildShopSign works differently, adding renderers to
 * scene objects that must already exist under the root it is given.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

internal sealed partial class CityVisuals
{
    private void BuildLandmarks()
    {
        var bench = city.Landmark(CityLandmarks.StartingBench);
        // The landmark lies 0.45 m above the point the bench stands on, so the height is taken off
        // before the bench is placed.
        var benchFoot = bench.Position - new Vector3(0, 0.45f, 0);
        Bench(PropsAt(landmarkProps, benchFoot), benchFoot, bench.YawDegrees, detailed: true);

        var npc = city.Landmark(CityLandmarks.MissionNPC);
        var b = PropsAt(landmarkProps, npc.Position);
        b.Append(Post, Place(new(3.2f, 0.2f, 3.2f), new(0, 0.1f, 0), npc.Position, npc.YawDegrees), new Color(0.85f, 0.62f, 0.20f));
        // Its centre is at 0.7 because the 1 m block stands on the 0.2 m base: 0.2 plus half its
        // height. The offset is local, so it turns with the landmark's yaw.
        b.Append(Unit, Place(new(1.4f, 1f, 0.6f), new(0, 0.7f, 1.1f), npc.Position, npc.YawDegrees), new Color(0.45f, 0.30f, 0.18f));

        // Waterfront plazas are left without a fountain.
        foreach (var block in city.Blocks.Where(x => x.Kind == DistrictKind.Plaza && !x.IsWaterfront))
        {
            Fountain(block.Lot.Centre);
        }
        Stage(city.Landmark(CityLandmarks.CharacterCustomizationStage).Position, 3f, new Color(0.82f, 0.80f, 0.86f));
        Stage(city.Landmark(CityLandmarks.CarCustomizationStage).Position, 5.5f, new Color(0.35f, 0.38f, 0.44f));
    }

    private void Fountain(Vector2 c)
    {
        var stone = new Color(0.78f, 0.76f, 0.72f);
        var y = kerb;
        geometry.At(c.X, c.Y);
        // The basin is a 10 m square with walls 0.6 m thick. The first two walls take the corners
        // and the other two fit between them, so no faces coincide.
        geometry.Box(Plain, new(c.X - 5f, y, c.Y - 5f), new(c.X + 5f, y + 0.7f, c.Y - 4.4f), stone);
        geometry.Box(Plain, new(c.X - 5f, y, c.Y + 4.4f), new(c.X + 5f, y + 0.7f, c.Y + 5f), stone);
        geometry.Box(Plain, new(c.X - 5f, y, c.Y - 4.4f), new(c.X - 4.4f, y + 0.7f, c.Y + 4.4f), stone);
        geometry.Box(Plain, new(c.X + 4.4f, y, c.Y - 4.4f), new(c.X + 5f, y + 0.7f, c.Y + 4.4f), stone);
        // The water fills the inside of the walls and lies 0.2 m below their 0.7 m rim.
        geometry.Top(Flat, new GroundRect(c.X - 4.4f, c.Y - 4.4f, c.X + 4.4f, c.Y + 4.4f), y + 0.5f, new Color(0.30f, 0.55f, 0.70f), 1f);
        geometry.Box(Plain, new(c.X - 0.6f, y, c.Y - 0.6f), new(c.X + 0.6f, y + 2.6f, c.Y + 0.6f), stone);
        geometry.Box(Plain, new(c.X - 1.6f, y + 2.6f, c.Y - 1.6f), new(c.X + 1.6f, y + 2.9f, c.Y + 1.6f), stone);
    }

    /// <summary>
    /// Scales a round base, a square floor and a backdrop from one radius. Nothing is rotated, so
    /// the backdrop is on the +z side of each stage.
    /// </summary>
    private void Stage(Vector3 p, float radius, Color colour)
    {
        var b = PropsAt(landmarkProps, p);
        b.Append(Post, Place(new(radius * 2f, 0.2f, radius * 2f), new(0, 0.1f, 0), p, 0f), colour);
        // Centred 5 cm down, the 0.1 m slab has its top level with p. For radius 3 it is 12 m
        // square, and the backdrop at 4.8 m stays inside its 6 m edge.
        b.Append(Unit, Place(new(radius * 4f, 0.1f, radius * 4f), new(0, -0.05f, 0), p, 0f), colour * 0.7f);
        b.Append(Unit, Place(new(radius * 4f, 6f, 0.3f), new(0, 3f, radius * 1.6f), p, 0f), colour * 0.85f);
    }

    /// <summary>The shop: walls round a door and a front window, a roof, shelves, the car stand and the wardrobe.</summary>
    private void BuildShop(BuildingData shop)
    {
        var f = shop.Footprint;
        var y0 = shop.BaseY;
        var h = shop.Height;
        var wall = C(shop.Colour);
        var cz = f.Centre.Y;
        const float t = 0.4f;
        const float door = 3.2f;
        // Three solid walls close the shop; the side at MinX is the front and is put together from
        // parts below.
        geometry.Box(Plain, new(f.MinX, y0, f.MinZ), new(f.MaxX, y0 + h, f.MinZ + t), wall);
        geometry.Box(Plain, new(f.MinX, y0, f.MaxZ - t), new(f.MaxX, y0 + h, f.MaxZ), wall);
        geometry.Box(Plain, new(f.MaxX - t, y0, f.MinZ), new(f.MaxX, y0 + h, f.MaxZ), wall);
        // The front: a kerb-high sill, a window band either side of the door, a lintel above.
        var glass = new Color(0.35f, 0.48f, 0.58f);
        // The two stretches beside the door. For a footprint from z = 0 to 20 they are 0 to 8.4
        // and 11.6 to 20, leaving a 3.2 m gap. The footprint must be deeper than the door, or the
        // stretches turn inside out.
        foreach (var (z0, z1) in new[] { (f.MinZ, cz - door * 0.5f), (cz + door * 0.5f, f.MaxZ) })
        {
            geometry.Box(Plain, new(f.MinX, y0, z0), new(f.MinX + t, y0 + 0.8f, z1), wall * 0.85f);
            // The pane is 0.1 m thick and set back inside the 0.4 m wall, from the top of the sill
            // to the underside of the lintel.
            geometry.Box(Plain, new(f.MinX + 0.15f, y0 + 0.8f, z0), new(f.MinX + 0.25f, y0 + 3.4f, z1), glass);
        }
        // Runs the whole front, so it also closes the wall over the door and fixes the opening's
        // height at 3.4 m.
        geometry.Box(Plain, new(f.MinX, y0 + 3.4f, f.MinZ), new(f.MinX + t, y0 + h, f.MaxZ), wall);
        geometry.Box(Plain, new(f.MinX, y0 + h - 0.4f, f.MinZ), new(f.MaxX, y0 + h, f.MaxZ), RoofDark);
        // The floor stops at the inner wall faces and is raised 2 cm above the shop's base level.
        geometry.Top(Paving, f.Inset(t), y0 + 0.02f, new Color(0.85f, 0.82f, 0.78f), 1.5f);
        Parapet(f, y0 + h, wall * 0.9f);
        // The sign's backboard above the door; its light segments are separate renderers.
        geometry.Box(Plain, new(f.MinX - 0.35f, y0 + 4.1f, cz - 3.6f), new(f.MinX - 0.05f, y0 + 5.1f, cz + 3.6f), new Color(0.16f, 0.16f, 0.2f));

        var shelf = new Color(0.50f, 0.36f, 0.24f);
        // Both counters start at a side wall's inner face and are 1 m high, the height the goods
        // below are set on.
        geometry.Box(Plain, new(f.MinX + 2f, y0, f.MaxZ - 1.2f), new(f.MaxX - 2f, y0 + 1f, f.MaxZ - t), shelf);
        geometry.Box(Plain, new(f.MinX + 2f, y0, f.MinZ + t), new(f.MaxX - 2f, y0 + 1f, f.MinZ + 1.2f), shelf);
        var items = new (string Name, Color Colour, Vector3 Size)[]
        {
            (CityLandmarks.ShopItemBaseballBat, new Color(0.70f, 0.52f, 0.30f), new(0.9f, 0.12f, 0.12f)),
            (CityLandmarks.ShopItemMP40, new Color(0.15f, 0.15f, 0.17f), new(0.8f, 0.25f, 0.1f)),
            (CityLandmarks.ShopItemAmmo, new Color(0.40f, 0.45f, 0.25f), new(0.5f, 0.3f, 0.35f)),
            (CityLandmarks.ShopItemGrenade, new Color(0.25f, 0.40f, 0.22f), new(0.3f, 0.3f, 0.3f)),
        };
        foreach (var (name, colour, size) in items)
        {
            var l = city.Landmark($"{CityLandmarks.PhysicalShop}/{name}");
            // Only x and z come from the landmark; the height is the counter's top, so goods rest
            // on it whatever height the landmark has. Moving a landmark off the counters would
            // leave its item floating.
            var foot = new Vector3(l.Position.X, y0 + 1f, l.Position.Z);
            geometry.Box(Plain, foot - new Vector3(size.X * 0.5f, 0, size.Z * 0.5f), foot + new Vector3(size.X * 0.5f, size.Y, size.Z * 0.5f), colour);
        }
        var stand = city.Landmark($"{CityLandmarks.PhysicalShop}/{CityLandmarks.ShopItemCar}");
        // Set on the shop's floor level instead of the landmark's height; the 0.5 offset is half
        // the stand's 1 m.
        PropsAt(landmarkProps, stand.Position).Append(Post, Place(new(2.2f, 1f, 2.2f), new(0, 0.5f, 0), stand.Position with { Y = y0 }, 0f), new Color(0.85f, 0.20f, 0.18f));
        var wardrobe = city.Landmark($"{CityLandmarks.PhysicalShop}/{CityLandmarks.Wardrobe}");
        var w = wardrobe.Position;
        // The cabinet starts 0.2 m behind its landmark in x, and the pale panel below fills the
        // 0.1 m before it, on the side facing the shop front.
        geometry.Box(Plain, new(w.X + 0.2f, y0, w.Z - 1.2f), new(w.X + 1.0f, y0 + 2.4f, w.Z + 1.2f), new Color(0.35f, 0.25f, 0.45f));
        geometry.Box(Plain, new(w.X + 0.1f, y0 + 0.4f, w.Z - 0.5f), new(w.X + 0.2f, y0 + 2.1f, w.Z + 0.5f), new Color(0.75f, 0.85f, 0.9f));
    }

    /// <summary>A station pavilion: a block over the stairs at the back, a canopy on two posts, a sign.</summary>
    private void BuildStation(BuildingData station)
    {
        var f = station.Footprint;
        var y0 = station.BaseY;
        var colour = C(station.Colour);
        // The building's name has to equal a landmark's path; First throws if none matches.
        var landmark = city.Landmarks.First(l => l.Path == station.Name);
        // A yaw of exactly 0 puts the open front at MaxZ; any other value puts it at MinZ. All
        // depth choices below follow from this flag.
        var frontNorth = landmark.YawDegrees == 0f;
        // The rear 2 m become the solid block, and the stairs later take the rest. With yaw 0 and
        // a footprint from z = 0 to 8, the block is 0 to 2, the stairs 2 to 8 and the posts are
        // centred on 7.7.
        var back = frontNorth ? f with { MaxZ = f.MinZ + 2f } : f with { MinZ = f.MaxZ - 2f };
        geometry.Box(Plain, new(back.MinX, y0, back.MinZ), new(back.MaxX, y0 + station.Height, back.MaxZ), colour);
        geometry.Box(Plain, new(f.MinX - 0.3f, y0 + station.Height, f.MinZ - 0.3f), new(f.MaxX + 0.3f, y0 + station.Height + 0.3f, f.MaxZ + 0.3f), colour * 0.8f);
        var frontZ = frontNorth ? f.MaxZ - 0.3f : f.MinZ + 0.3f;
        geometry.Box(Plain, new(f.MinX, y0, frontZ - 0.15f), new(f.MinX + 0.3f, y0 + station.Height, frontZ + 0.15f), colour * 0.8f);
        geometry.Box(Plain, new(f.MaxX - 0.3f, y0, frontZ - 0.15f), new(f.MaxX, y0 + station.Height, frontZ + 0.15f), colour * 0.8f);
        // The stairs going down, seen through the open front.
        var stairs = frontNorth ? f with { MinZ = f.MinZ + 2f } : f with { MaxZ = f.MaxZ - 2f };
        // The stairwell is only a dark rectangle 4 cm above the base; no hole is cut in the
        // ground.
        geometry.Top(Flat, stairs.Inset(0.4f), y0 + 0.04f, new Color(0.15f, 0.15f, 0.17f), 1f);
        var sign = new Vector3(f.MaxX + 0.6f, y0, frontZ);
        var b = PropsAt(landmarkProps, sign);
        b.Append(Pole, Place(new(1f, 3.4f, 1f), new(0, 1.7f, 0), sign, 0f), Metal);
        // The box spans 3.15 to 4.05 m above the foot, so both text lines, at 3.72 and 3.33, fall
        // on it. Changing its size means changing them too.
        b.Append(Unit, Place(new(0.9f, 0.9f, 0.9f), new(0, 3.6f, 0), sign, 0f), new Color(0.15f, 0.35f, 0.80f));
        // "地铁" over the station's own name, on both faces, so a rider can tell the stations apart from the street.
        var face = sign + new Vector3(0f, 3.72f, 0f);
        var nameLine = sign + new Vector3(0f, 3.33f, 0f);
        var name = StationSignName(station.Name ?? string.Empty);
        // Pushing the text 0.45 m along the normal, half the box's depth, brings it from the
        // pole's axis to the face.
        foreach (var normal in new[] { Vector3.UnitZ, -Vector3.UnitZ })
        {
            SignText(SubwaySignText, face + normal * 0.45f, normal, 0.3f, 0.8f, Color.White);
            SignText(name, nameLine + normal * 0.45f, normal, 0.13f, 0.8f, Color.White);
        }
    }

    /// <summary>The shop sign's light segments: one renderer each, so the running light can swap their materials.</summary>
    private void BuildShopSign(Transform root)
    {
        // Material and mesh are shared by all segments. Give a single segment another material to
        // change it; editing this one would recolour each segment still using it.
        var material = new Material("ShopSignNormal", new Color(0.85f, 0.62f, 0.20f));
        var mesh = ProceduralMeshes.Box(1f, 0.7f, 0.15f, "ShopSignSegment");
        for (var i = 0; i < CityLandmarks.ShopSignSegmentCount; i++)
        {
            // Segments are found by prefix and number, and each keeps its own transform. A missing
            // number is skipped without stopping the rest.
            var segment = root.FindDeep(CityLandmarks.ShopSignSegmentPrefix + i);
            if (segment is null)
            {
                continue;
            }
            var renderer = segment.SceneObject.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastShadows = false;
        }
    }
}
