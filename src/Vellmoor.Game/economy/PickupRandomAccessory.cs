using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Economy;

/// <summary>
/// An accessory lying in the street: a random hat, hair style, facial hair, mask or back item the player does not own
/// yet, its model spinning over the pad. Collecting it makes it the player's and puts it on at once; the
/// advertisement's multiplier does not apply. It chooses anew each time it is enabled.
/// </summary>
public sealed class PickupRandomAccessory : Pickup
{
    public const int Attempts = 10;
    public const string NothingToGiveWarning = "Could not find accessory to give";
    public const float DisplayHeight = 0.75f;
    public const float DisplaySpinDegreesPerSecond = 120f;

    /// <summary>The catalogue; the customisation manager's, else the built-in one.</summary>
    public PlayerSkinData? playerSkinData;

    /// <summary>Who wears what is collected; the game controller's manager unless a test brings one.</summary>
    public AccessoryCustomizationManager? accessoryCustomizationManager;

    public BaseCustomizationData? accessoryToGive;
    public CustomizationState accessoryCategory;
    public int accessoryIndex;
    public SceneObject? instantiatedAccessory;

    private static (PlayerSkinData Data, IReadOnlyList<BaseCustomizationData>[] Lists)? listArray;

    private AccessoryCustomizationManager? Manager =>
        accessoryCustomizationManager is { IsAlive: true } manager ? manager : Core.Boot.GameController.Instance?.accessoryCustomizationManager;

    private PlayerSkinData Data => playerSkinData ?? Manager?.Data ?? PlayerSkinData.BuiltIn;

    /// <summary>
    /// The six lists by category (skins first, never offered), built once for a catalogue and shared by every
    /// accessory pickup.
    /// </summary>
    public static IReadOnlyList<BaseCustomizationData>[] ListsOf(PlayerSkinData data)
    {
        if (listArray is not { } table || !ReferenceEquals(table.Data, data))
        {
            var lists = new IReadOnlyList<BaseCustomizationData>[6];
            foreach (var state in Enum.GetValues<CustomizationState>())
            {
                lists[(int)state] = data.ListOf(state);
            }
            listArray = (data, lists);
        }
        return listArray.Value.Lists;
    }

    /// <summary>Whether any accessory of the catalogue is still to be had: the pickup controller draws this kind only then.</summary>
    public static bool AnythingToGive(PlayerSkinData data)
    {
        var lists = ListsOf(data);
        for (var state = 1; state < lists.Length; state++)
        {
            if (lists[state].Any(entry => !PlayerPersistentData.IsCustomizationItemOwned(entry)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The same for the running game's catalogue (the game controller's manager, else the built-in one).</summary>
    public static bool AnythingToGiveInGame() =>
        AnythingToGive(Core.Boot.GameController.Instance?.accessoryCustomizationManager?.Data ?? PlayerSkinData.BuiltIn);

    protected override void Awake()
    {
        type = Type.Accessory;
        base.Awake();
    }

    protected override void OnEnable()
    {
        type = Type.Accessory;
        Amount = 1;
        if (!Choose())
        {
            Remove();
        }
    }

    /// <summary>
    /// Up to ten draws of a category (hats to back items) and an entry in it, keeping the first one not owned; when
    /// all ten miss, the entry offered before stays if it is still to be had. False when there is nothing to offer.
    /// </summary>
    public bool Choose()
    {
        var lists = ListsOf(Data);
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var state = (CustomizationState)Random.Range(1, lists.Length);
            var list = lists[(int)state];
            if (list.Count == 0)
            {
                continue;
            }
            var index = Random.Range(0, list.Count);
            if (!PlayerPersistentData.IsCustomizationItemOwned(list[index]))
            {
                Offer(state, index, list[index]);
                return true;
            }
        }
        if (accessoryToGive is { } before && !PlayerPersistentData.IsCustomizationItemOwned(before))
        {
            return true;
        }
        // Ten unlucky draws while something is still to be had: take the first such entry rather than leave.
        for (var state = 1; state < lists.Length; state++)
        {
            for (var index = 0; index < lists[state].Count; index++)
            {
                if (!PlayerPersistentData.IsCustomizationItemOwned(lists[state][index]))
                {
                    Offer((CustomizationState)state, index, lists[state][index]);
                    return true;
                }
            }
        }
        accessoryToGive = null;
        return false;
    }

    private void Offer(CustomizationState state, int index, BaseCustomizationData entry)
    {
        accessoryCategory = state;
        accessoryIndex = index;
        accessoryToGive = entry;
        Name = entry.DisplayName;
        if (instantiatedAccessory is { IsAlive: true } old)
        {
            old.SetActive(false);
            App.Destroy(old);
        }
        instantiatedAccessory = null;
        var path = AccessoryModels.FolderOf(state) + entry.Name;
        if (AccessoryModels.Load(path) is not { } template)
        {
            Log.Warning($"Accessory pickup: there is no model '{path}'; the pickup shows its pad only.");
            return;
        }
        var root = Transform.Root;
        var model = App.Instantiate(template, parent: root);
        // Worn items are head- or back-sized and shaped around their bone: a larger copy, centred over the pad.
        var scale = state == CustomizationState.Back ? 1.2f : 2.2f;
        var centre = template.GetComponent<MeshRenderer>()?.Mesh?.Bounds.Center ?? Vector3.Zero;
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalPosition = new Vector3(-centre.X * scale, DisplayHeight - centre.Y * scale, -centre.Z * scale);
        foreach (var obj in model.SelfAndDescendants())
        {
            obj.Layer = Layers.Pickup;
        }
        instantiatedAccessory = SpinningPivot(root, model);
    }

    /// <summary>A pivot over the pad's centre that spins, holding the model, so the model turns about its own middle.</summary>
    private static SceneObject SpinningPivot(Transform root, SceneObject model)
    {
        var pivot = new SceneObject("AccessoryModel", root) { Layer = Layers.Pickup };
        pivot.Transform.LocalPosition = new Vector3(0f, DisplayHeight, 0f);
        var local = model.Transform.LocalPosition - new Vector3(0f, DisplayHeight, 0f);
        model.Transform.SetParent(pivot.Transform, keepWorld: false);
        model.Transform.LocalPosition = local;
        var spin = pivot.AddComponent<SimpleRotation>();
        spin.axis = Vector3.UnitY;
        spin.speed = DisplaySpinDegreesPerSecond;
        return pivot;
    }

    public override void Collect(int multiplier)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (accessoryToGive is not { } entry || PlayerPersistentData.IsCustomizationItemOwned(entry))
        {
            // Owned meanwhile (bought in the shop): offer another one, or go if nothing is left.
            if (!Choose())
            {
                Remove();
            }
            return;
        }
        PlayerPersistentData.SetCustomizationItemOwned(entry);
        Manager?.ControllerOf(accessoryCategory)?.UpdateGamePlayerSkin(accessoryIndex);
        Finish();
    }

    private void Remove()
    {
        Log.Warning(NothingToGiveWarning);
        App.Destroy(Transform.Root.SceneObject);
    }
}
