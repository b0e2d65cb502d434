using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The city with the player standing at the respawn point, on foot and in control: <c>--dev --play</c>, until the game's
/// own start-up (menu, states) puts the player there. <see cref="OnFootDevDriver"/> plays the part of the game controller
/// and the on-foot state meanwhile.
/// </summary>
public sealed class OnFootPlayScene : ISceneBuilder
{
    private readonly CityScene city;
    private readonly SceneObject? playerTemplate;

    /// <param name="cityOptions">The city's options; its view camera is always left out (the player's camera takes over).</param>
    /// <param name="playerTemplate">The player to spawn; the shipped one when null.</param>
    /// <param name="benchWalk">Walk the benchmark's fixed route (<c>--bench</c>).</param>
    public OnFootPlayScene(CitySceneOptions? cityOptions = null, SceneObject? playerTemplate = null, CityLayout? layout = null,
        bool benchWalk = false)
    {
        BenchWalk = benchWalk;
        city = new CityScene((cityOptions ?? new CitySceneOptions()) with { AddViewCamera = false }, layout);
        this.playerTemplate = playerTemplate;
        city.Built += OnCityBuilt;
    }

    public string Name => city.Name;

    public CityScene City => city;

    public bool BenchWalk { get; }

    /// <summary>The spawned player (after the scene was built).</summary>
    public PlayerController? Player { get; private set; }

    public void Build(Scene scene)
    {
        // The services the game controller initialises at scene start, in its order.
        var options = scene.Application.Options;
        GlobalHub.Init();
        PlatformFlags.Init(options);
        PersistentData.Init(scene.Application.Store);
        PlayerPersistentData.Init(scene.Application.Store);
        Layers.Init();
        UserPreferences.Init(scene.Application.Store);
        TimeHelper.Init();
        InputHelper.Init();
        MobileDrag.Init();
        CharacterServices.Init();
        Grenade.Init();
        city.Build(scene);
    }

    private void OnCityBuilt(Scene scene, SceneObject root)
    {
        var app = scene.Application;
        var respawn = root.Transform.FindDeep(CityLandmarks.PlayerRespawnPoint);
        if (respawn is null)
        {
            Log.Error("OnFootPlayScene: the city has no player respawn point; the player starts at the origin.");
        }
        var template = playerTemplate ?? PlayerSpawner.DefaultTemplate();
        var position = respawn?.Position ?? System.Numerics.Vector3.Zero;
        var rotation = respawn?.Rotation ?? System.Numerics.Quaternion.Identity;
        Player = PlayerSpawner.Spawn(app, template, position, rotation, seated: false, respawn);
        UiFactory.CreateEventSystem();
        var touchControls = MobileControlsBuilder.Build(Player);
        MobileControlsBuilder.BuildCrosshair(Player);
        touchControls.SetEnabled(true);
        touchControls.UseCharacterControls();
        var driver = app.CreateObject("OnFootDevDriver").AddComponent<OnFootDevDriver>();
        driver.player = Player;
        if (BenchWalk)
        {
            app.AddSystem(new PlayerBenchWalk(Player));
        }
    }
}
