using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Boot;

namespace Vellmoor.Game.Tests.Customisation;

/// <summary>The stored look on the game scene's own player, as it starts.</summary>
[Collection("Game")]
public sealed class PlayerLookInGameTests
{
    [Fact]
    public void TheGamesPlayer_StartsInTheStoredSkinAndHat_WithAWomansVoiceForAWomansSkin()
    {
        var woman = PlayerSkinData.BuiltIn.PlayerSkins.ToList().FindIndex(s => !s.IsMale);
        using var game = new GameFixture(s =>
        {
            s.SetInt(StoreKeys.PlayerSkin, woman);
            s.SetInt(StoreKeys.PlayerMaterial, 1);
            s.SetInt(StoreKeys.HatSkin, 3);
        }, sceneOptions: o => o with { AddPlayer = true, TrafficCount = 0 });

        var player = (PlayerController)game.Controller.playerController!;
        var model = (CharacterModel)player.skinnedMeshRenderer!;
        Assert.Equal(PlayerSkinData.BuiltIn.PlayerSkins[woman].Name, model.Body!.Definition.Name);
        Assert.Equal(PlayerSkinData.BuiltIn.PlayerSkins[woman].MaterialSet.Materials[1], model.Body.ColourSet);
        Assert.False(player.IsMale);
        var points = player.SceneObject.GetComponentInParent<CharacterAttachmentPoints>()!;
        var hat = points.headBone!.Find(PlayerSkinData.BuiltIn.PlayerHats[3].Name);
        Assert.NotNull(hat);
        // Worn on the body's own layer, so the first-person view leaves it out with the body.
        Assert.Equal(model.SceneObject.Layer, hat!.SceneObject.Layer);
        // The preview on the stage is a second body, not the player.
        var preview = game.Controller.accessoryCustomizationManager!.shopSkinnedMeshRenderer!;
        Assert.NotSame(model, preview);
        Assert.Equal(model.Body.Definition.Name, preview.Body!.Definition.Name);
    }
}
