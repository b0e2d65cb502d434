using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Dev;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.UI;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.World;

/// <summary>
/// The game scene: the city, the game controller at its root, both state machines, the cameras of the menu, the
/// tutorial, the customisation stages and the free-fly view, the global post-processing volume and the game's
/// screens, all wired together here.
/// </summary>
public sealed class GameScene(GameSceneOptions? options = null) : ISceneBuilder
{
    public const string SceneName = "Game";
    public const string GameControllerName = "GameController";
    public const string StatesControllerName = "StatesController";
    public const string GlobalVolumeName = "GlobalVolume";
    public const string FreeFlyCameraName = "FreeFlyCamera";

    public GameSceneOptions Options { get; } = options ?? new GameSceneOptions();

    public string Name => SceneName;

    /// <summary>
    /// Raised at the end of the build, before any component is created: the parts that are not built here (the
    /// player, the player's car) are handed to the controller and the state controller through it.
    /// </summary>
    public event Action<Scene, GameController, StatesController>? Built;

    /// <summary>The city part of the last build (its data, for tests).</summary>
    public CityScene? City { get; private set; }

    public void Build(Scene scene)
    {
        using var whole = Core.Boot.StartupTimings.Measure("game scene built");
        var app = scene.Application;
        var cityOptions = new CitySceneOptions
        {
            BuildMeshes = Options.BuildMeshes,
            AddViewCamera = false,
            TrafficCount = Options.TrafficCount,
            // Zombies join when the menu's start is pressed, and the game controller owns the development drop.
            Population = Options.Population is { } population
                ? population with { StartPlayAtOnce = false, DevZombieDropKey = false }
                : null,
        };
        City = Options.City is { } prepared ? new CityScene(cityOptions, prepared) : new CityScene(cityOptions);
        CityCharacterServices? characterServices = null;
        City.Built += (_, root) => characterServices = root.GetComponent<CityCharacterServices>();
        using (Core.Boot.StartupTimings.Measure("city built"))
        {
            City.Build(scene);
        }
        var rest = Core.Boot.StartupTimings.Measure("cameras, controllers and screens");

        var controllerObject = new SceneObject(GameControllerName);
        var controller = controllerObject.AddComponent<GameController>();
        if (characterServices is not null)
        {
            characterServices.gameController = controller;
        }
        var statesObject = new SceneObject(StatesControllerName);
        var states = statesObject.AddComponent<StatesController>();

        var menuCamera = ViewCamera(scene, CityLandmarks.MainMenuCamera, mainTag: true, active: true);
        var menuCameraController = menuCamera?.SceneObject.AddComponent<MainMenuCameraController>();
        if (menuCameraController is not null)
        {
            menuCameraController.moveDuration = Options.MenuCameraMoveSeconds;
            menuCamera!.SceneObject.AddComponent<AudioListener>();
        }
        var ftueCamera = ViewCamera(scene, CityLandmarks.FtueCameraPoint, mainTag: true, active: false);
        var characterCamera = ViewCamera(scene, CityLandmarks.CharacterCustomizationCamera, mainTag: true, active: false);
        var carStageCamera = ViewCamera(scene, CityLandmarks.CarCustomizationCamera, mainTag: true, active: false);
        var freeFly = new SceneObject(FreeFlyCameraName) { Tag = RenderWorld.MainCameraTag };
        var freeFlyCamera = freeFly.AddComponent<Camera>();
        freeFlyCamera.FarClipPlane = 1500f;
        freeFly.AddComponent<FreeFlyCameraController>();
        freeFly.SetActive(false);

        var postFx = BuildVolume();
        var ui = GameUiBuilder.Build();
        ui.MainMenu.openUrl = Options.OpenUrl;
        ui.Common.statesController = states;
        ui.Navigation.navigationFrame!.statesController = states;
        ui.Popup.navigation = ui.Navigation;
        states.hudNavigationManager = ui.Navigation;

        controller.statesController = states;
        controller.postFxManager = postFx;
        controller.commonUiPresenter = ui.Common;
        controller.gameOverPresenter = ui.GameOver;
        controller.eventSystem = ui.Events;
        controller.localNow = Options.LocalNow;
        var notifications = new SceneObject("GameNotifications").AddComponent<Services.GameNotifications>();
        notifications.localClock = Options.LocalClock;
        notifications.BuildBanner();
        controller.gameNotificationsManager = notifications;
        new SceneObject("RequestStoreReview").AddComponent<Services.RequestStoreReview>();
        controller.playerRespawnPoint = scene.Find(CityLandmarks.PlayerRespawnPoint)?.Transform;
        // The volume under the city ends whatever falls into it: the player's life, a car, a pedestrian.
        if (scene.Find(CityLandmarks.PhysicsKillTrigger) is { } killVolume && killVolume.GetComponent<Player.PhysicsKillTrigger>() is null)
        {
            killVolume.AddComponent<Player.PhysicsKillTrigger>();
        }
        controller.mainCanvases = [ui.CommonCanvas, ui.MainMenuCanvas];
        controller.SetMainCamera(menuCamera);
        if (scene.FindObjectOfType<CharactersManager>(includeInactive: true) is { } characters)
        {
            controller.spawnZombieAt = point => characters.SpawnCharacterOfType(CharacterTypes.Zombie, point);
        }

        rest.Dispose();
        rest = Core.Boot.StartupTimings.Measure("missions, shop and building");
        MissionsAssembly.Build(scene, Options, controller, states, ui);
        var shop = Economy.ShopAssembly.Build(scene, Economy.ShopCatalogue.Load(Economy.ShopCatalogue.DefaultPath), states,
            ui.SettingsButton, ui.Events, ui.MainMenu.shopButton);
        states.shopPresenter = shop.Screen;
        var peopleForBuilding = scene.FindObjectOfType<CharactersManager>(includeInactive: true);
        Func<CharacterTypes, System.Numerics.Vector3, SceneObject?>? placeCharacter = peopleForBuilding is null
            ? null
            : (type, at) => peopleForBuilding.SpawnCharacterOfType(type, at);
        states.buildUiPresenter = Economy.BuildAssembly.Build(Economy.BuildCatalogue.Load(Economy.BuildCatalogue.DefaultPath), states,
            ui.SettingsButton, ui.Events, placeCharacter).Presenter;
        if (shop.Building is { } shopBuilding)
        {
            shopBuilding.missionManager = controller.MissionManager;
        }

        states.buildStatesFromScene = true;
        states.eventSystem = ui.Events;
        states.mainMenuCameraController = menuCameraController;
        states.ftueCamera = ftueCamera;
        states.characterCustomizationCamera = characterCamera;
        states.carCustomizationCamera = carStageCamera;
        states.freeFlyCamera = freeFlyCamera;
        states.globalVolume = postFx;
        states.commonUiPresenter = ui.Common;
        states.mainMenuUiPresenter = ui.MainMenu;
        states.quitUiPresenter = ui.Quit;
        states.settingsButton = ui.SettingsButton;
        states.shopButton = ui.Common.shopButton;
        states.missionsButton = ui.Common.missionsButton;
        states.startingBenchCollider = scene.Find(CityLandmarks.StartingBench)?.GetComponent<Collider>();
        if (Options.StartOnFoot)
        {
            var start = controllerObject.AddComponent<StartOnFootAtOnce>();
            start.statesController = states;
            start.menuCamera = menuCameraController;
        }
        rest.Dispose();
        rest = Core.Boot.StartupTimings.Measure("player, HUD, settings and tutorial");
        if (Options.AddPlayer && AddPlayer(scene, controller.playerRespawnPoint, Options.StartOnFoot) is { } player)
        {
            controller.playerController = player;
            states.playerController = player;
            states.mobileControlsPresenter = Player.MobileControlsBuilder.Build(player);
            Player.MobileControlsBuilder.BuildCrosshair(player);
        }
        var hud = PlayerHudBuilder.Build(states, controller.playerController as PlayerController, ui.Events);
        hud.buyPanel = shop.BuyPanel;
        states.playerUiPresenter = hud;
        states.indicatorsCanvas = IndicatorsBuilder.Build().SceneObject;
        var settings = SettingsScreenBuilder.Build(ui.Events, ui.SettingsButton);
        states.settingsUiPresenter = settings;
        states.controlsUiPresenter = ControlsHelpBuilder.Build(ui.MainMenuCanvas.Transform);
        controller.mainCanvases = MainCanvases(scene, ui, settings);
        TutorialAssembly.Build(scene, Options.Tutorial ?? Missions.TutorialContent.Load(Missions.TutorialContent.DefaultPath), states,
            ftueCamera, controller.playerController as PlayerController, states.mobileControlsPresenter);
        controller.developerOverlayCanvas = DebugUiBuilder.Build().canvas;
        rest.Dispose();
        rest = Core.Boot.StartupTimings.Measure("vehicles, customisation, economy and cargo");
        VehiclesAssembly.Build(scene, City.CarTemplates, controller, states, postFx, ui.Common);
        CustomisationAssembly.Build(scene, controller, states, ui.Events);
        Economy.EconomyAssembly.Build(scene, scene.Find(CityLandmarks.PickupZones)?.Transform, controller.playerController as PlayerController,
            Economy.EconomyTuning.Load(Economy.EconomyTuning.DefaultPath), Options.BuildMeshes);
        var cargo = Economy.CargoAssembly.Build(scene, scene.Find(CityLandmarks.CargoDropZones)?.Transform,
            Economy.CargoTuning.Load(Economy.CargoTuning.DefaultPath), Options.BuildMeshes,
            () => states.CurrentGameState is { } current && !StateManager.IsOfClass(current, StateNames.MainMenuState));
        if (app.IsDevBuild)
        {
            var economyKeys = new SceneObject("EconomyDevKeys").AddComponent<Economy.EconomyDevKeys>();
            economyKeys.cargoPlane = cargo.Controller;
            economyKeys.player = controller.playerController as PlayerController;
            economyKeys.shelves.AddRange(shop.Items);
        }
        rest.Dispose();
        using (Core.Boot.StartupTimings.Measure("graphics settings and audio"))
        {
            BuildGraphicsAndAudio(scene, controller, freeFlyCamera);
        }
        Built?.Invoke(scene, controller, states);
    }

