using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// The whole customisation catalogue: the body skins and the five accessory lists. In every accessory list entry 0
/// stands for nothing worn and is free. Read from <c>content/customisation.json</c> (see the loading part).
/// </summary>
public sealed partial class PlayerSkinData
{
    public required IReadOnlyList<PlayerSkin> PlayerSkins { get; init; }

    public required IReadOnlyList<BaseCustomizationData> PlayerHats { get; init; }

    public required IReadOnlyList<BaseCustomizationData> PlayerHairs { get; init; }

    public required IReadOnlyList<BaseCustomizationData> PlayerFacialHairs { get; init; }

    public required IReadOnlyList<BaseCustomizationData> PlayerMasks { get; init; }

    public required IReadOnlyList<BaseCustomizationData> PlayerBack { get; init; }

    /// <summary>The list of one category, the skins for <see cref="CustomizationState.Skins"/>.</summary>
    public IReadOnlyList<BaseCustomizationData> ListOf(CustomizationState state) => state switch
    {
        CustomizationState.Skins => PlayerSkins,
        CustomizationState.Hats => PlayerHats,
        CustomizationState.Hair => PlayerHairs,
        CustomizationState.FacialHair => PlayerFacialHairs,
        CustomizationState.Mask => PlayerMasks,
        CustomizationState.Back => PlayerBack,
        _ => [],
    };

    /// <summary>The five accessory categories in the order their controllers are made.</summary>
    public static readonly IReadOnlyList<CustomizationState> AccessoryStates =
        [CustomizationState.Hats, CustomizationState.Hair, CustomizationState.FacialHair, CustomizationState.Mask, CustomizationState.Back];

    private static PlayerSkin Skin(string name, string productId, int steamItemId, OutfitKind outfit, HairStyle hair,
        FacialHairStyle facialHair, float build, params CharacterColourSet[] colours) => new()
    {
        Name = name,
        ProductId = productId,
        SteamItemId = steamItemId,
        MaterialSet = new MaterialSetData { Materials = colours },
        Mesh = BodyOf(name, outfit, hair, facialHair, build, colours),
    };

    /// <summary>The body a skin builds: the frame follows the name (a woman's when it says "Woman").</summary>
    internal static CharacterBodyDefinition BodyOf(string name, OutfitKind outfit, HairStyle hair, FacialHairStyle facialHair,
        float build, IReadOnlyList<CharacterColourSet> colours) => new()
    {
        Name = name,
        Sex = PlayerSkin.IsMaleName(name) ? CharacterSex.Male : CharacterSex.Female,
        Outfit = outfit,
        Hair = hair,
        FacialHair = facialHair,
        Build = build,
        ColourSets = colours,
    };

    private static CharacterColourSet Colours(string name, string skin, string hair, string top, string bottom, string shoes, string accent)
    {
        static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
        return new CharacterColourSet(name, Parse(skin), Parse(hair), Parse(top), Parse(bottom), Parse(shoes), Parse(accent));
    }

    private static BaseCustomizationData Item(string name, int price, string productId, int steamItemId) => new()
    {
        Name = name,
        ProductInGameCurrencyPrice = price,
        ProductId = productId,
        SteamItemId = steamItemId,
    };
}
