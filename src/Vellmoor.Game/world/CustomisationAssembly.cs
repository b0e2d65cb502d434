/*
 * Creates the preview character, the accessory manager and the two customisation screens, then
 * links them to each other and to the game's controllers. Build reads the player from the game
 * controller, and the stage cameras and indicators canvas from the states controller, once each,
 * so these must be assigned before it runs. One PlayerSkinData instance serves both the manager
 * and the character screen. A missing player or stage landmark does not stop the build: the
 * references that depend on it stay null.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Player;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.World;

/// <summary>
/// The player's look in the game scene: the preview character on the customisation stage, the manager that dresses
/// it and the real player from the catalogue, and the character and car customisation screens with the preview's
/// spin, handed to the game controller and the states.
/// </summary>
public static class CustomisationAssembly
{
    public const string ManagerName = "AccessoryCustomizationManager";
    public const string PreviewName = "CharacterPreview";

    /// <summary>
    /// The parts Build created, already wired. The car's rotation component is not listed
    /// separately and is reached through Car.carRotation.
    /// </summary>
    public sealed record Built(AccessoryCustomizationManager Manager, CharacterCustomizationPresenter Character,
        CarCustomizationPresenter Car, CustomizationCharacterRotation Rotation);

    public static Built Build(Scene scene, GameController controller, StatesController states, EventSystem? events)
    {
        var data = PlayerSkinData.Load(PlayerSkinData.DefaultPath);
        // Gives null when no player was added or the controller holds another type. The manager's
        // three player references are then null too.
        var player = controller.playerController as PlayerController;
        var previewParent = scene.Find(CityLandmarks.CharacterPreviewParent);
        // Without the stage landmark no preview is made, and the manager's shop references and the
        // character spin get no target.
        var preview = previewParent is null ? null : Preview(scene.Application, previewParent);

        var managerObject = new SceneObject(ManagerName);
        var manager = managerObject.AddComponent<AccessoryCustomizationManager>();
        manager.PlayerSkinData = data;
        manager.playerController = player;
        manager.playerSkinnedMeshRenderer = player?.skinnedMeshRenderer as CharacterModel;
        // The search for the player's attachment points runs from its object up through the
        // parents, while the preview carries its own on the object that was instantiated.
        manager.playerAttachmentPoints = player?.SceneObject.GetComponentInParent<CharacterAttachmentPoints>();
        manager.shopSkinnedMeshRenderer = preview?.GetComponentInChildren<CharacterModel>(includeInactive: true);
        manager.shopAttachmentPoints = preview?.GetComponent<CharacterAttachmentPoints>();
        controller.accessoryCustomizationManager = manager;

        // This object gets two components of this type, one for the character and one for the car,
        // so reach them through the stored references rather than a type lookup. Both start
        // disabled, so neither spins its stage before it is enabled.
        var rotation = managerObject.AddComponent<CustomizationCharacterRotation>();
        rotation._characterTransform = preview?.Transform;
        rotation.eventSystem = events;
        rotation.Enabled = false;

        var character = CustomisationScreenBuilder.BuildCharacter(events);
        character.accessoryCustomizationManager = manager;
        character.playerSkinData = data;
        character.characterPreviewParent = previewParent;
        character.customizationCamera = states.characterCustomizationCamera;
        character.eventSystem = events;
        character.customizationCameraSkinsPositioningTransform = scene.Find(CityLandmarks.CustomizationCameraSkinsMark)?.Transform;
        character.customizationCameraHatPositioningTransform = scene.Find(CityLandmarks.CustomizationCameraHatMark)?.Transform;
        character.customizationCameraBackPositioningTransform = scene.Find(CityLandmarks.CustomizationCameraBackMark)?.Transform;

        // The pictures use the same manager and preview as the character screen, so no second
        // character is created for them.
        var pictures = managerObject.AddComponent<RenderCharacterSkinScreenshots>();
        pictures.accessoryCustomizationManager = manager;
        pictures.preview = preview?.Transform;
        character.skinScreenshots = pictures;

        var car = CustomisationScreenBuilder.BuildCar(events);
        // Takes the spawn controller on the car control's own object first. If there is no car
        // control, it is not a component, or its object has no such controller, the whole scene is
        // searched, inactive objects included.
        car.playerCarSpawnAndSkinController = (controller.carControl as Component)?.SceneObject.GetComponent<PlayerCarSpawnAndSkinController>()
                                              ?? scene.FindObjectOfType<PlayerCarSpawnAndSkinController>(includeInactive: true);
        car.carPreviewParent = scene.Find(CityLandmarks.CustomizationCarSpawnParent);
        var carRotation = managerObject.AddComponent<CustomizationCharacterRotation>();
        // The spin turns the stage's parent object, not a car, so it needs no car to be present at
        // build time.
        carRotation._characterTransform = car.carPreviewParent?.Transform;
        carRotation.eventSystem = events;
        carRotation.Enabled = false;
        car.carRotation = carRotation;

        car.carCamera = states.carCustomizationCamera;
        // Both screens list the indicators among the objects hidden while they are open. A canvas
        // assigned to the states after this point would not be added.
        if (states.indicatorsCanvas is { } indicators)
        {
            character.hiddenWhileOpen.Objects.Add(indicators);
            car.hiddenWhileOpen.Objects.Add(indicators);
        }
        states.characterCustomizationPresenter = character;
        states.carCustomizationPresenter = car;
        states.characterCustomizationRotationController = rotation;
        // The previews stand on their stages only while their screens are open.
        previewParent?.SetActive(false);
        car.carPreviewParent?.SetActive(false);
        return new Built(manager, character, car, rotation);
    }

    /// <summary>A player body without physics on the stage, idling, for the screen to dress.</summary>
    private static SceneObject Preview(Application app, SceneObject parent)
    {
        var factory = new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        var template = factory.CreateTemplate(CharacterKind.Player, 0);
        var preview = app.Instantiate(template, parent: parent.Transform);
        preview.Name = PreviewName;
        // Overwrites whatever tag came with the player template, so a lookup by the player's tag
        // cannot return the preview.
        preview.Tag = "Untagged";
        return preview;
    }
}