    /// <summary>
    /// The canvases the U key hides and shows: the common HUD, the main menu and the settings screen first (the key
    /// looks at those three), then the sign over the mission giver and the crosshair.
    /// </summary>
    private static List<Vellmoor.Engine.UI.Canvas> MainCanvases(Scene scene, GameUi ui, SettingsUiPresenter settings)
    {
        var canvases = new List<Vellmoor.Engine.UI.Canvas> { ui.CommonCanvas, ui.MainMenuCanvas };
        canvases.AddRange(new[]
        {
            settings.SceneObject.GetComponent<Vellmoor.Engine.UI.Canvas>(),
            scene.FindObjectOfType<Missions.QuestGiverCanvas>(includeInactive: true)?.SceneObject.GetComponent<Vellmoor.Engine.UI.Canvas>(),
            scene.FindObjectOfType<Player.CrosshairController>(includeInactive: true)?.SceneObject.GetComponent<Vellmoor.Engine.UI.Canvas>(),
        }.OfType<Vellmoor.Engine.UI.Canvas>());
        return canvases;
    }

    /// <summary>
    /// The quality presets over every game camera and the city's materials, the music, the requested sounds, and
    /// the spare camera and listener that cover a frame in which the states switch cameras.
    /// </summary>
    private void BuildGraphicsAndAudio(Scene scene, GameController controller, Camera freeFlyCamera)
    {
        var app = scene.Application;
        QualitySettings.Of(app).SetLevels(QualityLevels.Load(QualityLevels.DefaultPath));
        var audioObject = new SceneObject("GraphicsAndAudio");
        var dummyCamera = new SceneObject("DummyCamera", audioObject.Transform).AddComponent<Camera>();
        dummyCamera.FarClipPlane = 50f;
        var dummyListener = dummyCamera.SceneObject.AddComponent<AudioListener>();

        var graphics = audioObject.AddComponent<GraphicsSettingsService>();
        graphics.gameController = controller;
        graphics.fixedPreset = Options.QualityPreset;
        graphics.fogDensityForDistance = CityVisuals.FogDensityFor;
        graphics.cameras = scene.AllObjects(includeInactive: true)
            .Select(o => o.GetComponent<Camera>())
            .Where(c => c is not null && c != freeFlyCamera && c != dummyCamera && c.TargetTexture is null)
            .Select(c => c!)
            .ToList();
        graphics.materialsToSwapShaders = scene.AllObjects(includeInactive: true)
            .SelectMany(o => new[] { o.GetComponent<MeshRenderer>()?.Material, o.GetComponent<InstancedRenderer>()?.Material })
            .Where(m => m is not null)
            .Select(m => m!)
            .Distinct()
            .ToList();

        var music = audioObject.AddComponent<MusicController>();
        music.musicSource = audioObject.AddComponent<AudioSource>();
        // Without a window nothing is heard, so the tracks are not composed.
        if (!app.Options.IsHeadless)
        {
            SoundLibrary.LoadMusicInBackground(app, tracks =>
            {
                if (music.IsAlive)
                {
                    music.SetClips(tracks);
                }
            });
        }
        var effects = audioObject.AddComponent<AudioFxController>();
        effects.source = audioObject.AddComponent<AudioSource>();
        effects.purchaseShopItemAudioClips = [.. SoundLibrary.Shared.Group(SoundNames.Purchase)];

        var dummies = audioObject.AddComponent<DummyCameraAndAudioListenerManager>();
        dummies.dummyCamera = dummyCamera;
        dummies.dummyAudioListener = dummyListener;
    }

