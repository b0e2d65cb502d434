/*
 * Runs the car customisation screen inside a full game and follows three cars: the street car
 * (playerCar), the preview (customizationCar) and the shop's car (physicalShopCar). Tests open the
 * screen through Open, browse or select by button or by presenter method, then compare the labels,
 * the cars and the stored indices. Browsing is expected to change only what is shown, while
 * selecting writes the model and paint indices to the store. Opening and closing go through the
 * game states and GlobalHub, so frames are run before their results are read.
 */
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Customisation;

/// <summary>The car customisation screen on the game scene's own player car.</summary>
[Collection("Game")]
public sealed class CarCustomizationScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the cars or the
    /// store of another.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private CarCustomizationPresenter Screen => game.Find<CarCustomizationPresenter>();

    private PlayerCarSpawnAndSkinController Cars => game.Find<PlayerCarSpawnAndSkinController>();

    /// <summary>
    /// Walks from the car to the renderer on its "Body" node and gives null if any step is missing.
    /// It returns the material reference itself, so the tests can use Assert.Same to check that the
    /// car wears the catalogue's own material and not a lookalike.
    /// </summary>
    private static Material? Paint(Engine.Core.SceneObject? car) =>
        car?.Transform.FindDeep("Body")?.SceneObject.GetComponent<MeshRenderer>()?.Material;

    /// <summary>
    /// Enters the state, gives it two frames to take effect and checks that the screen is open, so
    /// a failed opening is reported here and not as a puzzling label mismatch later.
    /// </summary>
    private CarCustomizationPresenter Open()
    {
        game.States.EnterCarCustomization();
        game.Host.RunFrames(2);
        Assert.True(Screen.IsOpen);
        return Screen;
    }

    [Fact]
    public void Opening_ShowsTheCurrentCarAndPaint_WithSelectReadingSelected()
    {
        var screen = Open();

        // The label counts from one while the index counts from zero, so index 0 of four cars
        // would read "1/4" under the name.
        Assert.Equal($"{Cars.CarPrefabs[0].Name}\n1/{Cars.CarPrefabs.Count}", screen.carSkinNameText!.Content);
        Assert.Equal($"{Cars.CarMaterials[0].Name}\n1/{Cars.CarMaterials.Count}", screen.materialNameText!.Content);
        Assert.Equal(CarCustomizationPresenter.SelectedLabel, screen.skinBuySelectButtonText!.Content);
        // The button is disabled because the model and paint on show are already the ones in use.
        Assert.False(screen.skinBuySelectButton!.Interactable);
        Assert.Equal(Cars.CustomizationCarPrefabs[0].Name, Cars.customizationCar?.Name);
        Assert.True(screen.carPreviewParent!.ActiveSelf);
    }

    [Fact]
    public void BrowsingRightFromTheLastModel_ShowsTheFirst()
    {
        var screen = Open();
        var count = Cars.CarPrefabs.Count;

        // Going left from index 0 wraps to count - 1, and the step right after it wraps back to 0,
        // so both ends of the list are covered.
        screen.skinLeftButton!.OnClick.Invoke();
        Assert.Equal(Cars.CustomizationCarPrefabs[count - 1].Name, Cars.customizationCar?.Name);
        Assert.Equal(CarCustomizationPresenter.SelectLabel, screen.skinBuySelectButtonText!.Content);
        screen.skinRightButton!.OnClick.Invoke();

        Assert.Equal(0, screen.carSkinIndex);
        Assert.Equal(Cars.CustomizationCarPrefabs[0].Name, Cars.customizationCar?.Name);
    }

    [Fact]
    public void APaintBrowsedOnTheCurrentModel_ShowsOnTheStreetCar_ButClosingPutsTheStoredPaintBack()
    {
        var screen = Open();

        screen.materialRightButton!.OnClick.Invoke();

        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.playerCar));
        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.customizationCar));
        // Browsing has already repainted the street car, yet the stored index must still be 0,
        // because closing relies on it to find the paint to put back.
        Assert.Equal(0, game.Store.GetInt(StoreKeys.CarMaterial));
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        game.Host.RunFrames(2);
        Assert.Same(Cars.CarMaterials[0].Material, Paint(Cars.playerCar));
        Assert.Same(Cars.CarMaterials[0].Material, Paint(Cars.physicalShopCar));
    }

    [Fact]
    public void APaintBrowsedOnTheCurrentModel_CanBeSelected_AndRepaintsTheSameCar_AndIsStored()
    {
        var screen = Open();
        // Kept to show that choosing only a new paint repaints the existing car, unlike choosing
        // another model, which replaces it.
        var car = Cars.playerCar!;

        screen.materialRightButton!.OnClick.Invoke();
        Assert.Equal(CarCustomizationPresenter.SelectLabel, screen.skinBuySelectButtonText!.Content);
        Assert.True(screen.skinBuySelectButton!.Interactable);
        screen.skinBuySelectButton.OnClick.Invoke();
        // Closing puts the stored paint back, so the new paint survives this step only if
        // selecting stored index 1 first.
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        game.Host.RunFrames(2);

        Assert.Same(car, Cars.playerCar);
        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.playerCar));
        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.physicalShopCar));
        Assert.Equal((0, 1), (game.Store.GetInt(StoreKeys.CarSkin), game.Store.GetInt(StoreKeys.CarMaterial)));
        Assert.Equal(CarCustomizationPresenter.SelectedLabel, screen.skinBuySelectButtonText.Content);
    }

    [Fact]
    public void APaintBrowsedOnAnotherModel_LeavesTheStreetCarAlone()
    {
        var screen = Open();
        // Model 1 is not the one on the street, so the paint browsed next may reach only the
        // preview car.
        screen.BrowseModel(1);

        screen.BrowsePaint(1);

        Assert.Same(Cars.CarMaterials[0].Material, Paint(Cars.playerCar));
        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.customizationCar));
    }

    [Fact]
    public void SelectingAnotherModelWhileSeated_KeepsTheCarThePlayerSitsIn_AndSaysWhy()
    {
        var screen = Open();
        // Replaces the seat check with one that says yes, so the test need not walk the player
        // into the car.
        Cars.isPlayerInCar = () => true;
        var seat = Cars.playerCar!;
        string? notice = null;
        GlobalHub.Connect<string>(Messages.ShowNotificationText, text => notice = text);
        screen.BrowseModel(1);
        screen.BrowsePaint(2);

        screen.Select();
        // A replaced car is gone after one frame, as the next test shows, so running one here
        // gives a wrong swap time to appear.
        game.Host.RunFrames(1);

        Assert.True(seat.IsAlive);
        Assert.Same(seat, Cars.playerCar);
        Assert.Equal(CarCustomizationPresenter.LeaveTheCarFirstText, notice);
        // The choice is refused as a whole: paint 2 is not stored on its own when model 1 is
        // turned down.
        Assert.Equal((0, 0), (game.Store.GetInt(StoreKeys.CarSkin), game.Store.GetInt(StoreKeys.CarMaterial)));
        Assert.Equal(Cars.ShopCarPrefabs[0].Name, Cars.physicalShopCar!.Name);
        Assert.Equal(CarCustomizationPresenter.SelectLabel, screen.skinBuySelectButtonText!.Content);
    }

    [Fact]
    public void Selecting_ReplacesTheStreetCarInPlace_InTheBrowsedPaint_AndStoresBoth_ForTheNextStart()
    {
        var screen = Open();
        var old = Cars.playerCar!;
        // Read before selecting, because the old car no longer exists once the new one has taken
        // its place.
        var at = old.Transform.Position;
        screen.BrowseModel(2);
        screen.BrowsePaint(1);

        screen.skinBuySelectButton!.OnClick.Invoke();
        game.Host.RunFrames(1);

        Assert.False(old.IsAlive);
        Assert.Equal(Cars.CarPrefabs[2].Name, Cars.playerCar!.Name);
        // The new car has to stand within half a unit of the old one's place, not exactly on it.
        Assert.True(System.Numerics.Vector3.Distance(at, Cars.playerCar.Transform.Position) < 0.5f);
        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.playerCar));
        Assert.Equal(Cars.ShopCarPrefabs[2].Name, Cars.physicalShopCar!.Name);
        Assert.Same(Cars.CarMaterials[1].Material, Paint(Cars.physicalShopCar));
        Assert.Equal((2, 1), (game.Store.GetInt(StoreKeys.CarSkin), game.Store.GetInt(StoreKeys.CarMaterial)));
        Assert.Equal(CarCustomizationPresenter.SelectedLabel, screen.skinBuySelectButtonText!.Content);
    }
}
