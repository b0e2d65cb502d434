/*
 * Builds the objects behind street pickups and dropped loot from code and an EconomyTuning. Build
 * first makes an inactive parent for the templates, then fills an inactive pickup controller and
 * an inactive loot controller, and switches both on once their fields are set. PickupTemplate and
 * LootTemplate make the two sorts of template: a trigger with a spinning model, and a solid body
 * with physics. Their meshes are put together from simple shapes by the mesh methods at the end,
 * and the pickup models share one lazily made material.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Puts the street economy into a scene: one template per kind of pickup (a spinning, glowing model over a bright pad),
/// the money note and the ammunition box, the pickup controller over the city's pickup zones and the loot controller.
/// </summary>
public static class EconomyAssembly
{
    public const string PickupControllerName = "PickupController";
    public const string LootDropControllerName = "LootDropController";
    public const string TemplatesName = "EconomyTemplates";
    /// <summary>
    /// The trigger sphere is centred at ModelHeight, so it reaches from 0.75 - 0.9 = -0.15 to 1.65
    /// above the pickup's origin and takes in the ground below the model.
    /// </summary>
    public const float PickupTouchRadius = 0.9f;
    public const float ModelHeight = 0.75f;
    public const float SpinDegreesPerSecond = 120f;

    /// <summary>
    /// MoneyNote and AmmoBox are the same template objects the loot controller holds, not spawned
    /// copies, so changing one changes what the controller has as its prefab.
    /// </summary>
    public sealed record Built(PickupController Pickups, LootDropController Loot, SceneObject MoneyNote, SceneObject AmmoBox);

    /// <summary>
    /// Missing zones are logged and the rest is still built; a null player is passed on to the loot
    /// controller as it is.
    /// </summary>
    public static Built Build(Scene scene, Transform? zonesParent, PlayerController? player, EconomyTuning tuning, bool withSound)
    {
        // Runs before anything here reads Layers.Pickup, which the templates take as their layer.
        Layers.Init();
        var templates = new SceneObject(TemplatesName);
        // Switched off before any child is added, so the templates below are inactive in the
        // hierarchy and do not appear in the street themselves.
        templates.SetActive(false);

        var pickupsObject = new SceneObject(PickupControllerName);
        // Stays inactive until the end of Build, so the controller is not switched on with its
        // data and zones half filled.
        pickupsObject.SetActive(false);
        var pickups = pickupsObject.AddComponent<PickupController>();
        pickups.numberOfPickupsToSpawn = tuning.NumberOfPickupsToSpawn;
        foreach (var entry in tuning.Pickups)
        {
            // Each tuning entry gets its own template, even when two entries share a type. Only
            // accessory entries carry an availability; the others leave it null.
            pickups.pickupData.Add(new PickupController.PickupDatum
            {
                Name = entry.Name,
                Prefab = PickupTemplate(templates.Transform, entry),
                Chance = entry.Chance,
                IsAvailable = entry.Type == Pickup.Type.Accessory ? PickupRandomAccessory.AnythingToGiveInGame : null,
            });
        }
        if (zonesParent is null)
        {
            Log.Warning($"The scene has no '{CityLandmarks.PickupZones}'; no pickups will stand in the street.");
        }
        else
        {
            pickups.pickupZones.AddRange(zonesParent.SceneObject.GetComponentsInChildren<Zone2D>(true));
        }

        var lootObject = new SceneObject(LootDropControllerName);
        lootObject.SetActive(false);
        var loot = lootObject.AddComponent<LootDropController>();
        loot.playerController = player;
        var note = LootTemplate(templates.Transform, "MoneyNote", "Money", new Vector3(0.32f, 0.03f, 0.16f), new Color(0.35f, 0.8f, 0.3f));
        var box = LootTemplate(templates.Transform, "AmmoBox", "AmmoBox", new Vector3(0.4f, 0.25f, 0.3f), new Color(0.45f, 0.5f, 0.22f));
        loot.moneyPrefab = note;
        // The burst effect hangs under the same inactive parent as the other templates.
        loot.moneyNotesParticleFxPrefab = MoneyBurst.Template(templates.Transform);
        loot.ammoBoxPrefab = box;
        loot.pedestrianAmmoSpawnChance = tuning.PedestrianAmmoSpawnChance;
        loot.zombieAmmoSpawnChance = tuning.ZombieAmmoSpawnChance;
        loot.ammoPerAmmoBox = tuning.AmmoPerAmmoBox;
        loot.pedestrianMoneySpawnChance = tuning.PedestrianMoneySpawnChance;
        loot.zombieMoneySpawnChance = tuning.ZombieMoneySpawnChance;
        loot.moneyPickupAmountRange = tuning.MoneyPickupAmountRange;
        loot.pedestrianMoneyAmountRange = tuning.PedestrianMoneyAmountRange;
        loot.zombieMoneyAmountRange = tuning.ZombieMoneyAmountRange;
        loot.pickupHorizontalSpawnForceRange = tuning.PickupHorizontalSpawnForceRange;
        loot.pickupVerticalSpawnForce = tuning.PickupVerticalSpawnForce;
        loot.maxLootOfEachKind = tuning.MaxLootOfEachKind;
        // Without sound the clip fields keep their initial values and the shared sound library is
        // not touched here.
        if (withSound)
        {
            loot.moneyPickupAudioClips.AddRange(SoundLibrary.Shared.Group(SoundNames.MoneyPickup));
            loot.ammoBoxPickupAudioClip = SoundLibrary.Shared.Get(SoundNames.AmmoPickup);
        }
        // Both controllers go live only here, after the templates and tuning values are in place;
        // new wiring belongs above this line.
        lootObject.SetActive(true);
        pickupsObject.SetActive(true);
        return new Built(pickups, loot, note, box);
    }

    /// <summary>
    /// The root carries the tag, the trigger and the behaviour component, while the glow and the
    /// models are children. The entry's type decides which component is added, and that component
    /// receives the amount range.
    /// </summary>
    private static SceneObject PickupTemplate(Transform parent, PickupEntry entry)
    {
        var root = new SceneObject($"Pickup {entry.Name}", parent) { Tag = "Pickup", Layer = Layers.Pickup };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PickupTouchRadius;
        trigger.Center = new Vector3(0f, ModelHeight, 0f);
        var colour = GlowOf(entry.Type);
        Renderer(root.Transform, "Glow", ProceduralMeshes.Cylinder(0.55f, 0.03f, 20), Glowing($"PickupGlow {entry.Type}", colour), Vector3.Zero);
        // All three weapon models are made at the same spot, and the component gets a reference to
        // each.
        if (entry.Type == Pickup.Type.Weapon)
        {
            var weapon = root.AddComponent<PickupRandomWeapon>();
            weapon.range = (entry.MinAmount, entry.MaxAmount);
            weapon.baseballBat = Model(root.Transform, "Bat", BatMesh());
            weapon.mp40 = Model(root.Transform, "MP40", Mp40Mesh());
            weapon.grenade = Model(root.Transform, "Grenade", GrenadeMesh());
        }
        else if (entry.Type == Pickup.Type.Accessory)
        {
            // Its model is the accessory it offers, chosen each time it is placed.
            root.AddComponent<PickupRandomAccessory>().range = (entry.MinAmount, entry.MaxAmount);
        }
        else
        {
            // The plain kinds have one fixed model, so the component needs no reference to it and
            // the returned object is dropped.
            var pickup = root.AddComponent<Pickup>();
            pickup.type = entry.Type;
            pickup.range = (entry.MinAmount, entry.MaxAmount);
            Model(root.Transform, entry.Type.ToString(), ModelOf(entry.Type));
        }
        return root;
    }

    /// <summary>
    /// The model is lifted to the centre of the root's trigger and gets no collider of its own. The
    /// material is shared by all pickup models, so a change to it shows on each of them; their
    /// colours differ through the parts baked into each mesh.
    /// </summary>
    private static SceneObject Model(Transform parent, string name, Mesh mesh)
    {
        var model = new SceneObject(name, parent) { Layer = Layers.Pickup };
        model.Transform.LocalPosition = new Vector3(0f, ModelHeight, 0f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Shared.Value.Model;
        var spin = model.AddComponent<SimpleRotation>();
        spin.axis = Vector3.UnitY;
        spin.speed = SpinDegreesPerSecond;
        return model;
    }

    /// <summary>
    /// Makes a child object that stands still and casts no shadow, used for the glowing pad at the
    /// pickup's origin.
    /// </summary>
    private static void Renderer(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
    }

    /// <summary>
    /// One size serves both the collider and the mesh, so what is seen and what collides stay
    /// equal. Unlike a pickup's sphere, this collider is not made a trigger, and the Rigidbody lets
    /// the piece be moved by physics.
    /// </summary>
    private static SceneObject LootTemplate(Transform parent, string name, string tag, Vector3 size, Color colour)
    {
        var root = new SceneObject(name, parent) { Tag = tag, Layer = Layers.Pickup };
        root.AddComponent<BoxCollider>().Size = size;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = ProceduralMeshes.Box(size, name);
        // A faint glow of 35% of the base colour: the note's green of 0.8 emits 0.28.
        renderer.Material = new Material(name, colour, ShaderKind.Lit) { Emission = colour * 0.35f };
        return root;
    }

    private static Material Glowing(string name, Color colour) =>
        new(name, colour, ShaderKind.Unlit) { Emission = colour, ReceiveShadows = false };

    /// <summary>
    /// Weapons, and any type without an arm of its own, take the orange at the end.
    /// </summary>
    private static Color GlowOf(Pickup.Type type) => type switch
    {
        Pickup.Type.Money => new Color(0.35f, 1f, 0.4f),
        Pickup.Type.Health => new Color(1f, 0.3f, 0.3f),
        Pickup.Type.SpeedBoost => new Color(0.3f, 0.8f, 1f),
        Pickup.Type.Ammo => new Color(1f, 0.85f, 0.3f),
        Pickup.Type.Accessory => new Color(0.8f, 0.45f, 1f),
        _ => new Color(1f, 0.55f, 0.15f),
    };

    private sealed class Materials
    {
        public readonly Material Model = new("PickupModel", Color.White, ShaderKind.Lit) { Emission = new Color(0.25f, 0.25f, 0.25f) };
    }

    /// <summary>
    /// Made at the first read of Value, which is the first call of Model, and then kept for later
    /// calls of Build too.
    /// </summary>
    private static readonly Lazy<Materials> Shared = new(() => new Materials());

    /// <summary>
    /// Coordinates are relative to the model's own origin, which Model lifts to ModelHeight.
    /// Weapons and accessories do not come through here; a type without its own case gets the
    /// ammunition crate.
    /// </summary>
    private static Mesh ModelOf(Pickup.Type type)
    {
        var b = new MeshBuilder($"Pickup model {type}");
        switch (type)
        {
            case Pickup.Type.Money:
                for (var i = 0; i < 3; i++)
                {
                    // Rotation comes before translation, so each bundle turns about its own
                    // centre. The centres lie at -0.08, -0.005 and 0.07; the step of 0.075 against
                    // a thickness of 0.07 leaves a gap of 0.005.
                    b.Append(ProceduralMeshes.Box(0.42f, 0.07f, 0.22f), Matrix4x4.CreateRotationY(0.2f * i) * Matrix4x4.CreateTranslation(0f, -0.08f + 0.075f * i, 0f), new Color(0.3f, 0.75f, 0.3f));
                }
                // The band spans -0.12 to 0.12 and so covers the stack, which reaches from -0.115
                // to 0.105.
                b.Append(ProceduralMeshes.Box(0.1f, 0.24f, 0.24f), Matrix4x4.Identity, new Color(0.95f, 0.9f, 0.7f));
                break;
            case Pickup.Type.Health:
                b.Append(ProceduralMeshes.Box(0.5f, 0.16f, 0.16f), Matrix4x4.Identity, new Color(1f, 0.2f, 0.2f));
                b.Append(ProceduralMeshes.Box(0.16f, 0.5f, 0.16f), Matrix4x4.Identity, new Color(1f, 0.2f, 0.2f));
                break;
            case Pickup.Type.SpeedBoost:
                // Two bars with the same slant, shifted in opposite directions and joined by the
                // short crossbar, form a bolt.
                b.Append(ProceduralMeshes.Box(0.12f, 0.42f, 0.12f), Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.06f, 0.12f, 0f), new Color(0.3f, 0.8f, 1f));
                b.Append(ProceduralMeshes.Box(0.12f, 0.42f, 0.12f), Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(-0.06f, -0.12f, 0f), new Color(0.3f, 0.8f, 1f));
                b.Append(ProceduralMeshes.Box(0.3f, 0.08f, 0.12f), Matrix4x4.Identity, new Color(0.3f, 0.8f, 1f));
                break;
            default:
                b.Append(ProceduralMeshes.Box(0.44f, 0.28f, 0.3f), Matrix4x4.Identity, new Color(0.45f, 0.5f, 0.22f));
                // The crate's top is at 0.14 and this bar starts at 0.12, so the two overlap and
                // no gap shows.
                b.Append(ProceduralMeshes.Box(0.1f, 0.1f, 0.32f), Matrix4x4.CreateTranslation(0f, 0.17f, 0f), new Color(0.9f, 0.75f, 0.3f));
                break;
        }
        // Only the first built mesh is used, so all the parts have to end up in that one.
        return b.Build()[0];
    }

    private static Mesh BatMesh()
    {
        var b = new MeshBuilder("Pickup model bat");
        // Tilted by 1.2 radians, about 69 degrees, around Z.
        b.Append(ProceduralMeshes.Cylinder(0.045f, 0.8f, 10), Matrix4x4.CreateRotationZ(1.2f), new Color(0.75f, 0.55f, 0.3f));
        return b.Build()[0];
    }

    private static Mesh Mp40Mesh()
    {
        var b = new MeshBuilder("Pickup model MP40");
        var dark = new Color(0.18f, 0.18f, 0.2f);
        b.Append(ProceduralMeshes.Box(0.6f, 0.1f, 0.08f), Matrix4x4.Identity, dark);
        // Both lower parts reach into the body, whose underside is at -0.05: this one tops out at
        // -0.03 and the brown one at -0.04.
        b.Append(ProceduralMeshes.Box(0.06f, 0.28f, 0.06f), Matrix4x4.CreateTranslation(0.06f, -0.17f, 0f), dark);
        b.Append(ProceduralMeshes.Box(0.07f, 0.16f, 0.07f), Matrix4x4.CreateTranslation(-0.14f, -0.12f, 0f), new Color(0.4f, 0.28f, 0.15f));
        return b.Build()[0];
    }

    private static Mesh GrenadeMesh()
    {
        var b = new MeshBuilder("Pickup model grenade");
        b.Append(ProceduralMeshes.Sphere(0.14f, 12, 8), Matrix4x4.Identity, new Color(0.3f, 0.42f, 0.2f));
        // Starts at 0.12, inside the sphere of radius 0.14, so it looks attached.
        b.Append(ProceduralMeshes.Box(0.06f, 0.08f, 0.06f), Matrix4x4.CreateTranslation(0f, 0.16f, 0f), new Color(0.6f, 0.6f, 0.6f));
        return b.Build()[0];
    }
}
