using Vellmoor.Engine.Core;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Player;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.World;

/// <summary>
/// The player's look in the game scene: the preview character on the customisation stage and the manager that
/// dresses it and the real player from the catalogue, handed to the game controller and the states.
/// </summary>
public static class CustomisationAssembly
{
    public const string ManagerName = "AccessoryCustomizationManager";
    public const string PreviewName = "CharacterPreview";

    public static AccessoryCustomizationManager Build(Scene scene, GameController controller, StatesController states)
    {
        var data = PlayerSkinData.Load(PlayerSkinData.DefaultPath);
        var player = controller.playerController as PlayerController;
        var previewParent = scene.Find(CityLandmarks.CharacterPreviewParent);
        var preview = previewParent is null ? null : Preview(scene.Application, previewParent);

        var manager = new SceneObject(ManagerName).AddComponent<AccessoryCustomizationManager>();
        manager.PlayerSkinData = data;
        manager.playerController = player;
        manager.playerSkinnedMeshRenderer = player?.skinnedMeshRenderer as CharacterModel;
        manager.playerAttachmentPoints = player?.SceneObject.GetComponentInParent<CharacterAttachmentPoints>();
        manager.shopSkinnedMeshRenderer = preview?.GetComponentInChildren<CharacterModel>(includeInactive: true);
        manager.shopAttachmentPoints = preview?.GetComponent<CharacterAttachmentPoints>();
        controller.accessoryCustomizationManager = manager;
        // The preview stands on the stage only while the screen is open.
        previewParent?.SetActive(false);
        return manager;
    }

    /// <summary>A player body without physics on the stage, idling, for the screen to dress.</summary>
    private static SceneObject Preview(Application app, SceneObject parent)
    {
        var factory = new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        var template = factory.CreateTemplate(CharacterKind.Player, 0);
        var preview = app.Instantiate(template, parent: parent.Transform);
        preview.Name = PreviewName;
        preview.Tag = "Untagged";
        return preview;
    }
}
