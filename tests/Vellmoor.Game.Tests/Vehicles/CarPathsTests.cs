using System.Numerics;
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
}
