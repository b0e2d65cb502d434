/*
 * Builds the player's car rig and connects it to the rest of the game scene. Build makes the
 * camera, the car with its skin lists, the taxi job and slow motion, then hands them to the
 * controller, the states and whichever optional presenters were given. It reads the controller's
 * player and the states' mobile controls, so both have to be assigned before it runs. City
 * landmarks are looked up by name at the same time, so the city must already stand.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.UI;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.World;

/// <summary>
/// The player's side of the cars in the game scene: the car camera, the player's car (street car, shop miniature,
/// customisation model) with its skin and paint, and slow motion, handed to the game controller and the states.
/// </summary>
public static class VehiclesAssembly
{
    public const string CarCameraName = "CarCamera";

    /// <param name="templates">The city's car templates (the traffic's), so the player's car looks like the street's;
    /// without them the built-in catalogue's are made.</param>
    public static (PlayerCarControl Car, PlayerCarSpawnAndSkinController Skins, SloMoManager SloMo) Build(Scene scene,
        CarTemplates? templates, GameController controller, StatesController states, PostFxManager? postFx, CommonUiPresenter? common)
    {
        // All cars below come from this one set, and its catalogue also supplies the taxi and slow
        // motion settings.
        templates ??= new CarTemplates(VehicleCatalogue.BuiltIn);
        var catalogue = templates.Catalogue;

        var cameraObject = new SceneObject(CarCameraName) { Tag = RenderWorld.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 300f;
        var follow = cameraObject.AddComponent<VehicleCamera>();
        // Layer numbers become bits here: only the Default and Ground layers are in the mask.
        follow.OcclusionMask = (1 << Layers.Default) | (1 << Layers.Ground);
        cameraObject.AddComponent<AudioListener>();
        // Built switched off, because the object carries the main camera tag and an audio listener
        // that would otherwise be live from the start.
        cameraObject.SetActive(false);

        var carObject = new SceneObject("PlayerCar");
        var car = carObject.AddComponent<PlayerCarControl>();
        car.cameraObject = cameraObject;
        car.carCamera = camera;
        car.vehicleCamera = follow;

        var skins = carObject.AddComponent<PlayerCarSpawnAndSkinController>();
        // The three lists grow together, so one index means the same car in each; adding to only
        // one of them would shift the others out of step.
        foreach (var name in catalogue.PlayerCars)
        {
            skins.CarPrefabs.Add(templates.StreetCar(name));
            skins.ShopCarPrefabs.Add(templates.DisplayCar(name));
            skins.CustomizationCarPrefabs.Add(templates.DisplayCar(name));
        }
        skins.CarMaterials.AddRange(templates.PlayerPaints.Select(p => new MaterialWithCustomName(p.Name, p.Material)));
        // Each landmark is optional: a name the scene lacks leaves its field null, without a log
        // entry here.
        skins.carSpawnPoint = scene.Find(CityLandmarks.CarSpawnPoint)?.Transform;
        skins.physicalShopCarSpawnParent = scene.Find(CityLandmarks.PhysicalShopCarSpawnParent)?.Transform;
        skins.customizationCarSpawnParent = scene.Find(CityLandmarks.CustomizationCarSpawnParent)?.Transform;
        skins.carSpawnPointCollider1 = scene.Find(CityLandmarks.CarSpawnPointCollider1)?.GetComponent<BoxCollider>();
        skins.carSpawnPointCollider2 = scene.Find(CityLandmarks.CarSpawnPointCollider2)?.GetComponent<BoxCollider>();
        skins.carSpawnPointCollider3 = scene.Find(CityLandmarks.CarSpawnPointCollider3)?.GetComponent<BoxCollider>();
        // Evaluated on each call, so it follows the states as they change rather than keeping the
        // value from build time.
        skins.isPlayerInCar = () => states.IsInCarOrInCarHistory;

        SubwayNetwork.Bind(scene, CityLandmarks.SubwayLinks);
        var taxi = BuildTaxi(scene, catalogue.Taxi);
        taxi.statesController = states;

        var sloMo = new SceneObject("SloMoManager").AddComponent<SloMoManager>();
        sloMo.sloMoDuration = catalogue.SloMo.Duration;
        sloMo.sloMoTransitionDuration = catalogue.SloMo.TransitionDuration;
        sloMo.sloMoFactor = catalogue.SloMo.Factor;

        // The type test also covers null: without a player of this class the shop link is skipped
        // and the build goes on.
        if (controller.playerController is Player.PlayerController player)
        {
            player.carShop = skins;
        }
        // Touch controls are built under the mobile presenter, and the car learns of them only
        // here; without that presenter its touchControls field is not assigned.
        if (states.mobileControlsPresenter is Player.MobileControlsPresenter mobile)
        {
            var (touch, buttons) = CarTouchControlsBuilder.Build(mobile.Transform);
            mobile.carButtons.AddRange(buttons);
            car.touchControls = touch;
        }
        // Keyboard shortcuts exist in development builds only. The player is cast with "as", so
        // the helpers may receive null.
        if (scene.Application.IsDevBuild)
        {
            var keys = carObject.AddComponent<CarDevelopmentKeys>();
            keys.carControl = car;
            keys.player = controller.playerController as Player.PlayerController;
            // The spawner is searched for among inactive objects too, and must be in the scene by
            // now to be found.
            keys.carSpawner = scene.FindObjectOfType<CarSpawner>(includeInactive: true);
            var taxiKeys = carObject.AddComponent<TaxiDevelopmentKeys>();
            taxiKeys.taxi = taxi;
            taxiKeys.player = controller.playerController as Player.PlayerController;
        }
        // The same car and slow motion objects go to both the controller and the states, so the
        // two act on shared instances.
        controller.carControl = car;
        controller.sloMoManager = sloMo;
        states.carControl = car;
        states.sloMoManager = sloMo;
        if (postFx is not null)
        {
            postFx.sloMoManager = sloMo;
        }
        if (common is not null)
        {
            common.sloMoManager = sloMo;
        }
        return (car, skins, sloMo);
    }

    /// <summary>The taxi job over the city's pedestrians, with its ring, marker and passenger templates.</summary>
    public static TaxiController BuildTaxi(Scene scene, TaxiTuning tuning)
    {
        var taxi = new SceneObject("TaxiController").AddComponent<TaxiController>();
        taxi.ApplyTuning(tuning);
        // Sees only what the scene holds at this moment, so the population has to be built before
        // the taxi. Inactive objects count as well.
        taxi.charactersManager = scene.FindObjectOfType<Population.CharactersManager>(includeInactive: true);
        taxi.taxiIndicatorCanvasPrefab = TaxiTemplates.Ring();
        taxi.destinationPrefab = TaxiTemplates.Destination();
        // Loads the character catalogue afresh for the passenger instead of sharing the
        // population's factory.
        taxi.passengerPrefab = TaxiTemplates.Passenger(new Characters.CharacterFactory(
            Characters.CharacterCatalogue.Load(Characters.CharacterCatalogue.DefaultPath)));
        return taxi;
    }
}
