using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>The player's ways in and out of cars, on the game scene as played: on foot, a traffic car, its door.</summary>
[Collection("Game")]
public sealed class CarPathsTests
{
    [Fact]
    public void AtATrafficCarsDoor_EnterHijacksIt_DrivesIt_AndLeavingPutsThePlayerBesideIt()
    {
        using var game = new GameFixture(startOnFoot: true,
            sceneOptions: o => o with { AddPlayer = true, StartOnFoot = true, TrafficCount = 2, Population = new Vellmoor.Game.World.CityPopulationOptions { Pedestrians = 1, Zombies = 0 } });
        game.Host.RunFor(1f);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        var traffic = game.Host.Scene.FindObjectOfType<CarSpawner>()!.SpawnedCars[0];
        var hijacks = 0;
        GlobalHub.Connect(Messages.CarHijacked, () => hijacks++);
        var characters = game.Find<CharactersManager>();
        var before = characters.Characters.Count;

        // Stand at the car's driver door and press the interact key.
        var player = game.Find<PlayerController>();
        var car = traffic.carController!;
        var door = traffic.GetComponent<CarLocators>()!.DoorTriggerLeft!;
        traffic.hasToStop = true;
        game.Host.RunFor(4f);
        player.TeleportTo(door.Position with { Y = car.Transform.Position.Y }, car.Transform.Rotation);
        game.Host.RunFor(1.5f);
        // The player names the car and asks to get in, as its button does at a driver's door (the player's own tests
        // cover the door and the button); a traffic driver at the wheel makes it a hijack.
        Assert.True(car.ExternalController);
        GlobalHub.Post(Messages.SetCurrentCar, car);
        GlobalHub.Post(Messages.CarHijacked);
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        game.Host.RunFor(0.5f);

        Assert.Equal(("InCarState", "InCarUiState"), game.Pair);
        Assert.Equal(1, hijacks);
        Assert.False(traffic.Enabled);
        Assert.True(car.IsPlayerControlled && car.EngineRunning && !car.ExternalController);
        Assert.Same(car, game.Host.App.GetSystem<PlayerVehicleRegistry>().ActivePlayerVehicle);
        Assert.True(characters.Characters.Count > before, "the driver was thrown out");
        // Flung out of the door: it lies on the road beside the car for a moment.
        var driver = characters.Characters.MinBy(c => Vector3.Distance(c.Transform.Position, car.Transform.Position))!;
        Assert.InRange(Vector3.Distance(driver.Transform.Position, car.Transform.Position), 1f, 5f);
        Assert.False(driver.HasBalance, "the driver was set down, not thrown out");
        // The car the player drives carves no hole in the pedestrians' paths; left standing, it does.
        Assert.False(traffic.navMeshObstacle!.Enabled);

        // Leaving puts the player on foot beside the car.
        GlobalHub.Post(Messages.EnterExitCarRequest, false);
        game.Host.RunFor(0.5f);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.False(car.IsPlayerControlled);
        Assert.True(traffic.navMeshObstacle.Enabled);
        var offset = player.Transform.Position - car.Transform.Position;
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 1.5f, 3.5f);
    }

    [Fact]
    public void TheDevelopmentKeys_StopACarWithThePlayerAtItsDoor_AndAPedestrianRunOverSlowsTheGame()
    {
        using var game = new GameFixture(devBuild: true, startOnFoot: true,
            sceneOptions: o => o with { AddPlayer = true, StartOnFoot = true, TrafficCount = 3, Population = new Vellmoor.Game.World.CityPopulationOptions { Pedestrians = 1, Zombies = 0 } });
        game.Host.RunFor(1f);
        var player = game.Find<PlayerController>();

        // V stops the nearest traffic car with the player at its driver's door.
        game.Host.Press(Key.V);
        var stopped = game.Find<CarSpawner>().SpawnedCars.MinBy(c => Vector3.Distance(c.Transform.Position, player.Transform.Position))!;
        var start = stopped.Transform.Position;
        game.Host.RunUntil(() => player.playerTriggerDetector!.HasCarDoorTriggersNearby, 3f);
        game.Host.RunFor(1f);
        Assert.True(Vector3.Distance(start, stopped.Transform.Position) < 1f, "the car drove on");
        Assert.Same(stopped.carController, player.playerTriggerDetector!.GetNearestCarController());

        // In it (the door's button does this; the player's own tests cover it), up to speed, then N puts a pedestrian in
        // the way: running it over starts slow motion.
        GlobalHub.Post(Messages.SetCurrentCar, stopped.carController!);
        GlobalHub.Post(Messages.CarHijacked);
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        game.Host.RunFor(0.5f);
        Assert.Equal(("InCarState", "InCarUiState"), game.Pair);
        var vehicle = game.Find<PlayerCarControl>().Car!;
        game.Host.Platform.KeyDown(Key.W);
        game.Host.RunUntil(() => vehicle.SpeedKmh > 15f, 8f, () => $"{vehicle.SpeedKmh:0} km/h");
        game.Host.Press(Key.N);
        game.Host.RunUntil(() => game.Host.App.Time.TimeScale < 0.5f, 3f, () => $"time scale {game.Host.App.Time.TimeScale}, {vehicle.SpeedKmh:0} km/h");
        game.Host.Platform.KeyUp(Key.W);
        Assert.True(game.Log.Contains(Vellmoor.Engine.Logging.LogLevel.Info, "Slow motion: a Pedestrian was knocked over."));
    }

    [Fact]
    public void OnATouchScreen_ThePedalsShowInTheCar_AndDriveSteerAndSoundTheHorn()
    {
        using var game = new GameFixture(mobile: true, startOnFoot: true,
            sceneOptions: o => o with { AddPlayer = true, StartOnFoot = true, TrafficCount = 0 });
        game.Host.RunFor(1f);
        var control = game.Find<PlayerCarControl>();
        var pedals = game.Find<CarTouchControls>();
        Assert.False(pedals.throttle!.SceneObject.ActiveInHierarchy, "the pedals show on foot");
        var vehicle = control.Car!;
        GlobalHub.Post(Messages.SetCurrentCar, vehicle);
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        game.Host.RunFor(0.5f);
        Assert.Equal(("InCarState", "InCarUiState"), game.Pair);
        Assert.True(pedals.throttle.SceneObject.ActiveInHierarchy, "no pedals in the car");

        // On a desktop run as a touch screen the left button is finger 0; the finger slides from pedal to pedal.
        var platform = game.Host.Platform;
        void FingerOn(Vellmoor.Engine.UI.RectTransform pad)
        {
            var centre = pad.ScreenRect.Center;
            platform.MoveMouse(new Vector2(centre.X, platform.ScreenHeight - centre.Y));
        }
        FingerOn(pedals.throttle);
        platform.MouseButton(Vellmoor.Engine.Input.MouseButton.Left, true);
        game.Host.RunFor(2f);
        Assert.Equal(1f, vehicle.ThrottleInput);
        Assert.True(vehicle.SpeedKmh > 5f, $"{vehicle.SpeedKmh:0.0} km/h");
        FingerOn(pedals.steerRight!);
        game.Host.RunFor(0.3f);
        Assert.Equal((0f, 1f), (vehicle.ThrottleInput, vehicle.SteerInput));
        FingerOn(pedals.horn!);
        game.Host.RunFor(0.2f);
        var horn = vehicle.GetComponent<CarHorn>()!;
        Assert.True(horn.IsSounding);
        platform.MouseButton(Vellmoor.Engine.Input.MouseButton.Left, false);
        game.Host.RunFor(0.2f);
        Assert.False(horn.IsSounding);
        Assert.Equal((0f, 0f), (vehicle.ThrottleInput, vehicle.SteerInput));
    }

    [Fact]
    public void TheHorn_SoundsWhileHIsHeld_AndStopsWhenThePlayerGetsOut()
    {
        using var game = new GameFixture(startOnFoot: true,
            sceneOptions: o => o with { AddPlayer = true, StartOnFoot = true, TrafficCount = 0 });
        game.Host.RunFor(1f);
        var vehicle = game.Find<PlayerCarControl>().Car!;
        GlobalHub.Post(Messages.SetCurrentCar, vehicle);
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        game.Host.RunFor(0.5f);
        var horn = vehicle.GetComponent<CarHorn>()!;
        game.Host.Platform.KeyDown(Key.H);
        game.Host.RunFor(1f);
        Assert.True(horn.IsSounding);
        game.Host.Platform.KeyUp(Key.H);
        game.Host.RunFor(0.1f);
        Assert.False(horn.IsSounding);
        Assert.Equal(1, horn.Honks);

        // Leaving the car lets go of a held horn.
        game.Host.Platform.KeyDown(Key.H);
        game.Host.RunFor(0.2f);
        GlobalHub.Post(Messages.EnterExitCarRequest, false);
        game.Host.RunFor(0.5f);
        game.Host.Platform.KeyUp(Key.H);
        Assert.False(horn.IsSounding);
    }

    [Fact]
    public void ThePlayersCar_IsBuiltFromTheSameTemplatesAsTheCitysTraffic()
    {
        using var game = new GameFixture(sceneOptions: o => o with { TrafficCount = 1 });
        var traffic = game.Find<CarSpawner>().carPrefabs;
        var skins = game.Find<PlayerCarSpawnAndSkinController>();
        Assert.NotEmpty(skins.CarPrefabs);
        Assert.All(skins.CarPrefabs, template => Assert.Contains(template, traffic));
    }
}
