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

        // Leaving puts the player on foot beside the car.
        GlobalHub.Post(Messages.EnterExitCarRequest, false);
        game.Host.RunFor(0.5f);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.False(car.IsPlayerControlled);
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
}
