using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// The car customisation screen on top of the player-car controller: the model and the paint browsed left and right
/// on the preview car, and a select button that makes them the player's car. Browsing stores nothing; a paint
/// browsed on the current model shows on the car in the street and the shop's miniature at once, and closing
/// without selecting paints both back in the stored paint.
/// </summary>
public sealed class CarCustomizationPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    public const string SelectedLabel = CharacterCustomizationPresenter.SelectedLabel;
    public const string SelectLabel = CharacterCustomizationPresenter.SelectLabel;
    public const string LeaveTheCarFirstText = "下车后才能换车型";

    public PlayerCarSpawnAndSkinController? playerCarSpawnAndSkinController;
    public SceneObject? screen;
    public SceneObject? carPreviewParent;
    public Text? carSkinNameText;
    public Button? skinLeftButton;
    public Button? skinRightButton;
    public Text? materialNameText;
    public Button? materialLeftButton;
    public Button? materialRightButton;
    public Button? skinBuySelectButton;
    public Text? skinBuySelectButtonText;
    public Button? backButton;

    /// <summary>Spins the preview car by dragging, while the screen is open.</summary>
    public CustomizationCharacterRotation? carRotation;

    /// <summary>What the stage's view should not show (the HUD's markers over the city): hidden while open.</summary>
    public readonly HiddenWhileOpen hiddenWhileOpen = new();

    /// <summary>The stage camera, turned on opening so the car stands in the free part of the view beside the panel.</summary>
    public Camera? carCamera;

    /// <summary>How far to the right of the car the camera aims, metres: the car then shows left of the middle.</summary>
    public float cameraAimOffsetMetres = 1.6f;

    public int carSkinIndex;
    public int carMaterialIndex;

    public bool IsOpen { get; private set; }

    public SceneObject? DefaultNavigableObject => skinRightButton?.SceneObject;

    private int ModelCount => playerCarSpawnAndSkinController?.CarPrefabs.Count ?? 0;

    private int PaintCount => playerCarSpawnAndSkinController?.CarMaterials.Count ?? 0;

    protected override void Awake()
    {
        skinLeftButton?.OnClick.AddListener(() => BrowseModel(-1));
        skinRightButton?.OnClick.AddListener(() => BrowseModel(1));
        materialLeftButton?.OnClick.AddListener(() => BrowsePaint(-1));
        materialRightButton?.OnClick.AddListener(() => BrowsePaint(1));
        skinBuySelectButton?.OnClick.AddListener(Select);
        backButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToPreviousGameAndUIState));
    }

    public void SetEnabled(bool enabled)
    {
        var cars = playerCarSpawnAndSkinController;
        if (enabled)
        {
            IsOpen = true;
            Enabled = true;
            carSkinIndex = cars?.CarSkinIndex ?? 0;
            carMaterialIndex = cars?.CarMaterialIndex ?? 0;
            UpdateLabels();
            RefreshModel();
            Presenters.SetActive(carPreviewParent, true);
            Presenters.SetActive(screen, true);
            hiddenWhileOpen.Hide();
            FrameTheCar();
            if (carRotation is { IsAlive: true })
            {
                carRotation.Enabled = true;
            }
            return;
        }
        IsOpen = false;
        if (carRotation is { IsAlive: true })
        {
            carRotation.Enabled = false;
        }
        // A paint only browsed leaves the street car and the miniature as they were stored.
        if (cars is { IsAlive: true } && cars.CarMaterialIndex >= 0 && cars.CarMaterialIndex < PaintCount)
        {
            cars.UpdateCarMaterial(cars.CarMaterialIndex, updateGameCar: true, updateShopCar: true, updateCustomizationCar: false);
        }
        Presenters.SetActive(carPreviewParent, false);
        Presenters.SetActive(screen, false);
        hiddenWhileOpen.Restore();
        Enabled = false;
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        if (InputHelper.CancelDown)
        {
            GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
            return;
        }
        if (InputHelper.HorizontalDown && !InputHelper.ControllerInputActive)
        {
            BrowseModel(InputHelper.HorizontalRaw > 0f ? 1 : -1);
        }
    }

    /// <summary>Aims the stage camera a little to the right of the car, so the car stands clear of the panel.</summary>
    private void FrameTheCar()
    {
        if (carCamera is not { IsAlive: true } camera || carPreviewParent is not { IsAlive: true } stage)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var centre = stage.Transform.Position + new Vector3(0f, 0.6f, 0f);
        var flat = new Vector3(centre.X - eye.X, 0f, centre.Z - eye.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return;
        }
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        camera.Transform.Rotation = Mathx.LookRotation(centre + right * cameraAimOffsetMetres - eye, Vector3.UnitY);
    }

    public void BrowseModel(int step)
    {
        if (ModelCount == 0)
        {
            return;
        }
        carSkinIndex = StoredIndex.Wrap(carSkinIndex + step, ModelCount);
        UpdateLabels();
        RefreshModel();
    }

    public void BrowsePaint(int step)
    {
        var cars = playerCarSpawnAndSkinController;
        if (cars is null || PaintCount == 0)
        {
            return;
        }
        carMaterialIndex = StoredIndex.Wrap(carMaterialIndex + step, PaintCount);
        UpdateLabels();
        var current = carSkinIndex == cars.CarSkinIndex;
        cars.UpdateCarMaterial(carMaterialIndex, updateGameCar: current, updateShopCar: current, updateCustomizationCar: true);
        RefreshSelectButton();
    }

    /// <summary>
    /// Makes the browsed model and paint the player's car (in the street and in the shop) and stores both; on the
    /// current model only the paint changes.
    /// </summary>
    public void Select()
    {
        var cars = playerCarSpawnAndSkinController;
        if (cars is null || ModelCount == 0)
        {
            return;
        }
        cars.UpdateGameCarSkin(carSkinIndex);
        if (cars.CarSkinIndex != carSkinIndex)
        {
            // The controller keeps the car the player sits in; nothing else changes either.
            GlobalHub.Post(Messages.ShowNotificationText, LeaveTheCarFirstText);
        }
        else
        {
            cars.UpdateShopCarSkin(carSkinIndex);
            cars.UpdateGameAndShopCarMaterial(carMaterialIndex);
        }
        RefreshSelectButton();
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
    }

    private void RefreshModel()
    {
        RefreshSelectButton();
        if (playerCarSpawnAndSkinController is not { } cars || ModelCount == 0)
        {
            return;
        }
        cars.UpdateCustomizationCarSkin(carSkinIndex);
        if (carMaterialIndex >= 0 && carMaterialIndex < PaintCount)
        {
            cars.UpdateCarMaterial(carMaterialIndex, updateGameCar: false, updateShopCar: false, updateCustomizationCar: true);
        }
    }

    /// <summary>
    /// The select button reads 已选 only for the car the player has: the same model in the same paint. Another paint on
    /// the current model can be selected, since closing puts the stored paint back.
    /// </summary>
    private void RefreshSelectButton()
    {
        var current = playerCarSpawnAndSkinController is { } cars && carSkinIndex == cars.CarSkinIndex
                      && carMaterialIndex == cars.CarMaterialIndex;
        if (skinBuySelectButton is not null)
        {
            skinBuySelectButton.Interactable = !current;
        }
        if (skinBuySelectButtonText is not null)
        {
            skinBuySelectButtonText.Content = current ? SelectedLabel : SelectLabel;
        }
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
    }

    private void UpdateLabels()
    {
        var cars = playerCarSpawnAndSkinController;
        if (cars is null)
        {
            return;
        }
        if (carSkinNameText is not null && carSkinIndex >= 0 && carSkinIndex < ModelCount)
        {
            carSkinNameText.Content = CharacterCustomizationPresenter.Counted(cars.CarPrefabs[carSkinIndex].Name, carSkinIndex, ModelCount);
        }
        if (materialNameText is not null && carMaterialIndex >= 0 && carMaterialIndex < PaintCount)
        {
            materialNameText.Content = CharacterCustomizationPresenter.Counted(cars.CarMaterials[carMaterialIndex].Name, carMaterialIndex, PaintCount);
        }
    }
}
