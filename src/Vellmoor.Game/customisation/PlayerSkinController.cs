using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Persistence;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// The body skins: dresses the real player's and the preview's bodies in a skin and colour, and keeps the worn pair
/// under "playerSkin" and "playerMaterial". Each skin is built on the frame of the body it goes on, so it moves with
/// that character's own skeleton.
/// </summary>
public sealed class PlayerSkinController : ICustomizationController
{
    private readonly IReadOnlyList<PlayerSkin> skins;
    private readonly KeyValueStore store;
    private readonly CharacterModel? playerModel;
    private readonly CharacterModel? shopModel;
    private readonly CharacterBody? playerFrame;
    private readonly CharacterBody? shopFrame;
    private readonly Action<bool>? setIsMale;
    private readonly Dictionary<(int Skin, int Colour, CharacterBody Frame, Covered Covered), CharacterBody> bodies = new();
    private Covered playerCovered;
    private Covered shopCovered;

    /// <summary>What worn accessories cover of a body's own hair: the body is then built without it.</summary>
    [Flags]
    public enum Covered
    {
        None = 0,
        Hair = 1,
        FacialHair = 2,
    }

    public PlayerSkinController(IReadOnlyList<PlayerSkin> skins, KeyValueStore store, CharacterModel? playerModel,
        CharacterModel? shopModel, Action<bool>? setIsMale)
    {
        this.skins = skins;
        this.store = store;
        this.playerModel = playerModel;
        this.shopModel = shopModel;
        playerFrame = playerModel?.Body;
        shopFrame = shopModel?.Body;
        this.setIsMale = setIsMale;
        SelectedSkinIndex = StoredIndex.Read(store, StoreKeys.PlayerSkin, skins.Count, "skins");
        SelectedMaterialIndex = StoredIndex.Read(store, StoreKeys.PlayerMaterial, ColourCount(SelectedSkinIndex),
            $"colours of skin {SelectedSkinIndex}");
        (ShownSkinIndex, ShownMaterialIndex) = (SelectedSkinIndex, SelectedMaterialIndex);
        Dress(playerModel, playerFrame, SelectedSkinIndex, SelectedMaterialIndex);
        Dress(shopModel, shopFrame, SelectedSkinIndex, SelectedMaterialIndex);
        setIsMale?.Invoke(IsMale(SelectedSkinIndex));
    }

    public IReadOnlyList<BaseCustomizationData> CustomizationDataList => skins;

    public int SelectedSkinIndex { get; private set; }

    public int SelectedMaterialIndex { get; private set; }

    /// <summary>The skin the preview shows now.</summary>
    public int ShownSkinIndex { get; private set; }

    /// <summary>The colour the preview shows now.</summary>
    public int ShownMaterialIndex { get; private set; }

    /// <summary>The colour count of skin <paramref name="index"/> (0 for an index outside the list).</summary>
    public int ColourCount(int index) => index >= 0 && index < skins.Count ? skins[index].MaterialSet.Materials.Count : 0;

    public void UpdateShopPlayerSkin(int index) =>
        // A skin with fewer colours than the worn index shows its last colour rather than running past its set.
        UpdateShopPlayerMaterial(index, Math.Min(SelectedMaterialIndex, Math.Max(0, ColourCount(index) - 1)));

    public void UpdateShopPlayerMaterial(int index, int materialIndex)
    {
        if (!Valid(index, materialIndex))
        {
            return;
        }
        ShownSkinIndex = index;
        ShownMaterialIndex = materialIndex;
        Dress(shopModel, shopFrame, index, materialIndex);
    }

    public void UpdateGamePlayerSkin(int index)
    {
        if (!Valid(index, 0))
        {
            return;
        }
        SelectedSkinIndex = index;
        SelectedMaterialIndex = Math.Min(SelectedMaterialIndex, ColourCount(index) - 1);
        Dress(playerModel, playerFrame, index, SelectedMaterialIndex);
        setIsMale?.Invoke(IsMale(index));
        store.SetInt(StoreKeys.PlayerSkin, index);
        store.SetInt(StoreKeys.PlayerMaterial, SelectedMaterialIndex);
    }

    public void UpdateGamePlayerMaterial(int materialIndex)
    {
        if (!Valid(SelectedSkinIndex, materialIndex))
        {
            return;
        }
        SelectedMaterialIndex = materialIndex;
        Dress(playerModel, playerFrame, SelectedSkinIndex, materialIndex);
        store.SetInt(StoreKeys.PlayerMaterial, materialIndex);
    }

    public int UpdateShopPlayerSkinToSelected()
    {
        SelectedSkinIndex = StoredIndex.Read(store, StoreKeys.PlayerSkin, skins.Count, "skins");
        SelectedMaterialIndex = StoredIndex.Read(store, StoreKeys.PlayerMaterial, ColourCount(SelectedSkinIndex),
            $"colours of skin {SelectedSkinIndex}");
        UpdateShopPlayerMaterial(SelectedSkinIndex, SelectedMaterialIndex);
        return SelectedSkinIndex;
    }

    /// <summary>
    /// The body of skin <paramref name="index"/> in colour <paramref name="colour"/>, built for <paramref name="frame"/>,
    /// without the hair an accessory covers.
    /// </summary>
    public CharacterBody? BodyFor(int index, int colour, CharacterBody? frame, Covered covered = Covered.None)
    {
        if (frame is null || !Valid(index, colour))
        {
            return null;
        }
        if (!bodies.TryGetValue((index, colour, frame, covered), out var body))
        {
            var skin = skins[index];
            var definition = skin.Mesh;
            if (covered.HasFlag(Covered.Hair))
            {
                definition = definition with { Hair = HairStyle.Bald };
            }
            if (covered.HasFlag(Covered.FacialHair))
            {
                definition = definition with { FacialHair = FacialHairStyle.None };
            }
            var meshes = CharacterMeshBuilder.Build(definition, skin.MaterialSet.Materials[colour], frame.Proportions);
            body = new CharacterBody(CharacterKind.Player, frame.BodyIndex, colour, definition, frame.Clips, meshes);
            bodies[(index, colour, frame, covered)] = body;
        }
        return body;
    }

    /// <summary>
    /// A hair or facial-hair accessory went on or came off the real player (<paramref name="onPlayer"/>) or the preview:
    /// the body is dressed again with or without its own hair there, so the two never show through each other.
    /// </summary>
    public void SetCovered(bool onPlayer, Covered part, bool covered)
    {
        ref var flags = ref onPlayer ? ref playerCovered : ref shopCovered;
        var next = covered ? flags | part : flags & ~part;
        if (next == flags)
        {
            return;
        }
        flags = next;
        if (onPlayer)
        {
            Dress(playerModel, playerFrame, SelectedSkinIndex, SelectedMaterialIndex);
        }
        else
        {
            Dress(shopModel, shopFrame, ShownSkinIndex, ShownMaterialIndex);
        }
    }

    private bool IsMale(int index) => index < 0 || index >= skins.Count || skins[index].IsMale;

    private bool Valid(int index, int colour)
    {
        if (index >= 0 && index < skins.Count && colour >= 0 && colour < ColourCount(index))
        {
            return true;
        }
        Log.Warning($"Customisation: there is no skin {index} with colour {colour} ({skins.Count} skins); nothing changed.");
        return false;
    }

    private void Dress(CharacterModel? model, CharacterBody? frame, int index, int colour)
    {
        var covered = ReferenceEquals(model, playerModel) ? playerCovered : shopCovered;
        if (model is { IsAlive: true } && BodyFor(index, colour, frame, covered) is { } body)
        {
            model.Body = body;
        }
    }
}
