using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The player's own car in its three copies (the drivable car in the street, the shop's turning miniature and the
/// model on the customisation stage): applies the chosen model ("skin") and paint, keeps both choices in the store,
/// and sells a fresh copy of the car at the first free bay of the car spawn point.
/// </summary>
public sealed class PlayerCarSpawnAndSkinController : Component, Player.ICarShop
{
    public const string CarSkinKey = StoreKeys.CarSkin;
    public const string CarMaterialKey = StoreKeys.CarMaterial;
    public const int CarPrice = 500;
    public const string SpawnBlockedText = "Can't spawn new car, something is in the way";

    public Transform? carSpawnPoint;
    public Transform? physicalShopCarSpawnParent;
    public Transform? customizationCarSpawnParent;
    public List<SceneObject> CarPrefabs = [];
    public List<SceneObject> ShopCarPrefabs = [];
    public List<SceneObject> CustomizationCarPrefabs = [];
    public List<MaterialWithCustomName> CarMaterials = [];
    public BoxCollider? carSpawnPointCollider1;
    public BoxCollider? carSpawnPointCollider2;
    public BoxCollider? carSpawnPointCollider3;
    private Collider[] carSpawnPointOverlapResults = new Collider[5];
    public SceneObject? physicalShopCar;
    public SceneObject? playerCar;
    public SceneObject? customizationCar;

    public int CarSkinIndex { get; private set; }

    public int CarMaterialIndex { get; private set; }

    /// <summary>Whether the player sits in a car now (a skin change then would pull the car from under them).</summary>
    public Func<bool>? isPlayerInCar;

    protected override void OnCloned(CloneMap map) => carSpawnPointOverlapResults = new Collider[5];

    protected override void Start()
    {
        var store = App.Store;
        // A stored index from a longer list (or a hand-edited store) would point past the end: start from the first.
        CarSkinIndex = Checked(store.GetInt(CarSkinKey, 0), CarPrefabs.Count, CarSkinKey);
        CarMaterialIndex = Checked(store.GetInt(CarMaterialKey, 0), CarMaterials.Count, CarMaterialKey);
        UpdateGameCarSkin(CarSkinIndex);
        UpdateShopCarSkin(CarSkinIndex);
        UpdateGameAndShopCarMaterial(CarMaterialIndex);
    }

    private static int Checked(int index, int count, string key)
    {
        if (index >= 0 && index < count)
        {
            return index;
        }
        if (count > 0)
        {
            Log.Warning($"Player car: stored {key} {index} is not one of the {count} choices; using 0.");
        }
        return 0;
    }

    private bool ValidSkin(int index, IReadOnlyList<SceneObject> list, string what)
    {
        if (index >= 0 && index < list.Count && list[index] is { IsAlive: true })
        {
            return true;
        }
        Log.Error($"Player car: no {what} template for skin {index}.");
        return false;
    }

    public void UpdateGameCarSkin(int index)
    {
        if (!ValidSkin(index, CarPrefabs, "street car"))
        {
            return;
        }
        if (isPlayerInCar?.Invoke() == true && playerCar is { IsAlive: true } && playerCar.Name != CarPrefabs[index].Name)
        {
            // Swapping the car under a seated player would leave them in a destroyed car.
            Log.Warning("Player car: the model is not changed while the player sits in the car.");
            return;
        }
        CarSkinIndex = index;
        var template = CarPrefabs[index];
        if (playerCar is { IsAlive: true } current && current.Name == template.Name)
        {
            App.Store.SetInt(CarSkinKey, index);
            return;
        }
        var (position, rotation) = playerCar is { IsAlive: true } old
            ? (old.Transform.Position, old.Transform.Rotation)
            : (carSpawnPoint?.Position ?? Transform.Position, carSpawnPoint?.Rotation ?? Transform.Rotation);
        if (playerCar is { IsAlive: true } replaced)
        {
            replaced.SetActive(false);
            if (replaced.GetComponent<VehicleController>() is { } oldController)
            {
                App.GetSystem<PlayerVehicleRegistry>().DeregisterPlayerVehicle(oldController);
            }
            App.Destroy(replaced);
        }
        playerCar = Place(template, position, rotation);
        Announce(playerCar);
        App.Store.SetInt(CarSkinKey, index);
    }

    public void UpdateShopCarSkin(int index)
    {
        if (!ValidSkin(index, ShopCarPrefabs, "shop car"))
        {
            return;
        }
        var template = ShopCarPrefabs[index];
        if (physicalShopCar is { IsAlive: true } shown && shown.Name == template.Name)
        {
            return;
        }
        if (physicalShopCar is { IsAlive: true } old)
        {
            old.SetActive(false);
            App.Destroy(old);
        }
        var parent = physicalShopCarSpawnParent;
        physicalShopCar = App.Instantiate(template, parent?.Position, parent?.Rotation, parent);
        physicalShopCar.Name = template.Name;
        SetLayer(physicalShopCar, Layers.Default);
        physicalShopCar.Transform.LocalScale = new Vector3(0.15f);
        var turn = physicalShopCar.AddComponent<SimpleRotation>();
        turn.axis = Vector3.UnitY;
        turn.speed = 30f;
    }

