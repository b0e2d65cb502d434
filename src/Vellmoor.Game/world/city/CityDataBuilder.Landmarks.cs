/*
 * Sets out the fixed places of the city, such as the shop, spawn points, stations, parking spots,
 * cameras and customisation stages, as LandmarkData entries with a path, a position and a yaw,
 * some with a volume. PlaceLandmarks drives it once the blocks and streets exist, and its helpers
 * work out positions from the lots of chosen blocks. Along the way they add buildings, stage
 * floors, reserved rectangles, pads and the forecourt. BuildColliders and BuildNavigation read
 * those results, so both have to run afterwards. A landmark nested under another by a slash in its
 * path still carries a full position, not an offset from its parent.
 */
using System.Numerics;

namespace Vellmoor.Game.World.City;

public sealed partial class CityDataBuilder
{
    /// <summary>
    /// X of both customisation stages. The kill trigger is 4000 m wide about x = 0, so it reaches
    /// 2000 and lies under them too.
    /// </summary>
    private const float StageX = 800f;

    /// <summary>Small paved pads laid into lots beside landmarks (the bench).</summary>
    private readonly List<GroundRect> pads = [];

    // The shop and its forecourt, found again when the buildings and props are laid out.
    private GroundRect shopFootprint;
    private GroundRect forecourt;

    private void PlaceLandmarks()
    {
        var shopBlock = Block(layout.ShopBlock[0], layout.ShopBlock[1]);
        // The search starts one block west of the shop, held at column 0. If that block is a plaza
        // off the rim, its distance is zero and it wins. The park is then chosen by its distance
        // from this plaza.
        var plaza = NearestBlockOfKind(DistrictKind.Plaza, Block(Math.Max(0, layout.ShopBlock[0] - 1), layout.ShopBlock[1]));
        var park = NearestBlockOfKind(DistrictKind.Park, plaza);
        PlaceShop(shopBlock.Lot);
        PlacePlaza(plaza.Lot);
        PlaceBench(park.Lot, plaza.Lot);
        PlaceStations(plaza);
        PlaceParkingSpots();
        PlaceStages();
        Add(new LandmarkData(CityLandmarks.PhysicsKillTrigger, new Vector3(0, -30, 0), 0, new Vector3(4000, 20, 4000), IsTrigger: true));
    }

    /// <summary>
    /// Compares lot centres and leaves out rim blocks. Equal distances go to the lower IndexX, then
    /// the lower IndexZ, so one layout gives the same choice on each run. If no block matches, the
    /// starting block is returned whatever its kind.
    /// </summary>
    private BlockData NearestBlockOfKind(DistrictKind kind, BlockData near)
    {
        var c = near.Lot.Centre;
        return data.Blocks.Where(b => b.Kind == kind && !b.IsRim)
            .OrderBy(b => Vector2.DistanceSquared(b.Lot.Centre, c)).ThenBy(b => b.IndexX).ThenBy(b => b.IndexZ)
            .FirstOrDefault() ?? near;
    }

    private void Add(LandmarkData landmark) => data.Landmarks.Add(landmark);

