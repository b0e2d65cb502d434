/*
 * Tests the skin and accessory controllers without the screen, on the small stage of
 * CustomisationFixture. The UpdateGame methods dress the player and store the index, while the
 * UpdateShop methods change only the preview; tests compare both bodies, the accessory objects and
 * the store after each. Restarts and damaged saves are imitated by filling a KeyValueStore before
 * a fixture is built on it. Entry 0 of an accessory list means that nothing is worn.
 */
using System.Numerics;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;

namespace Vellmoor.Game.Tests.Customisation;

/// <summary>
/// Each fixture points the static PlayerPersistentData at its own store, so these tests must not
/// run alongside others that do the same; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Game")]
public sealed class CustomizationControllerTests
{
    private static Color Top(CharacterBody body) => body.ColourSet.Top;

    [Fact]
    public void AFreshStore_WearsTheFirstSkinInItsFirstColour_AndNothingElse()
    {
        using var game = new CustomisationFixture();

        var first = PlayerSkinData.BuiltIn.PlayerSkins[0];
        Assert.Equal(first.Name, game.PlayerBody.Definition.Name);
        Assert.Equal(first.MaterialSet.Materials[0], game.PlayerBody.ColourSet);
        Assert.Equal(first.Name, game.PreviewBody.Definition.Name);
        // Each accessory list starts at entry 0, for which no object exists on either body.
        foreach (var state in PlayerSkinData.AccessoryStates)
        {
            Assert.Equal(0, game.Accessory(state).SelectedSkinIndex);
            Assert.Null(game.Accessory(state).CurrentPlayerAccessory);
            Assert.Null(game.Accessory(state).CurrentShopAccessory);
        }
    }

    [Fact]
    public void TheStoredChoice_IsWornAgainAfterARestart()
    {
        var store = new KeyValueStore();
        // The first game is disposed of at the end of this block, so only what reached the store
        // can carry over to the second.
        using (var game = new CustomisationFixture(store))
        {
            game.Skins.UpdateGamePlayerSkin(5);
            // The colour index refers to the skin put on just before, so it is read back below
            // from the materials of skin 5.
            game.Skins.UpdateGamePlayerMaterial(2);
            game.Accessory(CustomizationState.Hats).UpdateGamePlayerSkin(4);
            game.Accessory(CustomizationState.Back).UpdateGamePlayerSkin(1);
        }

        using var again = new CustomisationFixture(store);

        var skin = PlayerSkinData.BuiltIn.PlayerSkins[5];
        Assert.Equal(skin.Name, again.PlayerBody.Definition.Name);
        Assert.Equal(skin.MaterialSet.Materials[2], again.PlayerBody.ColourSet);
        var hat = again.Accessory(CustomizationState.Hats).CurrentPlayerAccessory;
        Assert.Equal(PlayerSkinData.BuiltIn.PlayerHats[4].Name, hat?.Name);
        // The accessory has to hang on this game's own skeleton, hats from the head bone and back
        // items from the back slot, or it would not follow the body.
        Assert.Same(again.Manager.playerAttachmentPoints!.headBone, hat!.Transform.Parent);
        var back = again.Accessory(CustomizationState.Back).CurrentPlayerAccessory;
        Assert.Same(again.Manager.playerAttachmentPoints.backPt, back!.Transform.Parent);
        // The preview starts from the worn look too.
        Assert.Equal(hat.Name, again.Accessory(CustomizationState.Hats).CurrentShopAccessory?.Name);
    }

