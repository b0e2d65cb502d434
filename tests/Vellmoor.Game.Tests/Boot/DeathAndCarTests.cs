/*
 * Checks what dying, driving and restarting do to the player's money, belongings and game state.
 * GameFixture starts a game from a store that the test fills first, with fakes for the player and
 * car whose call logs are inspected afterwards. Tests act through the controller or by posting on
 * GlobalHub, and then compare the pair of game state and UI state. State changes are checked
 * straight after the call, and time is run only where a delay is part of the rule.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Boot;

[Collection("Game")]
public sealed class DeathAndCarTests
{
    /// <summary>
    /// A fifth of 3000 is 600. For 10000 it would be 2000, so the cap applies, and 4 truncates to
    /// 0. A negative balance must lose nothing, as a negative loss would add money.
    /// </summary>
    [Theory]
    [InlineData(3000, 600)]
    [InlineData(10000, 1000)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    [InlineData(-50, 0)]
    public void MoneyLostOnDeath_IsAFifthTruncated_AtMostAThousand(int money, int lost) =>
        Assert.Equal(lost, GameController.MoneyLostOnDeath(money));

    /// <summary>
    /// Half of 7 is 3.5 and gives 3. A share above 1 must not take more than there is, so 2 with 5
    /// loses 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 7, 3)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(1f, 5, 5)]
    [InlineData(2f, 5, 5)]
    [InlineData(0f, 9, 0)]
    public void ShareLost_IsTheFloorOfTheShare(float share, int amount, int lost) =>
        Assert.Equal(lost, GameController.ShareLost(share, amount));

    [Fact]
    public void Death_TakesThePenalties_ShowsGameOver_AndRestartsOnFootTwoSecondsLater()
    {
        using var game = new GameFixture(store =>
        {
            store.SetInt(StoreKeys.Money, 3000);
            store.SetInt(StoreKeys.PlayerAmmo, 7);
            store.SetInt(StoreKeys.PlayerGrenade, 3);
            store.SetString(StoreKeys.OwnedPropTypes, "MP40;Grenade;BaseballBat");
        }, new FakePlayer());
        game.StartPlaying();
        var restarts = 0;
        GlobalHub.Connect(Messages.RestartGame, () => restarts++);

        game.Controller.PlayerDied();
        // The second call must only log. Were the penalty taken twice, the money would be 1920
        // (2400 less a fifth) and not 2400.
        game.Controller.PlayerDied();

        Assert.Equal(2400, PlayerPersistentData.Money);
        Assert.Equal(4, PlayerPersistentData.PlayerAmmo);
        // Half of 3 grenades is 1.5, so 1 is lost and 2 remain. That is why grenades stay owned
        // below while the gun and the bat are gone.
        Assert.Equal(2, PlayerPersistentData.PlayerGrenade);
        Assert.Equal([PropType.Grenade], PlayerPersistentData.OwnedPropTypes);
        // The store is read before the restart, so the loss must already be written at the moment
        // of death.
        Assert.Equal(2400, game.Store.GetInt(StoreKeys.Money, 0));
        Assert.True(game.Find<GameOverPresenter>().IsShown);
        // The text gives the amounts lost and not those left: 600 money, 3 rounds and 1 grenade.
        Assert.Equal("你失去了 600 金钱、3 发弹药、1 颗手雷", game.Find<GameOverPresenter>().youLostText!.Content);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("PlayerDied called when player is already dead."));
        Assert.Contains("RemoveWeapon", game.Player!.Calls);

        // The two runs bracket the two second delay: nothing at 1.9 s, exactly one restart by 2.1
        // s.
        game.Host.RunFor(1.9f);
        Assert.Equal(0, restarts);
        game.Host.RunFor(0.2f);
        Assert.Equal(1, restarts);
        Assert.True(game.Controller.PlayerIsAlive);
        Assert.False(game.Find<GameOverPresenter>().IsShown);
        Assert.Contains("Resurrect", game.Player.Calls);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
    }

    [Fact]
    public void Death_WithTheLastGrenadeGone_LosesGrenadeOwnership()
    {
        using var game = new GameFixture(store =>
        {
            store.SetInt(StoreKeys.PlayerGrenade, 1);
            store.SetString(StoreKeys.OwnedPropTypes, "Grenade");
        });
        // With a single grenade a half share floors to 0 and takes nothing, so the full share is
        // needed to reach zero and drop the ownership.
        game.Controller.percentageGrenadeLost = 1f;
        game.Controller.PlayerDied();
        Assert.Equal(0, PlayerPersistentData.PlayerGrenade);
        Assert.Empty(PlayerPersistentData.OwnedPropTypes);
    }

    [Fact]
    public void EnteringAndLeavingTheCar_PlacesThePlayerBesideTheCarItLeft()
    {
        using var game = new GameFixture(player: new FakePlayer(), car: new FakeCar());
        game.StartPlaying();
        Transform? exitedCar = null;
        GlobalHub.Connect<Transform?>(Messages.PlayerExitCar, t => exitedCar = t);

        // The same message serves both ways: true gets in, false gets out.
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        Assert.Equal(("InCarState", "InCarUiState"), game.Pair);
        Assert.True(game.Car!.Registered);
        Assert.False(game.Player!.Root.ActiveSelf);

        GlobalHub.Post(Messages.EnterExitCarRequest, false);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.False(game.Car.Registered);
        Assert.Contains("TeleportNextToCar FakePlayerCar", game.Player.Calls);
        Assert.Equal("FakePlayerCar", exitedCar?.SceneObject.Name);
        Assert.False(game.Car.CameraObject!.ActiveSelf);
        Assert.True(game.Player.Root.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_FromTheCarOrAScreenOpenedInIt_LeavesTheCarAndEmptiesTheHistories(bool screenOpen)
    {
        using var game = new GameFixture(player: new FakePlayer(), car: new FakeCar());
        game.StartPlaying();
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        if (screenOpen)
        {
            // Opening the shop from the car pauses the game, so the restart has to undo a pause as
            // well as leave the car.
            GlobalHub.Post(Messages.GoToShopScreen);
            Assert.Equal(("GamePausedState", "ShopUiState"), game.Pair);
        }
        var exits = new List<Transform?>();
        GlobalHub.Connect<Transform?>(Messages.PlayerExitCar, exits.Add);

        game.Controller.RestartGame();

        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.Empty(game.States.GameStateStack);
        Assert.Empty(game.States.UiStateStack);
        // Exactly one exit message is expected, and it carries null. Getting out normally sends
        // the car's transform instead.
        Assert.Equal([null], exits);
        Assert.False(game.Car!.Registered);
        Assert.False(game.Car.CameraObject!.ActiveSelf);
        Assert.Equal(1f, game.Host.App.Time.TimeScale);
    }

    [Fact]
    public void ADevelopmentPlayerDroppedIntoTheKillVolume_Dies_AndIsBackOnFootAtTheRespawnPoint()
    {
        // Traffic, pedestrians and zombies are all set to zero, so none of them can hurt or block
        // the player during the fall.
        using var game = new GameFixture(startOnFoot: true, devBuild: true,
            sceneOptions: o => o with { AddPlayer = true, StartOnFoot = true, TrafficCount = 0,
                Population = new Vellmoor.Game.World.CityPopulationOptions { Pedestrians = 0, Zombies = 0 } });
        game.Host.RunFor(1f);
        var player = game.Find<Vellmoor.Game.Player.PlayerController>();
        var deaths = 0;
        GlobalHub.Connect(Messages.RestartGame, () => deaths++);

        game.Host.Press(Engine.Input.Key.J);
        // The counter rises on the restart message, which follows a death after its delay, so the
        // 8 s limit has to cover both the fall and that wait.
        game.Host.RunUntil(() => deaths == 1, 8f, () => $"player at {player.Transform.Position}");
        game.Host.RunFor(0.5f);

        Assert.True(game.Controller.PlayerIsAlive);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.True(player.Transform.Position.Y > -1f, $"back in the city, not at {player.Transform.Position}");
    }
}
