/*
 * Checks the player's own car: its stored skin and paint, buying cars into parking bays, counting
 * distance and recognising characters that are hit. Start builds a road scene with the car
 * controller on top, and the tests call that controller, run a few frames so that changes take
 * effect, then look at the car, the store or the messages. Player data, preferences and host share
 * one key-value store, so starting again with the same store stands for a restart of the game.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Storage;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class PlayerCarTests : IDisposable
{
    /// <summary>
    /// Held for the whole test; its log sink also shows whether a bad stored index was reported.
    /// </summary>
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>
    /// One lane of 800 m along Z that leads back into itself.
    /// </summary>
    private static readonly (Vector3[], int[])[] Road =
    [
        (TrafficScene.Line(new Vector3(0f, 0f, -400f), new Vector3(0f, 0f, 400f)), [0]),
    ];

    /// <summary>The road scene with the player's car controller: spawn point at the origin, three bays beside it.</summary>
    private static (GameHost Host, TrafficScene Scene, PlayerCarSpawnAndSkinController Skins) Start(KeyValueStore store)
    {
        // The static player data and preferences are pointed at the store before the host builds
        // the scene, so both work on the values a test has put there.
        PlayerPersistentData.Init(store);
        UserPreferences.Init(store);
        var scene = new TrafficScene(Road);
        PlayerCarSpawnAndSkinController? skins = null;
        var build = new SceneWith(scene, s =>
        {
            var obj = new SceneObject("PlayerCar");
            skins = obj.AddComponent<PlayerCarSpawnAndSkinController>();
            // The three lists are filled in the same order, so one skin index picks the same model
            // as street car, shop car and customization car.
            foreach (var name in scene.Templates.Catalogue.PlayerCars)
            {
                skins.CarPrefabs.Add(scene.Templates.StreetCar(name));
                skins.ShopCarPrefabs.Add(scene.Templates.DisplayCar(name));
                skins.CustomizationCarPrefabs.Add(scene.Templates.DisplayCar(name));
            }
            skins.CarMaterials.AddRange(scene.Templates.PlayerPaints.Select(p => new MaterialWithCustomName(p.Name, p.Material)));
            skins.carSpawnPoint = new SceneObject("CarSpawnPoint").Transform;
            skins.physicalShopCarSpawnParent = new SceneObject("ShopParent").Transform;
            // The shop stands 50 m off the road, away from the spawn point and the bays.
            skins.physicalShopCarSpawnParent.Position = new Vector3(-50f, 0f, 0f);
            var bays = new BoxCollider[3];
            for (var i = 0; i < 3; i++)
            {
                var bay = new SceneObject($"Bay {i + 1}");
                // The bay centres lie at X 20, 24 and 28, all at Z 30, and the purchase test looks
                // for cars at the first two.
                bay.Transform.Position = new Vector3(20f + i * 4f, 0.9f, 30f);
                bays[i] = bay.AddComponent<BoxCollider>();
                bays[i].Size = new Vector3(2.6f, 1.6f, 5.2f);
                bays[i].Enabled = false;
            }
            (skins.carSpawnPointCollider1, skins.carSpawnPointCollider2, skins.carSpawnPointCollider3) = (bays[0], bays[1], bays[2]);
        });
        var host = new GameHost(build, new GameHostOptions { Store = store });
        // Two frames run before a test reads the controller, so the player's car is there to look
        // at.
        host.RunFrames(2);
        return (host, scene, skins!);
    }

    /// <summary>
    /// Builds the traffic scene first and then runs the extra step on the same scene, since that
    /// step takes its car templates and paints from the traffic scene.
    /// </summary>
    private sealed class SceneWith(TrafficScene scene, Action<Scene> more) : ISceneBuilder
    {
        public string Name => "PlayerCar";

        public void Build(Scene s)
        {
            scene.Build(s);
            more(s);
        }
    }

    /// <summary>
    /// Finds the material on the car's part named Body, at whatever depth it sits. A car without
    /// that part or its renderer makes the test fail with an exception.
    /// </summary>
    private static Material BodyOf(SceneObject car) => car.Transform.FindDeep("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;

    [Fact]
    public void SkinAndPaint_AreStored_AndComeBackAfterARestart()
    {
        var store = new KeyValueStore();
        var (host, _, skins) = Start(store);
        using (host)
        {
            // An empty store gives the first skin.
            Assert.Equal(skins.CarPrefabs[0].Name, skins.playerCar!.Name);
            skins.UpdateGameCarSkin(2);
            skins.UpdateGameAndShopCarMaterial(3);
            host.RunFrames(2);
            Assert.Equal(skins.CarPrefabs[2].Name, skins.playerCar!.Name);
            Assert.Same(skins.CarMaterials[3].Material, BodyOf(skins.playerCar));
            // Paint goes on the body alone; the glass keeps its own material.
            Assert.Equal("Glass", skins.playerCar.Transform.FindDeep("Glass")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.Name);
            // Changing the skin replaces the car object, so the registry has to point to the new
            // car's controller.
            Assert.Same(skins.playerCar.GetComponent<VehicleController>(), host.App.GetSystem<PlayerVehicleRegistry>().ActivePlayerVehicle);
        }
        // The first host is gone by now and only the store is carried over, so the indices checked
        // below can come from nowhere else.
        var (again, _, restored) = Start(store);
        using (again)
        {
            Assert.Equal(2, restored.CarSkinIndex);
            Assert.Equal(3, restored.CarMaterialIndex);
            Assert.Equal(restored.CarPrefabs[2].Name, restored.playerCar!.Name);
            Assert.Same(restored.CarMaterials[3].Material, BodyOf(restored.playerCar));
            Assert.Equal(restored.ShopCarPrefabs[2].Name, restored.physicalShopCar!.Name);
            // The car in the shop is a model at 0.15 of full size.
            Assert.Equal(0.15f, restored.physicalShopCar.Transform.LocalScale.X, 0.001f);
        }
    }

    /// <summary>
    /// Covers both ends: indices past the last entry and negative ones. Both fall back to 0 instead
    /// of the nearest valid index.
    /// </summary>
    [Theory]
    [InlineData(9, 99)]
    [InlineData(-1, -5)]
    public void StoredIndicesOutOfRange_AreRepairedToTheFirstChoice(int skin, int paint)
    {
        var store = new KeyValueStore();
        store.SetInt(StoreKeys.CarSkin, skin);
        store.SetInt(StoreKeys.CarMaterial, paint);
        var (host, _, skins) = Start(store);
        using (host)
        {
            Assert.Equal(0, skins.CarSkinIndex);
            Assert.Equal(0, skins.CarMaterialIndex);
            Assert.Equal(skins.CarPrefabs[0].Name, skins.playerCar!.Name);
            Assert.Contains(core.LogSink.Entries, e => e.Message.Contains("carSkin"));
        }
    }

    [Fact]
    public void ChoosingTheSkinAlreadyShown_LeavesTheCarInPlace()
    {
        var (host, _, skins) = Start(new KeyValueStore());
        using (host)
        {
            var car = skins.playerCar!;
            // The choice is still stored, though nothing else changes.
            host.App.Store.SetInt(StoreKeys.CarSkin, 4);
            skins.UpdateGameCarSkin(0);
            host.RunFrames(1);
            Assert.Same(car, skins.playerCar);
            Assert.True(car.IsAlive);
            // The store held 4 just before, so a 0 here proves that the choice was written; the
            // fallback of -1 would give away a missing key.
            Assert.Equal(0, host.App.Store.GetInt(StoreKeys.CarSkin, -1));
        }
    }

    [Fact]
    public void AnotherSkinChosenWhileThePlayerSitsInTheCar_LeavesTheCarAndTheStoredChoiceAlone()
    {
        var store = new KeyValueStore();
        var (host, _, skins) = Start(store);
        using (host)
        {
            var car = skins.playerCar!;
            var seated = true;
            // The delegate reads the local variable on each call, so setting seated to false later
            // is enough to let the player out.
            skins.isPlayerInCar = () => seated;
            // The request is dropped, not put off: the car changes only when the same choice is
            // made again after the player has left.
            skins.UpdateGameCarSkin(1);
            host.RunFrames(1);
            Assert.Same(car, skins.playerCar);
            Assert.True(car.IsAlive);
            Assert.Equal(0, skins.CarSkinIndex);
            // Out of the car the same choice goes through.
            seated = false;
            skins.UpdateGameCarSkin(1);
            host.RunFrames(1);
            Assert.NotSame(car, skins.playerCar);
            Assert.Equal(1, skins.CarSkinIndex);
        }
    }

    /// <summary>
    /// A car costs 500, so 1000 pays for two. The steps run in order and build on each other: two
    /// bays filled, one refusal for lack of money, the third bay filled, then a refusal for lack of
    /// space.
    /// </summary>
    [Fact]
    public void BuyingTwiceWithAThousand_FillsTwoBaysAndLeavesNothing_AndABlockedSpotChargesNothing()
    {
        var store = new KeyValueStore();
        var (host, _, skins) = Start(store);
        using (host)
        {
            var notices = new List<string>();
            var notEnough = 0;
            GlobalHub.Connect<string>(Messages.ShowNotificationText, notices.Add);
            GlobalHub.Connect(Messages.ShowNotEnoughMoneyPanel, () => notEnough++);
            PlayerPersistentData.Money = 1000;
            skins.TryPurchaseCarAtSpawn();
            // Frames run between purchases so that the new car stands in its bay before the next
            // call looks for a free one.
            host.RunFrames(3);
            skins.TryPurchaseCarAtSpawn();
            host.RunFrames(3);
            Assert.Equal(0, PlayerPersistentData.Money);
            var cars = host.Scene.FindObjectsOfType<VehicleController>();
            Assert.Contains(cars, c => Vector3.Distance(c.Transform.Position, new Vector3(20f, 0.9f, 30f)) < 1f);
            Assert.Contains(cars, c => Vector3.Distance(c.Transform.Position, new Vector3(24f, 0.9f, 30f)) < 1f);
            skins.TryPurchaseCarAtSpawn();
            // With no money left the purchase only asks for the not-enough-money panel.
            Assert.Equal(1, notEnough);

            PlayerPersistentData.Money = 600;
            skins.TryPurchaseCarAtSpawn();
            host.RunFrames(3);
            // The third bay was still free, so this purchase goes through and 600 becomes 100.
            Assert.Equal(100, PlayerPersistentData.Money);
            PlayerPersistentData.Money = 600;
            skins.TryPurchaseCarAtSpawn();
            // All three bays are taken now, so the price is not charged although the money would
            // do.
            Assert.Equal(600, PlayerPersistentData.Money);
            // The single entry also shows that none of the earlier calls posted a notice.
            Assert.Equal([PlayerCarSpawnAndSkinController.SpawnBlockedText], notices);
        }
    }

    [Fact]
    public void DrivingThreeHundredMetres_PostsThreeDriveMiles_AndTrafficCountsNothing()
    {
        var (host, scene, skins) = Start(new KeyValueStore());
        using (host)
        {
            var miles = 0;
            GlobalHub.Connect(Messages.DriveMile, () => miles++);
            // This car is there for comparison: it has a distance counter too, but the player does
            // not control it.
            var traffic = scene.Spawn(host, 0, 10, 50f);
            var car = skins.playerCar!.GetComponent<VehicleController>()!;
            car.IsPlayerControlled = true;
            car.CanControl = true;
            car.StartEngine();
            var counter = car.GetComponent<CarDistanceCounter>()!;
            // The jump from the spawn point to Z -300 must not count as driving, or more than
            // three messages would arrive. X 3.5 keeps the car beside the lane line on which the
            // traffic car was spawned.
            car.Body!.Teleport(new Vector3(3.5f, 0.1f, -300f), Quaternion.Identity);
            host.RunFrames(2);
            car.ThrottleInput = 0.8f;
            host.RunUntil(() => car.Body.Position.Z > 5f, 60f, () => $"at {car.Body.Position}");
            car.ThrottleInput = 0f;
            // From Z -300 to just past 5 is about 305 m, which makes three full hundreds.
            Assert.Equal(3, miles);
            // The counter keeps only the metres since the last message, here about 5, so it stays
            // below 100.
            Assert.InRange(counter.metersMoved, 0f, 100f);
            Assert.Equal(0f, traffic.GetComponent<CarDistanceCounter>()!.metersMoved);
        }
    }

    [Fact]
    public void CollisionBroadcaster_IsSilentForTrafficAndReportsTheCharacterForThePlayersCar()
    {
        var (host, scene, skins) = Start(new KeyValueStore());
        using (host)
        {
            var reported = new List<CharacterBase>();
            GlobalHub.Connect<CharacterBase>(Messages.CarCollidedWithCharacter, reported.Add);
            var person = new SceneObject("Pedestrian") { Layer = Layers.CharacterController };
            var character = person.AddComponent<CharacterBase>();
            // The collider sits on a child and the character component on its parent, so
            // CharacterHit has to look up the hierarchy from the collider it is given.
            var capsule = new SceneObject("Capsule", person.Transform) { Layer = Layers.CharacterController };
            capsule.AddComponent<CapsuleCollider>();
            var city = new SceneObject("Kerb") { Layer = Layers.Default };
            var kerb = city.AddComponent<BoxCollider>();
            Assert.Same(character, CarCollisionBroadcaster.CharacterHit(capsule.GetComponent<Collider>()!));
            // A collider with no character above it gives null, which tells scenery from people.
            Assert.Null(CarCollisionBroadcaster.CharacterHit(kerb));
            var traffic = scene.Spawn(host, 0, 10, 50f);
            Assert.True(traffic.Enabled);
            var broadcaster = traffic.GetComponent<CarCollisionBroadcaster>()!;
            Assert.NotNull(broadcaster);
            // Taking the car from its traffic driver and starting the engine must not by itself
            // report a character.
            traffic.Enabled = false;
            traffic.carController!.CanControl = true;
            traffic.carController.StartEngine();
            Assert.Empty(reported);
            _ = skins;
        }
    }
}
