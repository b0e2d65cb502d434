/*
 * Keeps one accessory slot in step between the stored choice, the real player and the shop
 * preview. Construction reads the stored index and dresses both wearers; after that, preview
 * changes touch only the preview, while changes to the real player are also written to the store.
 * Both paths check the index, then go through Display, which has Show replace the old model with a
 * copy of a cached template and then notifies the listener. Each wearer has its own current model
 * field, passed by reference so that the same code serves both.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Persistence;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// One accessory slot (hats, hair, facial hair, masks, back items) on the real player and the preview: entry 0 is
/// nothing worn, any other entry is a copy of its model on the head bone (the back slot for back items), scaled to
/// the wearer's head. The worn index is kept under the slot's key; the colour operations do nothing here.
/// </summary>
public sealed class AccessoryCustomizationController : ICustomizationController
{
    /// <summary>
    /// The constructor indexes this map and the key map directly, so a state must be in both or
    /// construction throws KeyNotFoundException. The model name is appended to the folder as it
    /// stands, with no separator added.
    /// </summary>
    public static readonly IReadOnlyDictionary<CustomizationState, string> stateToPath = new Dictionary<CustomizationState, string>
    {
        [CustomizationState.Hats] = AccessoryModels.FolderOf(CustomizationState.Hats),
        [CustomizationState.Hair] = AccessoryModels.FolderOf(CustomizationState.Hair),
        [CustomizationState.FacialHair] = AccessoryModels.FolderOf(CustomizationState.FacialHair),
        [CustomizationState.Mask] = AccessoryModels.FolderOf(CustomizationState.Mask),
        [CustomizationState.Back] = AccessoryModels.FolderOf(CustomizationState.Back),
    };

    public static readonly IReadOnlyDictionary<CustomizationState, string> stateToPrefKey = new Dictionary<CustomizationState, string>
    {
        [CustomizationState.Hats] = StoreKeys.HatSkin,
        [CustomizationState.Hair] = StoreKeys.HairSkin,
        [CustomizationState.FacialHair] = StoreKeys.FacialHairSkin,
        [CustomizationState.Mask] = StoreKeys.MaskSkin,
        [CustomizationState.Back] = StoreKeys.BackSkin,
    };

    public readonly string accessoryAssetPath;
    public readonly string wornAccessoryPrefsKey;
    public readonly CustomizationState customizationState;

    private readonly IReadOnlyList<BaseCustomizationData> customizationDataList;
    private readonly Application app;
    private readonly KeyValueStore store;
    private readonly CharacterAttachmentPoints? playerAttachmentPointsSC;
    private readonly CharacterAttachmentPoints? shopAttachmentPointsSC;
    private readonly Func<string, SceneObject?> loadModel;
    /// <summary>
    /// Templates by entry name, so entries with the same name share one. A failed load is kept as
    /// null, which means it is neither retried nor warned about again.
    /// </summary>
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);

    /// <summary>Told after every change on a wearer: whether it was the real player, and whether a model now shows.</summary>
    public Action<bool, bool>? shown;

    private SceneObject? currentPlayerAccessory;
    private SceneObject? currentShopAccessory;

    public AccessoryCustomizationController(CustomizationState state, IReadOnlyList<BaseCustomizationData> list, Application app,
        CharacterAttachmentPoints? player, CharacterAttachmentPoints? shop, Func<string, SceneObject?>? loadModel = null)
    {
        customizationState = state;
        accessoryAssetPath = stateToPath[state];
        wornAccessoryPrefsKey = stateToPrefKey[state];
        customizationDataList = list;
        this.app = app;
        store = app.Store;
        playerAttachmentPointsSC = player;
        shopAttachmentPointsSC = shop;
        this.loadModel = loadModel ?? AccessoryModels.Load;
        SelectedSkinIndex = StoredIndex.Read(store, wornAccessoryPrefsKey, list.Count, $"{state} entries");
        ShownIndex = SelectedSkinIndex;
        // Nothing can be assigned to the callback before the constructor returns, so these first
        // two displays notify nobody; a listener that needs the initial state must read the
        // current accessories.
        Display(playerAttachmentPointsSC, SelectedSkinIndex, ref currentPlayerAccessory);
        Display(shopAttachmentPointsSC, SelectedSkinIndex, ref currentShopAccessory);
    }

    public IReadOnlyList<BaseCustomizationData> CustomizationDataList => customizationDataList;

    public int SelectedSkinIndex { get; private set; }

    public int SelectedMaterialIndex => 0;

    /// <summary>The entry the preview shows now.</summary>
    public int ShownIndex { get; private set; }

    /// <summary>The model the real player wears now (none for entry 0 or a missing model).</summary>
    public SceneObject? CurrentPlayerAccessory => currentPlayerAccessory is { IsAlive: true } worn ? worn : null;

    /// <summary>The model the preview shows now.</summary>
    public SceneObject? CurrentShopAccessory => currentShopAccessory is { IsAlive: true } shown ? shown : null;

    /// <summary>
    /// Previews an entry without storing it or changing the selected index. A refused index leaves
    /// the shown model as it was and sends no notification.
    /// </summary>
    public void UpdateShopPlayerSkin(int index)
    {
        if (!Valid(index))
        {
            return;
        }
        ShownIndex = index;
        Display(shopAttachmentPointsSC, index, ref currentShopAccessory);
    }

    public void UpdateShopPlayerMaterial(int index, int materialIndex)
    {
    }

    /// <summary>
    /// Makes the entry the real player's choice and stores it. The preview and its shown index are
    /// not touched.
    /// </summary>
    public void UpdateGamePlayerSkin(int index)
    {
        if (!Valid(index))
        {
            return;
        }
        SelectedSkinIndex = index;
        Display(playerAttachmentPointsSC, index, ref currentPlayerAccessory);
        store.SetInt(wornAccessoryPrefsKey, index);
    }

    public void UpdateGamePlayerMaterial(int materialIndex)
    {
    }

    /// <summary>
    /// Drops an unsaved preview by reading the store again, so the stored value replaces the
    /// selected index held here. The real player's model is not rebuilt.
    /// </summary>
    public int UpdateShopPlayerSkinToSelected()
    {
        SelectedSkinIndex = StoredIndex.Read(store, wornAccessoryPrefsKey, customizationDataList.Count, $"{customizationState} entries");
        UpdateShopPlayerSkin(SelectedSkinIndex);
        return SelectedSkinIndex;
    }

    /// <summary>The model template of entry <paramref name="index"/>, loaded once; null for entry 0 or a missing model.</summary>
    public SceneObject? TemplateOf(int index)
    {
        // Entry 0 and indices outside the list give null without a warning; only a named model
        // that fails to load is logged.
        if (index <= 0 || index >= customizationDataList.Count)
        {
            return null;
        }
        var name = customizationDataList[index].Name;
        if (!templates.TryGetValue(name, out var template))
        {
            template = loadModel(accessoryAssetPath + name);
            if (template is null)
            {
                Log.Warning($"Customisation: there is no model '{accessoryAssetPath + name}'; {customizationState} entry {index} shows nothing.");
            }
            templates[name] = template;
        }
        return template;
    }

    private bool Valid(int index)
    {
        if (index >= 0 && index < customizationDataList.Count)
        {
            return true;
        }
        Log.Warning($"Customisation: there is no {customizationState} entry {index} ({customizationDataList.Count} entries); nothing changed.");
        return false;
    }

    /// <summary>
    /// Runs after Show has settled the field, so the second argument is false whenever nothing was
    /// put on, for example for entry 0 or a missing bone.
    /// </summary>
    private void Display(CharacterAttachmentPoints? points, int index, ref SceneObject? current)
    {
        Show(points, index, ref current);
        shown?.Invoke(ReferenceEquals(points, playerAttachmentPointsSC), current is not null);
    }

    private void Show(CharacterAttachmentPoints? points, int index, ref SceneObject? current)
    {
        // The old model is hidden before it is destroyed, so it does not show beside its
        // replacement even if the destruction takes effect later.
        if (current is { IsAlive: true } old)
        {
            old.SetActive(false);
            app.Destroy(old);
        }
        // Cleared before the early returns below, so each of them leaves the wearer with nothing
        // rather than a reference to the destroyed model.
        current = null;
        // The wearer is tested first, so no template is loaded on behalf of one that is absent or
        // no longer alive.
        if (points is not { IsAlive: true } || TemplateOf(index) is not { } template)
        {
            return;
        }
        var parent = customizationState == CustomizationState.Back ? points.backPt : points.headBone;
        if (parent is null)
        {
            Log.Warning($"Customisation: {points.SceneObject.Name} has no {(customizationState == CustomizationState.Back ? "back slot" : "head bone")}; "
                        + $"its {customizationState} is not shown.");
            return;
        }
        var copy = app.Instantiate(template, parent: parent);
        copy.Name = template.Name;
        // Computed from the template's own scale: a template at 0.5 on a wearer with a size scale
        // of 1.2 gets a local scale of 0.6.
        copy.Transform.LocalScale = template.Transform.LocalScale * points.sizeScale;
        // On the wearer's own layer: a first-person camera that leaves the body out leaves the hat out too.
        var layer = points.SceneObject.GetComponentInChildren<CharacterModel>(includeInactive: true)?.SceneObject.Layer ?? points.SceneObject.Layer;
        // Set object by object, the root included, so that child parts do not stay on the
        // template's layers.
        foreach (var obj in copy.SelfAndDescendants())
        {
            obj.Layer = layer;
        }
        current = copy;
    }
}