    [Fact]
    public void ShowingOnThePreview_ChangesNeitherThePlayerNorTheStore()
    {
        using var game = new CustomisationFixture();
        var wornTop = Top(game.PlayerBody);

        game.Skins.UpdateShopPlayerSkin(3);
        // Takes the skin index and then the colour index, so the preview shows colour 1 of skin 3.
        game.Skins.UpdateShopPlayerMaterial(3, 1);
        game.Accessory(CustomizationState.Mask).UpdateShopPlayerSkin(2);

        Assert.Equal(PlayerSkinData.BuiltIn.PlayerSkins[3].MaterialSet.Materials[1], game.PreviewBody.ColourSet);
        Assert.Equal(wornTop, Top(game.PlayerBody));
        Assert.NotNull(game.Accessory(CustomizationState.Mask).CurrentShopAccessory);
        Assert.Null(game.Accessory(CustomizationState.Mask).CurrentPlayerAccessory);
        // The keys must be missing altogether, which shows that previewing wrote nothing, not even
        // the current value.
        Assert.False(game.Store.HasKey(StoreKeys.PlayerSkin));
        Assert.False(game.Store.HasKey(StoreKeys.MaskSkin));

        // Back to the worn look, which is still the first.
        Assert.Equal(0, game.Skins.UpdateShopPlayerSkinToSelected());
        Assert.Equal(0, game.Accessory(CustomizationState.Mask).UpdateShopPlayerSkinToSelected());
        Assert.Equal(wornTop, Top(game.PreviewBody));
        Assert.Null(game.Accessory(CustomizationState.Mask).CurrentShopAccessory);
    }

    [Fact]
    public void WearingEntryZero_TakesTheAccessoryOff()
    {
        using var game = new CustomisationFixture();
        var hats = game.Accessory(CustomizationState.Hats);
        hats.UpdateGamePlayerSkin(2);
        // Held so that the test can check that the hat object itself is destroyed and not merely
        // forgotten by the controller.
        var hat = hats.CurrentPlayerAccessory!;

        hats.UpdateGamePlayerSkin(0);
        // The hat is checked only after a frame has run, which gives its removal time to take
        // effect.
        game.Host.RunFrames(1);

        Assert.False(hat.IsAlive);
        Assert.Null(hats.CurrentPlayerAccessory);
        // The default of -1 separates a stored 0 from a missing key: taking the hat off has to be
        // written down, or the old hat would return at the next start.
        Assert.Equal(0, game.Store.GetInt(StoreKeys.HatSkin, -1));
    }

