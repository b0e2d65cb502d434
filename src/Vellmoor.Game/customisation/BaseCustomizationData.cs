namespace Vellmoor.Game.Customisation;

/// <summary>
/// One entry of the customisation catalogue. For accessories <see cref="Name"/> is also the model's name in its
/// category's folder ("Accessories/Hats/" + name); on screen its underscores read as spaces.
/// </summary>
public class BaseCustomizationData
{
    public required string Name { get; init; }

    /// <summary>Price in money; 0 means free, and a free entry is always owned.</summary>
    public int ProductInGameCurrencyPrice { get; init; }

    /// <summary>The colour variants (skins only; empty for accessories).</summary>
    public MaterialSetData MaterialSet { get; init; } = MaterialSetData.Empty;

    /// <summary>The stem of the entry's ownership key (<c>ProductId + "Purchased"</c>); unique in the catalogue.</summary>
    public required string ProductId { get; init; }

    /// <summary>An identifier kept with the entry for storefronts; nothing in the game reads it.</summary>
    public int SteamItemId { get; init; }

    /// <summary>The name as the screen and the pickup label show it.</summary>
    public string DisplayName => DisplayNameOf(Name);

    public static string DisplayNameOf(string name) => name.Replace('_', ' ');
}