    /// <summary>
    /// The player, seated on the bench behind the main menu (the respawn point is where it rises after death); with
    /// <paramref name="standing"/> on its feet in front of the bench instead.
    /// </summary>
    private static Player.PlayerController? AddPlayer(Scene scene, Transform? respawnPoint, bool standing)
    {
        var seat = scene.Find(CityLandmarks.StartingBenchSeat)?.Transform ?? respawnPoint;
        if (seat is null)
        {
            Engine.Logging.Log.Error("Game scene: the city has neither a bench seat nor a respawn point; no player.");
            return null;
        }
        var position = standing ? StandingSpot(scene, seat) : seat.Position;
        return Player.PlayerSpawner.Spawn(scene.Application, Player.PlayerSpawner.DefaultTemplate(), position, seat.Rotation,
            seated: !standing, respawnPoint);
    }

    /// <summary>Metres in front of the seat where a player who starts on foot stands, clear of the bench.</summary>
    public const float StandingMetresBeforeSeat = 0.9f;

    /// <summary>
    /// Where a player who starts on foot stands: on the ground in front of the bench. Play begins at once there, so
    /// the bench turns solid in the first frame: a body still in the seat was thrown off it and, lying against the
    /// bench, was knocked over again after each get-up.
    /// </summary>
    private static Vector3 StandingSpot(Scene scene, Transform seat)
    {
        var spot = seat.Position + seat.Forward * StandingMetresBeforeSeat;
        if (scene.Find(CityLandmarks.StartingBench) is { } bench && bench.GetComponent<BoxCollider>() is { } box)
        {
            spot.Y = bench.Transform.Position.Y - box.Size.Y * 0.5f;
        }
        return spot;
    }

    /// <summary>A camera on a view landmark of the city (inactive until its state shows it).</summary>
    private static Camera? ViewCamera(Scene scene, string landmark, bool mainTag, bool active)
    {
        var obj = scene.Find(landmark);
        if (obj is null)
        {
            Engine.Logging.Log.Error($"Game scene: the city has no '{landmark}'; its camera is missing.");
            return null;
        }
        if (mainTag)
        {
            obj.Tag = RenderWorld.MainCameraTag;
        }
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 300f;
        obj.SetActive(active);
        return camera;
    }

    private static PostFxManager BuildVolume()
    {
        var obj = new SceneObject(GlobalVolumeName);
        var volume = obj.AddComponent<PostProcessVolume>();
        var vignette = volume.Profile.Add<VignetteEffect>();
        vignette.Intensity = 0.45f;
        volume.Profile.Add<ColorAdjustmentsEffect>().Intensity = 1f;
        volume.Profile.Add<LensDistortionEffect>();
        volume.Profile.Add<ChromaticAberrationEffect>();
        var manager = obj.AddComponent<PostFxManager>();
        manager.volume = volume;
        return manager;
    }
}
