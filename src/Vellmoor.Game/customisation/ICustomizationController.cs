namespace Vellmoor.Game.Customisation;

/// <summary>
/// One category of the player's look on the real player and on the preview character. "Shop" operations change the
/// preview only; "Game" operations dress the real player and store the choice.
/// </summary>
public interface ICustomizationController
{
    /// <summary>The category's catalogue list.</summary>
    IReadOnlyList<BaseCustomizationData> CustomizationDataList { get; }

    /// <summary>The worn entry.</summary>
    int SelectedSkinIndex { get; }

    /// <summary>The worn colour variant (always 0 for accessories).</summary>
    int SelectedMaterialIndex { get; }

    /// <summary>Shows entry <paramref name="index"/> on the preview.</summary>
    void UpdateShopPlayerSkin(int index);

    /// <summary>Shows colour <paramref name="materialIndex"/> of entry <paramref name="index"/> on the preview.</summary>
    void UpdateShopPlayerMaterial(int index, int materialIndex);

    /// <summary>Wears entry <paramref name="index"/> on the real player and stores it.</summary>
    void UpdateGamePlayerSkin(int index);

    /// <summary>Wears colour <paramref name="materialIndex"/> of the worn entry on the real player and stores it.</summary>
    void UpdateGamePlayerMaterial(int materialIndex);

    /// <summary>Puts the stored choice back on the preview; returns the worn index.</summary>
    int UpdateShopPlayerSkinToSelected();
}