    /// <summary>
    /// Covers indices above and below the valid range, for skins, colours and accessories alike.
    /// </summary>
    [Theory]
    [InlineData(StoreKeys.PlayerSkin, 99)]
    [InlineData(StoreKeys.PlayerSkin, -1)]
    [InlineData(StoreKeys.PlayerMaterial, 7)]
    [InlineData(StoreKeys.HatSkin, 40)]
    [InlineData(StoreKeys.BackSkin, -3)]
    public void AStoredIndexOutsideItsList_IsRepairedToTheFirstEntry_AndLogged(string key, int stored)
    {
        var store = new KeyValueStore();
        store.SetInt(key, stored);

        using var game = new CustomisationFixture(store);

        // The repair is written back to the store, so the next start finds a valid index; the
        // default of -1 shows that a 0 is really there.
        Assert.Equal(0, store.GetInt(key, -1));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"stored {key} {stored}", StringComparison.Ordinal));
        // For the colour and accessory cases no skin is stored, so the index reads as 0 and the
        // player must still wear the first skin.
        Assert.Equal(PlayerSkinData.BuiltIn.PlayerSkins[store.GetInt(StoreKeys.PlayerSkin)].Name, game.PlayerBody.Definition.Name);
    }

    [Fact]
    public void ASkinWithFewerColoursThanTheWornIndex_ShowsItsLastColour()
    {
        var skins = PlayerSkinData.BuiltIn.PlayerSkins;
        var data = new PlayerSkinData
        {
            PlayerSkins = [skins[0], Short(skins[1])],
            PlayerHats = PlayerSkinData.BuiltIn.PlayerHats, PlayerHairs = PlayerSkinData.BuiltIn.PlayerHairs,
            PlayerFacialHairs = PlayerSkinData.BuiltIn.PlayerFacialHairs, PlayerMasks = PlayerSkinData.BuiltIn.PlayerMasks,
            PlayerBack = PlayerSkinData.BuiltIn.PlayerBack,
        };
        var store = new KeyValueStore();
        // Colour 2 is valid for the worn first skin, so it is kept at the start and becomes too
        // large only when the shorter skin is shown.
        store.SetInt(StoreKeys.PlayerMaterial, 2);
        using var game = new CustomisationFixture(store, data);

        game.Skins.UpdateShopPlayerSkin(1);

        Assert.Equal(1, game.Skins.ShownSkinIndex);
        // Skin 1 has a single colour here, so the worn index 2 is brought down to its last one, 0.
        Assert.Equal(0, game.Skins.ShownMaterialIndex);
        Assert.Equal(skins[1].MaterialSet.Materials[0], game.PreviewBody.ColourSet);
    }

    /// <summary>
    /// Copies a skin but keeps only its first colour, leaving the shared built-in entry untouched.
    /// </summary>
    private static PlayerSkin Short(PlayerSkin skin) => new()
    {
        Name = skin.Name, ProductId = skin.ProductId, Mesh = skin.Mesh,
        MaterialSet = new MaterialSetData { Materials = [skin.MaterialSet.Materials[0]] },
    };

    [Fact]
    public void AWomansSkin_GivesTheWearerAWomansFrame_OnItsOwnSkeleton()
    {
        using var game = new CustomisationFixture();
        var index = PlayerSkinData.BuiltIn.PlayerSkins.ToList().FindIndex(s => !s.IsMale);
        // Taken before the change, because the new skin gives the player another body, and the
        // clips of the two are compared below.
        var frame = game.PlayerBody;

        game.Skins.UpdateGamePlayerSkin(index);

        Assert.Equal(CharacterSex.Female, game.PlayerBody.Definition.Sex);
        // The body stays on the character's own skeleton and clips, so it still moves with it.
        Assert.Same(frame.Clips, game.PlayerBody.Clips);
    }

    [Fact]
    public void AHairAccessory_TakesThePlaceOfTheBodysOwnHair_OnTheWearerItIsOn()
    {
        // Looks for a skin whose own body has a beard, so the test can show that a hair accessory
        // hides the hair and leaves the beard alone.
        var builder = PlayerSkinData.BuiltIn.PlayerSkins.ToList().FindIndex(s => s.Mesh.FacialHair == FacialHairStyle.Beard);
        var store = new KeyValueStore();
        store.SetInt(StoreKeys.PlayerSkin, builder);
        store.SetInt(StoreKeys.HairSkin, 2);
        using var game = new CustomisationFixture(store);
        var skin = PlayerSkinData.BuiltIn.PlayerSkins[builder];
        // The skin must have hair of its own, or finding a bald body below would prove nothing.
        Assert.NotEqual(HairStyle.Bald, skin.Mesh.Hair);

        // Worn since the last start: the body comes without its own hair, beard kept.
        Assert.Equal(HairStyle.Bald, game.PlayerBody.Definition.Hair);
        Assert.Equal(FacialHairStyle.Beard, game.PlayerBody.Definition.FacialHair);

        // Tried on the preview only, so the preview loses its own beard while the player keeps
        // his.
        game.Accessory(CustomizationState.FacialHair).UpdateShopPlayerSkin(3);
        Assert.Equal(FacialHairStyle.None, game.PreviewBody.Definition.FacialHair);
        Assert.Equal(FacialHairStyle.Beard, game.PlayerBody.Definition.FacialHair);

        // Entry 0 takes the accessory off again, and each body must then get back the hair or
        // beard that its skin brings.
        game.Accessory(CustomizationState.Hair).UpdateGamePlayerSkin(0);
        game.Accessory(CustomizationState.FacialHair).UpdateShopPlayerSkin(0);
        Assert.Equal(skin.Mesh.Hair, game.PlayerBody.Definition.Hair);
        Assert.Equal(FacialHairStyle.Beard, game.PreviewBody.Definition.FacialHair);
        // The colours stay the skin's own whatever it wears.
        Assert.Equal(skin.MaterialSet.Materials[0], game.PlayerBody.ColourSet);
    }

    [Fact]
    public void AMissingModel_IsLoggedAndShowsNothing()
    {
        var store = new KeyValueStore();
        store.SetInt(StoreKeys.HatSkin, 1);
        // Hat 1 is a valid entry of this list, but its name matches no model, so the failure comes
        // from loading and not from the index.
        var data = new PlayerSkinData
        {
            PlayerSkins = PlayerSkinData.BuiltIn.PlayerSkins,
            PlayerHats = [PlayerSkinData.BuiltIn.PlayerHats[0], new BaseCustomizationData { Name = "Crown_Of_Nowhere", ProductId = "x", ProductInGameCurrencyPrice = 5 }],
            PlayerHairs = PlayerSkinData.BuiltIn.PlayerHairs, PlayerFacialHairs = PlayerSkinData.BuiltIn.PlayerFacialHairs,
            PlayerMasks = PlayerSkinData.BuiltIn.PlayerMasks, PlayerBack = PlayerSkinData.BuiltIn.PlayerBack,
        };

        using var game = new CustomisationFixture(store, data);

        Assert.Null(game.Accessory(CustomizationState.Hats).CurrentPlayerAccessory);
        // The index stays at 1: only an index outside the list is repaired, not one whose model
        // cannot be found.
        Assert.Equal(1, game.Accessory(CustomizationState.Hats).SelectedSkinIndex);
        // Exactly one message is expected, although both the player and the preview start from the
        // stored hat.
        Assert.Single(game.Log.Entries, e => e.Message.Contains("no model 'Accessories/Hats/Crown_Of_Nowhere'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryAccessory_SitsOnTheHeadOrTheBack_OfBothPlayerBodies(int playerBody)
    {
        using var game = new CustomisationFixture(playerBody: playerBody);
        var points = game.Manager.playerAttachmentPoints!;
        var head = points.headBone!;
        var hs = points.sizeScale;
        foreach (var state in PlayerSkinData.AccessoryStates)
        {
            var controller = game.Accessory(state);
            // Starts at 1 because entry 0 has no model to measure.
            for (var i = 1; i < controller.CustomizationDataList.Count; i++)
            {
                controller.UpdateGamePlayerSkin(i);
                var model = controller.CurrentPlayerAccessory!;
                // These are the bounds of the mesh in its own space, so the limits below hold
                // before the body's size scale is applied and whatever pose the body is in.
                var bounds = model.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
                var name = $"{state} {model.Name} on body {playerBody}";
                // The model is scaled by the wearer's own size factor, so the same mesh fits both
                // player bodies.
                Assert.Equal(hs, model.Transform.LocalScale.X, 3);
                if (state == CustomizationState.Back)
                {
                    // Behind the body: nothing reaches in front of the slot by more than a couple of centimetres.
                    Assert.True(bounds.Max.Z < 0.03f, $"{name} reaches {bounds.Max.Z} into the back");
                    continue;
                }
                // Around the head: above the chin, within a head's width and never far in front of the face.
                Assert.True(bounds.Max.Y > 0.05f && bounds.Min.Y > -0.25f && bounds.Max.Y < 0.45f, $"{name} spans {bounds.Min.Y}..{bounds.Max.Y}");
                Assert.True(MathF.Abs(bounds.Center.X) < 0.01f, $"{name} is off centre");
                Assert.True(bounds.Max.Z < 0.25f, $"{name} sticks {bounds.Max.Z} out in front");
                Assert.Same(head, model.Transform.Parent);
                var world = model.Transform.Position;
                // Being a child of the head bone is not enough; the model must also sit within
                // 0.01 of it, so a stray local offset is caught.
                Assert.True(Vector3.Distance(world, head.Position) < 0.01f);
            }
        }
    }
}
