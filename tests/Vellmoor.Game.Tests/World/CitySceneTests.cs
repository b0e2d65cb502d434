/*
 * Checks the city as a running scene: named objects, triggers, navigation, spawn zones, traffic
 * lanes and colliders. CitySceneFixture builds the scene once in a GameHost, without meshes or
 * vehicles, and runs a frame before the first test. The tests then compare what Scene.Find, the
 * navigation mesh and the physics world report with the CityData the scene was built from. They
 * share that one scene, so a test that moved or removed something would disturb the others.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Population;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>The city scene built headless (data, no meshes), once for the class.</summary>
public sealed class CitySceneFixture : IDisposable
{
    public CitySceneFixture()
    {
        // The bare city: no traffic or parked cars, whose bodies and obstacles would stand on its streets and lots.
        Scene = new CityScene(new CitySceneOptions
        {
            BuildMeshes = false,
            AddViewCamera = false,
            TrafficCount = 0,
            Vehicles = VehicleCatalogue.BuiltIn with { Traffic = VehicleCatalogue.BuiltIn.Traffic with { ParkedCarChance = 0f } },
        });
        Host = new GameHost(Scene);
        Host.RunFrames(1);
    }

    public CityScene Scene { get; }

    public GameHost Host { get; }

    public CityData Data => Scene.Data;

    /// <summary>
    /// Taken from the running navigation system rather than built again from Data, so the tests see
    /// the mesh that the scene itself uses.
    /// </summary>
    public NavMesh Mesh => Host.App.GetSystem<NavigationSystem>().Mesh;

    public void Dispose() => Host.Dispose();
}

[Collection("Game")]
public sealed class CitySceneTests(CitySceneFixture city) : IClassFixture<CitySceneFixture>
{
    private Scene Scene => city.Host.Scene;

    /// <summary>
    /// Inactive objects are included so that a switched-off duplicate still counts. Each access
    /// walks the scene again.
    /// </summary>
    private List<SceneObject> All => Scene.AllObjects(includeInactive: true).ToList();

    [Fact]
    public void EveryLandmarkName_ExistsExactlyOnce()
    {
        var counts = All.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.Count());
        foreach (var name in CityLandmarks.Required)
        {
            // A missing name has no group, so the lookup fails and the message reports 0.
            Assert.True(counts.TryGetValue(name, out var n) && n == 1, $"'{name}' found {(counts.TryGetValue(name, out var m) ? m : 0)} times");
        }
        // The sign segments share a prefix, so they are counted together instead of being looked
        // up by one exact name.
        Assert.Equal(CityLandmarks.ShopSignSegmentCount, All.Count(o => o.Name.StartsWith(CityLandmarks.ShopSignSegmentPrefix, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(CityLandmarks.ShopEntrance, CityLandmarks.ShopEnteredTriggerTag)]
    [InlineData(CityLandmarks.Wardrobe, CityLandmarks.CharacterCustomizationTag)]
    public void TaggedTriggers_CarryTheirTags(string name, string tag)
    {
        Assert.Equal(tag, Scene.Find(name)!.Tag);
    }

    [Fact]
    public void ShopItems_LieOnTheShopItemLayer_InsideTheShop()
    {
        // Single also fails when no building or more than one carries the shop's name.
        var shop = city.Data.Buildings.Single(b => b.Name == CityLandmarks.PhysicalShop).Footprint;
        foreach (var name in new[] { CityLandmarks.ShopItemBaseballBat, CityLandmarks.ShopItemMP40, CityLandmarks.ShopItemAmmo, CityLandmarks.ShopItemGrenade, CityLandmarks.ShopItemCar })
        {
            var item = Scene.Find(name)!;
            Assert.Equal(Engine.Physics.LayerMask.NameToLayer("ShopItem"), item.Layer);
            // Only X and Z are compared with the footprint; the height of an item is not checked.
            Assert.True(shop.Contains(item.Transform.Position.X, item.Transform.Position.Z), $"{name} is outside the shop");
            Assert.True(item.Transform.IsChildOf(Scene.Find(CityLandmarks.PhysicalShop)!.Transform));
        }
    }

    [Fact]
    public void SubwayStations_ComeInLinkedPairs_WithAnEntranceAndASpawnPointOutsideIt()
    {
        var stations = CityLandmarks.SubwayLinks.Select(l => l.Station).ToList();
        Assert.True(stations.Count >= 4);
        foreach (var (station, destination) in CityLandmarks.SubwayLinks)
        {
            // Each link must also exist in reverse: a link from A to B requires one from B to A,
            // so a traveller can return.
            Assert.Contains((destination, station), CityLandmarks.SubwayLinks);
            var node = Scene.Find(station)!;
            var entrance = node.Transform.Find(CityLandmarks.SubwayEntrance)!;
            var spawn = node.Transform.Find(CityLandmarks.SubwaySpawnPoint)!;
            Assert.Equal(CityLandmarks.SubwayEntranceTag, entrance.SceneObject.Tag);
            // The entrance's name is repeated under each station, so the data tells them apart by
            // a station/entrance path.
            var volume = city.Data.Landmark($"{station}/{CityLandmarks.SubwayEntrance}");
            var box = GroundRect.FromCentre(volume.Position.X, volume.Position.Z, volume.BoxSize!.Value.X, volume.BoxSize.Value.Z);
            // The negative inset widens the entrance by 1 m on each side, so a spawn point just
            // beyond its edge fails too.
            Assert.False(box.Inset(-1f).Contains(spawn.Position.X, spawn.Position.Z), $"{station} spawns inside its own entrance");
            // Searching all areas and then rejecting Road fails a spawn point whose nearest ground
            // is a road, even if a sidewalk is also within reach.
            Assert.True(city.Mesh.SamplePosition(spawn.Position, 0.5f, NavMeshAreas.AllAreas, out var hit) && hit.Area != NavMeshAreas.Road,
                $"{station}'s spawn point is not on foot ground");
        }
    }

    [Fact]
    public void CarSpawnBays_FloatClearOfTheGround_AndOverlapNothing()
    {
        var kerb = city.Data.Layout.KerbHeight;
        var bays = new[] { CityLandmarks.CarSpawnPointCollider1, CityLandmarks.CarSpawnPointCollider2, CityLandmarks.CarSpawnPointCollider3 }
            .Select(n => city.Data.Landmark(n)).ToList();
        foreach (var bay in bays)
        {
            var size = bay.BoxSize!.Value;
            // Position is the centre of the box, so half the size on either side gives its
            // corners.
            var min = bay.Position - size * 0.5f;
            var max = bay.Position + size * 0.5f;
            // The bottom must clear the kerb, not just the road, by more than 10 cm.
            Assert.True(min.Y > kerb + 0.1f, $"{bay.Name} touches the ground");
            foreach (var c in city.Data.Colliders)
            {
                // Two boxes overlap only if their ranges cross on all three axes. The strict
                // comparisons let faces touch.
                var overlaps = min.X < c.Max.X && c.Min.X < max.X && min.Y < c.Max.Y && c.Min.Y < max.Y && min.Z < c.Max.Z && c.Min.Z < max.Z;
                Assert.False(overlaps, $"{bay.Name} overlaps a {c.Layer} collider at {c.Centre}");
            }
            foreach (var other in bays.Where(b => b != bay))
            {
                var o = GroundRect.FromCentre(other.Position.X, other.Position.Z, other.BoxSize!.Value.X, other.BoxSize.Value.Z);
                // Bays are compared as flat rectangles, so a difference in height does not excuse
                // an overlap.
                Assert.False(GroundRect.FromCentre(bay.Position.X, bay.Position.Z, size.X, size.Z).Overlaps(o));
            }
        }
    }

    [Theory]
    [InlineData(CityLandmarks.PlayerRespawnPoint)]
    [InlineData(CityLandmarks.CarSpawnPoint)]
    [InlineData(CityLandmarks.FtueCitizenSpawn)]
    [InlineData(CityLandmarks.FtueZombieSpawn)]
    [InlineData(CityLandmarks.StartingBenchSeat)]
    public void StandingPoints_AreOnTheNavigationMesh(string name)
    {
        var p = Scene.Find(name)!.Transform.Position;
        Assert.True(city.Mesh.SamplePosition(p, 1.2f, NavMeshAreas.AllAreas, out var hit), $"{name} at {p} is off the mesh");
        // The search may reach 1.2 m in space, but the sideways shift must stay under 1 m. This
        // leaves some room for points above the ground, such as the seat.
        Assert.True(Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), new Vector2(p.X, p.Z)) < 1f);
    }

    [Fact]
    public void ParkingSpots_StandOnOpenGround_UnderTheirParent()
    {
        var parent = Scene.Find(CityLandmarks.ParkingSpots)!.Transform;
        Assert.True(parent.ChildCount >= 6);
        foreach (var spot in parent.Children)
        {
            Assert.StartsWith(CityLandmarks.ParkingSpotPrefix, spot.Name);
            // With only Walkable in the mask, a spot fails when road or sidewalk is the only
            // ground within 0.6 m.
            Assert.True(city.Mesh.SamplePosition(spot.Position, 0.6f, NavMeshAreas.MaskOf(NavMeshAreas.Walkable), out _), $"{spot.Name} is not on a lot");
        }
    }

    [Fact]
    public void MenuCamera_SeesTheSeatedPlayer()
    {
        var camera = Scene.Find(CityLandmarks.MainMenuCamera)!.Transform;
        var seat = Scene.Find(CityLandmarks.StartingBenchSeat)!.Transform;
        // Aims 0.5 m above the seat's position, nearer the body of a seated player than the seat
        // itself.
        var toSeat = Vector3.Normalize(seat.Position + new Vector3(0, 0.5f, 0) - camera.Position);
        // 0.97 allows the aim to be off by about 14 degrees.
        Assert.True(Vector3.Dot(camera.Forward, toSeat) > 0.97f);
        Assert.InRange(Vector3.Distance(camera.Position, seat.Position), 2f, 8f);
        // The seated player faces the camera.
        Assert.True(Vector3.Dot(seat.Forward, -toSeat) > 0.6f);
    }

    [Fact]
    public void KillVolume_LiesUnderTheWholeCityAndItsWater()
    {
        var kill = city.Data.Landmark(CityLandmarks.PhysicsKillTrigger);
        Assert.True(kill.IsTrigger);
        // The top face is what matters, since a falling body meets it first.
        var top = kill.Position.Y + kill.BoxSize!.Value.Y * 0.5f;
        Assert.True(top < city.Data.WaterY - 5f);
        var g = city.Data.Ground;
        var half = kill.BoxSize.Value * 0.5f;
        // The volume must reach more than 200 m past the ground on each side, so that bodies
        // falling beyond the city's edge still meet it.
        Assert.True(kill.Position.X - half.X < g.MinX - 200f && kill.Position.X + half.X > g.MaxX + 200f);
        Assert.True(kill.Position.Z - half.Z < g.MinZ - 200f && kill.Position.Z + half.Z > g.MaxZ + 200f);
    }

    [Fact]
    public void SpawnZones_HangUnderOneParentPerUse_AndLieOnGroundTheirUseCanReach()
    {
        var foot = NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk) | NavMeshAreas.MaskOf(NavMeshAreas.Walkable);
        var respawn = Scene.Find(CityLandmarks.PlayerRespawnPoint)!.Transform.Position;
        var buildings = city.Data.Buildings.Select(b => b.Footprint).ToList();
        // Loops over the enum itself, so a newly added use fails here until it has a parent with
        // at least one zone.
        foreach (var use in Enum.GetValues<ZoneUse>())
        {
            var parent = Scene.Find(CityLandmarks.ZoneParentOf(use))!;
            var zones = parent.Transform.Children.Select(c => c.SceneObject.GetComponent<Zone2D>()).ToList();
            Assert.NotEmpty(zones);
            foreach (var zone in zones)
            {
                Assert.NotNull(zone);
                Assert.True(zone!.Area > 0f);
                var b = zone.WorldSpaceBounds;
                // A 3 x 3 grid over the zone: most points must find their ground, as the spawners sample near them.
                var hits = 0;
                for (var i = 0; i < 3; i++)
                {
                    for (var j = 0; j < 3; j++)
                    {
                        // The factors (1 + 2i) / 6 are 1/6, 1/2 and 5/6, the centres of three
                        // equal cells. In a zone 60 m wide the points lie 10, 30 and 50 m from its
                        // edge, never on the border.
                        var p = b.Min + new Vector3(b.Size.X * (1 + 2 * i) / 6f, 0, b.Size.Z * (1 + 2 * j) / 6f);
                        // Pickups need a sidewalk within 4 m, and cargo needs a point on the
                        // city's ground outside any building. The remaining uses accept sidewalk
                        // or Walkable ground within 2 m.
                        var ok = use switch
                        {
                            ZoneUse.Pickup => city.Mesh.SamplePosition(p, 4f, NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk), out _),
                            ZoneUse.CargoDrop => city.Data.Ground.Contains(p.X, p.Z) && !buildings.Any(f => f.Contains(p.X, p.Z)),
                            _ => city.Mesh.SamplePosition(p, 2f, foot, out _),
                        };
                        hits += ok ? 1 : 0;
                    }
                }
                // Cargo points are tested exactly where they stand, so all nine must pass; for the
                // other uses six of nine are enough.
                Assert.True(use == ZoneUse.CargoDrop ? hits == 9 : hits >= 6, $"{use} zone {zone.Name}: only {hits} of 9 points on its ground");
                if (use == ZoneUse.Zombie)
                {
                    // Measured on the ground plane from the zone's centre, so a wide zone's edge
                    // may come closer than 100 m.
                    Assert.True(Vector2.Distance(new(b.Center.X, b.Center.Z), new(respawn.X, respawn.Z)) > 100f, $"zombie zone {zone.Name} is next to the start");
                }
            }
        }
    }

    [Fact]
    public void TrafficSystem_HoldsEveryLane_WithItsWaypointsAndSuccessors()
    {
        var system = Scene.FindObjectOfType<TrafficSystem>()!;
        Assert.True(system.segDetectThresh > 0f);
        Assert.Equal(city.Data.Lanes.Count, system.segments.Count);
        foreach (var lane in city.Data.Lanes)
        {
            // A lane's id doubles as its index in segments, so the list must keep the order of the
            // ids.
            var segment = system.segments[lane.Id];
            Assert.Equal(lane.Id, segment.id);
            Assert.Equal(lane.Waypoints, segment.waypoints.Select(w => w.Position));
            // The ids are compared in sequence, so the order of the successors counts as well as
            // their set.
            Assert.Equal(lane.Next, segment.nextSegments.Select(s => s.id));
            Assert.Same(system, segment.TrafficSystem);
            // Height counts in the detour: 0.6 m straight above a waypoint adds slightly more than
            // 0.6 m, so the threshold has to be larger than that.
            Assert.True(segment.IsOnSegment(lane.Waypoints[1] + new Vector3(0, 0.6f, 0)));
            // Waypoint ids must run from 0 without gaps, in the order of the list.
            Assert.Equal(Enumerable.Range(0, segment.waypoints.Count), segment.waypoints.Select(w => w.id));
        }
    }

    [Fact]
    public void ACarStandingInALane_IsOnThatLaneOnly_NotTheOncomingOne()
    {
        var system = Scene.FindObjectOfType<TrafficSystem>()!;
        var lane = city.Data.Lanes.First(l => l.AlongZ && l.Direction > 0);
        // Midway between the third and fourth waypoints, so the chosen lane needs at least four.
        // The 0.5 m stands for a car body above the road.
        var car = (lane.Waypoints[2] + lane.Waypoints[3]) * 0.5f + new Vector3(0, 0.5f, 0);
        var on = system.segments.Where(s => s.IsOnSegment(car)).Select(s => s.id).ToList();
        // Asks all segments, so a threshold wide enough to reach the neighbouring lane would add a
        // second id and fail.
        Assert.Equal([lane.Id], on);
    }

    [Fact]
    public void Colliders_PutWalkableGroundOnGround_AndBuildingsOnDefault()
    {
        var ground = LayerMask.NameToLayer("Ground");
        var props = Scene.Find(CityBreakableProps.RootName)!.Transform;
        // Breakable props bring box colliders of their own, so they are left out of this count and
        // checked separately below.
        var colliders = Scene.FindObjectsOfType<BoxCollider>(includeInactive: true).Where(c => !c.Transform.IsChildOf(props)).ToList();
        // An exact total: one box for each collider in the data and one for each landmark with a
        // size. A box added to the scene from any other source breaks it.
        Assert.Equal(city.Data.Colliders.Count + city.Data.Landmarks.Count(l => l.BoxSize is not null), colliders.Count);
        // Each lamp, sign, bin and bollard stands as its own body on a joint instead of a static box.
        Assert.Equal(city.Data.Props.Count(p => p.IsBreakable), props.ChildCount);
        // A prop may carry trigger boxes too, but exactly one solid box.
        Assert.All(props.SceneObject.GetComponentsInChildren<Vellmoor.Game.Population.DynamicLodObject>(),
            p => Assert.Single(p.SceneObject.GetComponents<BoxCollider>(), b => !b.IsTrigger));
        var world = city.Host.App.GetSystem<PhysicsWorld>();
        // A ray down onto a sidewalk and onto a road hits ground; one into a tower's wall hits a building.
        var sidewalk = city.Data.Zones.First(z => z.Use == ZoneUse.Pickup).Centre;
        foreach (var p in new[] { sidewalk, city.Data.Lanes[0].Waypoints[1] })
        {
            // Starts 5 m above the point and reaches 5 m below it. Triggers are ignored, as a
            // volume above the street would otherwise be hit first.
            Assert.True(world.Raycast(p + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, LayerMask.All, TriggerRule.Ignore));
            Assert.Equal(ground, hit.Collider!.SceneObject.Layer);
            // The surface must lie within 1 cm of the height in the data, so visible ground data
            // and physics agree.
            Assert.InRange(hit.Point.Y, p.Y - 0.01f, p.Y + 0.01f);
        }
        // Unnamed buildings only, which leaves out landmarks such as the shop; the tallest one
        // surely rises above the ray's height of 10 m.
        var tower = city.Data.Buildings.Where(b => b.Name is null).MaxBy(b => b.Height)!;
        var c = tower.Footprint.Centre;
        // Starts 5 m in front of the wall with the lowest Z and travels 10 m toward it.
        Assert.True(world.Raycast(new Vector3(c.X, 10f, tower.Footprint.MinZ - 5f), Vector3.UnitZ, out var wall, 10f, LayerMask.All, TriggerRule.Ignore));
        Assert.Equal(LayerMask.NameToLayer("Default"), wall.Collider!.SceneObject.Layer);
    }

    [Fact]
    public void CarBays_AreMeasuredVolumes_ThatNoOverlapTestFinds()
    {
        var world = city.Host.App.GetSystem<PhysicsWorld>();
        foreach (var name in new[] { CityLandmarks.CarSpawnPointCollider1, CityLandmarks.CarSpawnPointCollider2, CityLandmarks.CarSpawnPointCollider3 })
        {
            var box = Scene.Find(name)!.GetComponent<BoxCollider>()!;
            // Disabled, the box still holds a position and size to measure with, but must not
            // itself turn up in an overlap test.
            Assert.False(box.Enabled);
            var results = new Collider[5];
            // Asks for all layers and for triggers too, so a count of 0 means that neither the
            // bay's own box nor anything else is found there.
            var count = world.OverlapBox(box.Transform.Position, box.Size * 0.5f, results, Quaternion.Identity, LayerMask.All, TriggerRule.Collide);
            Assert.Equal(0, count);
        }
    }
}