    public void UpdateCustomizationCarSkin(int index)
    {
        if (!ValidSkin(index, CustomizationCarPrefabs, "customisation car"))
        {
            return;
        }
        var template = CustomizationCarPrefabs[index];
        if (customizationCar is { IsAlive: true } shown && shown.Name == template.Name)
        {
            return;
        }
        if (customizationCar is { IsAlive: true } old)
        {
            old.SetActive(false);
            App.Destroy(old);
        }
        var parent = customizationCarSpawnParent;
        customizationCar = App.Instantiate(template, parent?.Position, parent?.Rotation, parent);
        customizationCar.Name = template.Name;
        SetLayer(customizationCar, Layers.Default);
    }

    public void UpdateGameAndShopCarMaterial(int index)
    {
        CarMaterialIndex = index;
        Paint(playerCar, index);
        Paint(physicalShopCar, index);
        App.Store.SetInt(CarMaterialKey, index);
    }

    /// <summary>Paints the chosen copies without storing anything (previews on the customisation screen).</summary>
    public void UpdateCarMaterial(int index, bool updateGameCar, bool updateShopCar, bool updateCustomizationCar)
    {
        if (updateGameCar)
        {
            Paint(playerCar, index);
        }
        if (updateShopCar)
        {
            Paint(physicalShopCar, index);
        }
        if (updateCustomizationCar)
        {
            Paint(customizationCar, index);
        }
    }

    /// <summary>
    /// Paints the body of <paramref name="car"/> with paint <paramref name="index"/>: the renderers of its body (the
    /// "Body" parts) take it; glass, lamps, trim and tyres keep their own materials.
    /// </summary>
    private void Paint(SceneObject? car, int index)
    {
        if (car is not { IsAlive: true })
        {
            return;
        }
        if (index < 0 || index >= CarMaterials.Count)
        {
            Log.Error($"Player car: there is no paint {index}.");
            return;
        }
        var paint = CarMaterials[index].Material;
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SceneObject.Name == "Body" && renderer.Material?.Name.Contains("Glass", StringComparison.Ordinal) != true)
            {
                renderer.Material = paint;
            }
        }
    }

    /// <summary>A fresh copy of the player's car at <paramref name="spawnPoint"/>; an earlier one stays in the street.</summary>
    public void SpawnNewCar(Transform spawnPoint)
    {
        if (!ValidSkin(CarSkinIndex, CarPrefabs, "street car"))
        {
            return;
        }
        playerCar = Place(CarPrefabs[CarSkinIndex], spawnPoint.Position, spawnPoint.Rotation);
        Announce(playerCar);
        Paint(playerCar, CarMaterialIndex);
    }

    /// <summary>The first of the three bays with nothing in it (triggers aside) gets a new car; false when all are taken.</summary>
    public bool TrySpawnCarAtSpawnPoint()
    {
        var physics = App.GetSystem<PhysicsWorld>();
        Collider? blocker = null;
        foreach (var bay in new[] { carSpawnPointCollider1, carSpawnPointCollider2, carSpawnPointCollider3 })
        {
            if (bay is null)
            {
                continue;
            }
            var centre = bay.Transform.TransformPoint(bay.Center);
            var half = bay.Size * 0.5f;
            var found = physics.OverlapBox(centre, half, carSpawnPointOverlapResults, null, ~0, TriggerRule.Ignore);
            if (found == 0)
            {
                SpawnNewCar(bay.Transform);
                return true;
            }
            blocker ??= carSpawnPointOverlapResults[0];
        }
        GlobalHub.Post(Messages.ShowNotificationText, SpawnBlockedText);
        Log.Info($"Player car: every bay is taken; the first holds {blocker?.SceneObject.Name ?? "nothing found"}.");
        return false;
    }

    /// <summary>Sells a car for <see cref="CarPrice"/>: charged only once it stands in a bay.</summary>
    public void TryPurchaseCarAtSpawn() => Purchase();

    /// <summary>The shop's car: sold here, at this controller's price, reporting whether it was.</summary>
    public bool SellCarAtSpawn(Economy.ShopItem item) => Purchase();

    private bool Purchase()
    {
        if (PlayerPersistentData.Money < CarPrice)
        {
            GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
            return false;
        }
        if (!TrySpawnCarAtSpawnPoint())
        {
            return false;
        }
        PlayerPersistentData.Money -= CarPrice;
        GlobalHub.Post(Messages.PlayPurchaseItemAudioClip);
        return true;
    }

    private SceneObject Place(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var car = App.Instantiate(template, position, rotation);
        car.Name = template.Name;
        car.GetComponent<Rigidbody>()?.Teleport(position, rotation);
        return car;
    }

    private void Announce(SceneObject car)
    {
        if (car.GetComponent<VehicleController>() is not { } controller)
        {
            return;
        }
        GlobalHub.Post<VehicleController>(Messages.SetCurrentCar, controller);
        App.GetSystem<PlayerVehicleRegistry>().RegisterPlayerVehicle(controller);
    }

    private static void SetLayer(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Transform.Children)
        {
            SetLayer(child.SceneObject, layer);
        }
    }
}
