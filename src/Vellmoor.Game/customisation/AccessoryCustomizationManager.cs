using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// Holds one customisation controller per category for the real player and the preview character. Made when the
/// scene is created (after the game controller has opened the store), so the player starts in what was last chosen.
/// </summary>
public sealed class AccessoryCustomizationManager : Component
{
    public PlayerSkinData? PlayerSkinData;
    public CharacterAttachmentPoints? playerAttachmentPoints;
    public CharacterAttachmentPoints? shopAttachmentPoints;

    /// <summary>The real player's body and the preview's.</summary>
    public CharacterModel? playerSkinnedMeshRenderer;
    public CharacterModel? shopSkinnedMeshRenderer;
    public PlayerController? playerController;

    /// <summary>Where accessory models come from; the built-in models unless a test brings its own.</summary>
    public Func<string, SceneObject?>? loadModel;

    public Dictionary<CustomizationState, ICustomizationController> StateToController { get; } = new();

    public PlayerSkinData Data => PlayerSkinData ??= PlayerSkinData.BuiltIn;

    protected override void Awake() => Build();

    /// <summary>Makes the controllers once: the skins first, then the accessories in the order of their categories.</summary>
    public void Build()
    {
        if (StateToController.Count > 0)
        {
            return;
        }
        var data = Data;
        var player = playerController;
        StateToController[CustomizationState.Skins] = new PlayerSkinController(data.PlayerSkins, App.Store, playerSkinnedMeshRenderer,
            shopSkinnedMeshRenderer, player is null ? null : male => { if (player.IsAlive) { player.IsMale = male; } });
        foreach (var state in PlayerSkinData.AccessoryStates)
        {
            StateToController[state] = new AccessoryCustomizationController(state, data.ListOf(state), App, playerAttachmentPoints,
                shopAttachmentPoints, loadModel);
        }
        var skins = (PlayerSkinController)StateToController[CustomizationState.Skins];
        Cover(skins, CustomizationState.Hair, PlayerSkinController.Covered.Hair);
        Cover(skins, CustomizationState.FacialHair, PlayerSkinController.Covered.FacialHair);
        Log.Info("Customisation: the player wears " + Describe());
    }

    /// <summary>A hair accessory takes the place of the body's own hair (and facial hair of its beard) on both wearers.</summary>
    private void Cover(PlayerSkinController skins, CustomizationState state, PlayerSkinController.Covered part)
    {
        var accessory = (AccessoryCustomizationController)StateToController[state];
        accessory.shown = (onPlayer, worn) => skins.SetCovered(onPlayer, part, worn);
        skins.SetCovered(onPlayer: true, part, accessory.CurrentPlayerAccessory is not null);
        skins.SetCovered(onPlayer: false, part, accessory.CurrentShopAccessory is not null);
    }

    /// <summary>The worn look in words: "Office_Man (Navy), Hats Baseball_Cap, Hair None, …".</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var (state, controller) in StateToController)
        {
            var list = controller.CustomizationDataList;
            var index = controller.SelectedSkinIndex;
            var name = index >= 0 && index < list.Count ? list[index].Name : "?";
            if (state == CustomizationState.Skins)
            {
                var colours = index >= 0 && index < list.Count ? list[index].MaterialSet.Materials : [];
                var colour = controller.SelectedMaterialIndex;
                parts.Add($"{name} ({(colour >= 0 && colour < colours.Count ? colours[colour].Name : "?")})");
            }
            else
            {
                parts.Add($"{state} {name}");
            }
        }
        return string.Join(", ", parts);
    }

    public ICustomizationController? ControllerOf(CustomizationState state) =>
        StateToController.TryGetValue(state, out var controller) ? controller : null;
}