    /// <summary>Facing about up, in degrees, of a horizontal direction (0 = +z, 90 = +x).</summary>
    internal static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>
    /// Pitch in degrees, positive when looking down: a direction of (0, -1, 1) gives +45. Atan2
    /// also copes with a vertical direction, where the horizontal length is zero.
    /// </summary>
    private static float PitchOf(Vector3 direction) =>
        -MathF.Atan2(direction.Y, MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z)) * 180f / MathF.PI;

    private void AddView(string path, Vector3 eye, Vector3 target)
    {
        var d = target - eye;
        Add(new LandmarkData(path, eye, YawOf(d)) { PitchDegrees = PitchOf(d) });
    }

    private void PlaceShop(GroundRect lot)
    {
        // The shop faces west onto the street, with a forecourt for the car bays between it and the sidewalk.
        forecourt = lot with { MaxX = lot.MinX + 10f };
        reserved.Add(forecourt);
        var cz = MathF.Round(lot.Centre.Y);
        var x0 = forecourt.MaxX;
        // The shop is 18 × 18 m directly behind the 10 m forecourt, so the lot must be at least 28
        // m wide to hold both. A negative inset grows a rectangle, so 2 m around the walls is
        // reserved as well.
        shopFootprint = new GroundRect(x0, cz - 9f, x0 + 18f, cz + 9f);
        reserved.Add(shopFootprint.Inset(-2f));
        // The name decides the collision: BuildColliders compares it with PhysicalShop and builds
        // hollow walls with a door. Under another name the shop would become one solid box.
        data.Buildings.Add(new BuildingData(shopFootprint, kerb, 6f, RoofKind.Parapet, 3, new Vector3(0.93f, 0.86f, 0.72f), DistrictKind.Downtown, CityLandmarks.PhysicalShop));

        var shop = CityLandmarks.PhysicalShop;
        var centre = OnLot(shopFootprint.Centre.X, cz);
        Add(new LandmarkData(shop, centre, -90f));
        Add(new LandmarkData($"{shop}/{CityLandmarks.ShopEntrance}", OnLot(x0 + 1.6f, cz) + new Vector3(0, 1.5f, 0), -90f,
            new Vector3(2.4f, 3f, 3.4f), IsTrigger: true, Tag: CityLandmarks.ShopEnteredTriggerTag));
        // The shelf volumes are 1.6 m wide and centred 7.6 m from the middle line, so they end at
        // 8.4 m, just short of the inner wall face at 9 - 0.4 = 8.6 m. The yaws of 180 and 0 turn
        // both rows towards the room.
        var shelf = new Vector3(1.6f, 2f, 1.6f);
        Add(new LandmarkData($"{shop}/{CityLandmarks.ShopItemBaseballBat}", OnLot(x0 + 5f, cz + 7.6f) + Vector3.UnitY, 180f, shelf, true, Layer: "ShopItem"));
        Add(new LandmarkData($"{shop}/{CityLandmarks.ShopItemMP40}", OnLot(x0 + 9f, cz + 7.6f) + Vector3.UnitY, 180f, shelf, true, Layer: "ShopItem"));
        Add(new LandmarkData($"{shop}/{CityLandmarks.ShopItemAmmo}", OnLot(x0 + 13f, cz + 7.6f) + Vector3.UnitY, 180f, shelf, true, Layer: "ShopItem"));
        Add(new LandmarkData($"{shop}/{CityLandmarks.ShopItemGrenade}", OnLot(x0 + 9f, cz - 7.6f) + Vector3.UnitY, 0f, shelf, true, Layer: "ShopItem"));
        Add(new LandmarkData($"{shop}/{CityLandmarks.ShopItemCar}", OnLot(x0 + 7f, cz) + Vector3.UnitY, -90f, new Vector3(2.4f, 2f, 2.4f), true, Layer: "ShopItem"));
        // The miniature turns on the car stand, in view of the front window.
        Add(new LandmarkData($"{shop}/{CityLandmarks.PhysicalShopCarSpawnParent}", OnLot(x0 + 7f, cz) + new Vector3(0, 1.05f, 0), -90f));
        Add(new LandmarkData($"{shop}/{CityLandmarks.Wardrobe}", OnLot(x0 + 16.2f, cz) + Vector3.UnitY, -90f,
            new Vector3(2f, 2f, 3f), IsTrigger: true, Tag: CityLandmarks.CharacterCustomizationTag));
        var sign = $"{shop}/{CityLandmarks.ShopSign}";
        Add(new LandmarkData(sign, OnLot(x0 - 0.15f, cz) + new Vector3(0, 4.6f, 0), -90f));
        for (var i = 0; i < CityLandmarks.ShopSignSegmentCount; i++)
        {
            // Spreads the segments evenly about the door's middle line, 1.1 m apart. Three
            // segments, for example, would sit at -1.1, 0 and +1.1 m.
            var z = cz + (i - (CityLandmarks.ShopSignSegmentCount - 1) * 0.5f) * 1.1f;
            Add(new LandmarkData($"{sign}/{CityLandmarks.ShopSignSegmentPrefix}{i}", OnLot(x0 - 0.45f, z) + new Vector3(0, 4.6f, 0), -90f));
        }

        // Three bays north of the shop, cars facing the street; the volumes float clear of the ground.
        var bayX = forecourt.Centre.X;
        var bays = new[] { CityLandmarks.CarSpawnPointCollider1, CityLandmarks.CarSpawnPointCollider2, CityLandmarks.CarSpawnPointCollider3 };
        for (var i = 0; i < bays.Length; i++)
        {
            // Bay centres lie 5, 8.6 and 12.2 m beyond the shop's north wall; the array order
            // decides which name gets which bay.
            var z = shopFootprint.MaxZ + 5f + i * 3.6f;
            Add(new LandmarkData(bays[i], new Vector3(bayX, kerb + 1.35f, z), -90f, new Vector3(5f, 2f, 2.6f)));
        }
        Add(new LandmarkData(CityLandmarks.CarSpawnPoint, OnLot(bayX, shopFootprint.MinZ - 6f) + new Vector3(0, 0.3f, 0), -90f));
    }

    private void PlacePlaza(GroundRect lot)
    {
        var c = lot.Centre;
        Add(new LandmarkData(CityLandmarks.PlayerRespawnPoint, OnLot(lot.MaxX - 6f, c.Y), 90f));
        var npc = OnLot(c.X + 14f, c.Y + 14f);
        // The NPC looks at the plaza centre: from an offset of (14, 14) the direction is (-14,
        // -14), a yaw of -135. An offset of 14 m also keeps him outside the 12 m square that
        // CollectWalkableLots cuts out around the fountain.
        Add(new LandmarkData(CityLandmarks.MissionNPC, npc, YawOf(OnLot(c.X, c.Y) - npc), new Vector3(4f, 2.2f, 4f), IsTrigger: true, Layer: "MissionNPC"));
        Add(new LandmarkData($"{CityLandmarks.MissionNPC}/{CityLandmarks.QuestGiverSign}", npc + new Vector3(0, 2.6f, 0), YawOf(OnLot(c.X, c.Y) - npc)));
        var citizen = OnLot(c.X - 10f, c.Y + 10f);
        var zombie = OnLot(c.X - 16f, c.Y + 17f);
        Add(new LandmarkData(CityLandmarks.FtueCitizenSpawn, citizen, YawOf(zombie - citizen)));
        Add(new LandmarkData(CityLandmarks.FtueZombieSpawn, zombie, YawOf(citizen - zombie)));
        // The zombie is at (-6, +7) from the citizen, so an eye at (+6, -5) is on the citizen's
        // far side. Aiming at their midpoint, 1 m up, keeps both in view.
        AddView(CityLandmarks.FtueCameraPoint, citizen + new Vector3(6f, 2.2f, -5f), (citizen + zombie) * 0.5f + Vector3.UnitY);
    }

    private void PlaceBench(GroundRect park, GroundRect plaza)
    {
        // The bench stands at the edge of the park nearest the plaza, facing into the park; the menu camera looks
        // back at the seated player with the plaza and the towers behind him.
        var towardsPlaza = MathF.Sign(plaza.Centre.Y - park.Centre.Y);
        // Equal z centres give a sign of 0, which would leave the bench without a facing
        // direction, so the low-z edge is taken instead.
        if (towardsPlaza == 0)
        {
            towardsPlaza = -1;
        }
        var z = towardsPlaza < 0 ? park.MinZ + 5f : park.MaxZ - 5f;
        // Right beside the park's middle path, on a paved pad the player stands up onto.
        var x = park.Centre.X + 3.6f;
        var front = -towardsPlaza;
        // The pad starts 2 m from the park's centre line, exactly where the 4 m middle path ends,
        // so the two walkable areas share an edge. It runs 0.6 m behind the bench and 2.4 m in
        // front, and swaps those two lengths when the bench faces the other way.
        pads.Add(new GroundRect(park.Centre.X + 2f, front > 0 ? z - 0.6f : z - 2.4f, park.Centre.X + 5.2f, front > 0 ? z + 2.4f : z + 0.6f));
        // Yaw and facing must describe the same direction: yaw 0 is +z, which is also the facing
        // when the plaza lies at lower z.
        var yaw = towardsPlaza < 0 ? 0f : 180f;
        var facing = new Vector3(0, 0, -towardsPlaza);
        var bench = OnLot(x, z);
        Add(new LandmarkData(CityLandmarks.StartingBench, bench + new Vector3(0, 0.45f, 0), yaw, new Vector3(1.9f, 0.9f, 0.7f)));
        var seat = bench + new Vector3(0, 0.48f, 0) - facing * 0.05f;
        Add(new LandmarkData(CityLandmarks.StartingBenchSeat, seat, yaw));
        var eye = bench + facing * 3.4f + new Vector3(1.3f, 1.45f, 0);
        AddView(CityLandmarks.MainMenuCamera, eye, seat + new Vector3(0, 0.55f, 0));
        reserved.Add(GroundRect.FromCentre(x, z, 6f, 6f));
    }

    private void PlaceStations(BlockData plaza)
    {
        var nx = layout.BlockCountX;
        var nz = layout.BlockCountZ;
        // The clamps keep the indices valid on small maps: column 1 becomes column 0 when there is
        // only one.
        var north = Block(Math.Clamp(1, 0, nx - 1), nz - 1);
        var east = Block(nx - 1, Math.Clamp(nz / 2, 0, nz - 1));
        var quay = Waterfront.Lot;
        PlaceStation(CityLandmarks.SubwayStationCentral, plaza.Lot.MinX + 1.5f, plaza.Lot.MinZ + 1f, -1);
        PlaceStation(CityLandmarks.SubwayStationNorthside, north.Lot.MinX + 1.5f, north.Lot.MinZ + 1f, -1);
        PlaceStation(CityLandmarks.SubwayStationIronworks, east.Lot.MinX + 1.5f, east.Lot.MinZ + 1f, -1);
        // Uses the third north-south street, or the last one if there are fewer.
        var harbourX = data.StreetsX[Math.Min(2, data.StreetsX.Count - 1)].Centre + 12f;
        // The 5 is the pavilion's depth. Taking it off puts the north front 1 m inside the quay
        // lot's edge, mirroring the 1 m margin of the other stations.
        PlaceStation(CityLandmarks.SubwayStationHarbour, harbourX, quay.MaxZ - 1f - 5f, +1);
    }

    /// <summary>A station pavilion of 7 × 5 m with its open side towards the sidewalk (−1 south, +1 north).</summary>
    private void PlaceStation(string name, float minX, float minZ, int front)
    {
        var kiosk = new GroundRect(minX, minZ, minX + 7f, minZ + 5f);
        reserved.Add(kiosk.Inset(-1.5f));
        var frontZ = front < 0 ? kiosk.MinZ : kiosk.MaxZ;
        // StationWalls finds this landmark by the building's name and tests its yaw for exactly 0
        // to choose the solid end. The landmark path and building name must therefore match, and
        // the yaw must stay 0 for a north front.
        var yaw = front < 0 ? 180f : 0f;
        Add(new LandmarkData(name, OnLot(kiosk.Centre.X, kiosk.Centre.Y), yaw));
        // A centre 1.2 m out and a depth of 2.4 m make the volume begin at the open front and
        // reach 2.4 m outwards.
        Add(new LandmarkData($"{name}/{CityLandmarks.SubwayEntrance}", OnLot(kiosk.Centre.X, frontZ + front * 1.2f) + new Vector3(0, 1.1f, 0), yaw,
            new Vector3(3f, 2.2f, 2.4f), IsTrigger: true, Tag: CityLandmarks.SubwayEntranceTag));
        // Arrivals step out beside the pavilion, outside the entrance volume, walking along the sidewalk.
        Add(new LandmarkData($"{name}/{CityLandmarks.SubwaySpawnPoint}", OnLot(kiosk.MaxX + 4f, frontZ + front * 2.4f), 90f));
        data.Buildings.Add(new BuildingData(kiosk, kerb, 3.2f, RoofKind.Flat, 4, new Vector3(0.25f, 0.45f, 0.32f), DistrictKind.Plaza, name));
    }

    private void PlaceParkingSpots()
    {
        Add(new LandmarkData(CityLandmarks.ParkingSpots, Vector3.Zero, 0f));
        var n = 1;
        // Sorting fixes the spot numbers, since n runs on from lot to lot: the first lot gets 01
        // to 08 and the second starts at 09.
        foreach (var block in data.Blocks.Where(b => b.Kind == DistrictKind.Parking).OrderBy(b => b.IndexX).ThenBy(b => b.IndexZ))
        {
            reserved.Add(block.Lot);
            var c = block.Lot.Centre;
            for (var row = 0; row < 2; row++)
            {
                for (var k = 0; k < 4; k++)
                {
                    // Four spots at -5.1, -1.7, 1.7 and 5.1 m from the lot's centre. The rows lie
                    // 5 m to either side of the middle and face each other across it.
                    var x = c.X + (k - 1.5f) * 3.4f;
                    var z = c.Y + (row == 0 ? -5f : 5f);
                    Add(new LandmarkData($"{CityLandmarks.ParkingSpots}/{CityLandmarks.ParkingSpotPrefix}{n++:00}", OnLot(x, z) + new Vector3(0, 0.3f, 0), row == 0 ? 0f : 180f));
                }
            }
        }
    }

    private void PlaceStages()
    {
        // The customisation stages stand far east of the map, beyond the render distance of the city.
        var stage = new Vector3(StageX, 0, 0);
        Add(new LandmarkData(CityLandmarks.CharacterCustomizationStage, stage, 0f));
        // Yaw 180 turns the character towards -z, where the main, skins and hat cameras stand; the
        // back camera is at +z.
        Add(new LandmarkData(CityLandmarks.CharacterPreviewParent, stage + new Vector3(0, 0.2f, 0), 180f));
        var preview = stage + new Vector3(0, 1.1f, 0);
        AddView(CityLandmarks.CharacterCustomizationCamera, stage + new Vector3(0, 1.5f, -4.2f), preview);
        AddView(CityLandmarks.CustomizationCameraSkinsMark, stage + new Vector3(0.6f, 1.4f, -4.2f), preview);
        AddView(CityLandmarks.CustomizationCameraHatMark, stage + new Vector3(0.3f, 1.85f, -1.6f), stage + new Vector3(0, 1.75f, 0));
        AddView(CityLandmarks.CustomizationCameraBackMark, stage + new Vector3(0.4f, 1.5f, 2.8f), stage + new Vector3(0, 1.3f, 0));

        var carStage = new Vector3(StageX, 0, 40f);
        Add(new LandmarkData(CityLandmarks.CarCustomizationStage, carStage, 0f));
        Add(new LandmarkData(CityLandmarks.CustomizationCarSpawnParent, carStage + new Vector3(0, 0.25f, 0), 135f));
        AddView(CityLandmarks.CarCustomizationCamera, carStage + new Vector3(-5.5f, 2.3f, -5.5f), carStage + new Vector3(0, 0.6f, 0));
        // Each floor's top has to match the height of the parent standing on it: -0.4 + 0.6 = 0.2
        // here, and -0.35 + 0.6 = 0.25 for the car.
        data.Colliders.Add(new ColliderBox(stage + new Vector3(0, -0.4f, 0), new Vector3(14, 1.2f, 14), "Ground"));
        data.Colliders.Add(new ColliderBox(carStage + new Vector3(0, -0.35f, 0), new Vector3(18, 1.2f, 18), "Ground"));
    }
}
