/*
 * Sorts the colliders that touch the player's trigger volume by layer, then by tag, and turns them
 * into messages and public state. Car doors and shop items go into plain sets without a message of
 * their own; Update derives CanEnterCar and the nearest shop item from them. The lasting prompts
 * go into others with a Kind, and once an entry is removed, Leave undoes its state and posts the
 * matching message. Exits, Update and LeaveEverything share that route, while a collected cargo
 * drop is cleared without it.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Player;

/// <summary>
/// The trigger volume around the player that tracks what the player is near — car doors, shop items, pickups, money and
/// ammunition, the mission giver, cargo drops, the shop entrance, the wardrobe, subway entrances — tells the rest of the
/// game by messages, and answers which car or shop item is the nearest.
/// </summary>
/// <remarks>
/// A volume that is switched off, deactivated or destroyed while the player stands in it counts as left: each frame
/// such entries are dropped with the same messages as a real exit, and disabling the detector (getting into a car,
/// a restart) leaves with everything, so no prompt outlives the place it belongs to.
/// </remarks>
public sealed class PlayerTriggerDetector : Component
{
    /// <summary>
    /// Recorded at entry so that leaving needs neither the layer nor the tag again, which matters
    /// when the collider has been destroyed by then.
    /// </summary>
    private enum Kind
    {
        Pickup,
        MissionGiver,
        CargoDrop,
        Wardrobe,
        Subway,
    }

    public PlayerController? playerController;
    public PlayerMovementController? playerMovementController;
    /// <summary>
    /// Holds colliders rather than cars, so a car with two door triggers in reach counts twice and
    /// stays enterable until both are gone.
    /// </summary>
    public readonly HashSet<Collider> carDoorTriggerColliders = [];
    public readonly HashSet<Collider> shopItemTriggerColliders = [];
    public bool playerIsWithinRangeOfNpc;
    public CargoDrop? cargoDropInRange;
    /// <summary>
    /// The item last announced. Update compares against it by reference, so the message goes out on
    /// a change and not every frame.
    /// </summary>
    public ShopItem? nearestShopItem;

    /// <summary>
    /// Keyed by collider: TryAdd fails on a repeated entry of the same one, which keeps its message
    /// from being posted twice.
    /// </summary>
    private readonly Dictionary<Collider, Kind> others = [];
    /// <summary>
    /// A reused buffer for walking entries while others changes. Update, OnCargoDropCollected and
    /// LeaveEverything share it, and each must hand it back empty, or the next user would process
    /// stale colliders.
    /// </summary>
    private readonly List<Collider> scratch = [];

    public SubwayStation? SubwayStationInRange { get; set; }

    public bool HasCarDoorTriggersNearby => carDoorTriggerColliders.Count > 0;

    /// <summary>
    /// A clone starts with no entries in others, so it posts no leave message for a volume that
    /// only its source had entered.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        others.Clear();
        scratch.Clear();
    }

    protected override void OnEnable()
    {
        GlobalHub.Connect<int>(Messages.CargoDropCollected, OnCargoDropCollected);
        GlobalHub.Connect(Messages.RestartGame, OnRestartGame);
    }

    /// <summary>
    /// Mirrors OnEnable pair by pair, with the same handlers and type argument, before leaving.
    /// </summary>
    protected override void OnDisable()
    {
        GlobalHub.Disconnect<int>(Messages.CargoDropCollected, OnCargoDropCollected);
        GlobalHub.Disconnect(Messages.RestartGame, OnRestartGame);
        LeaveEverything();
    }

    /// <summary>
    /// The layer tests come first and each returns, so the tags at the end are read only for
    /// colliders on none of those layers.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.SceneObject.Layer;
        if (layer == Layers.DriverDoor)
        {
            carDoorTriggerColliders.Add(other);
            return;
        }
        if (layer == Layers.ShopItem)
        {
            shopItemTriggerColliders.Add(other);
            return;
        }
        if (layer == Layers.Pickup)
        {
            // The tag is read from the root because the collider may sit on a child. Ammunition
            // and money are posted at once with no entry kept, so they have no leave message.
            var root = other.Transform.Root.SceneObject;
            if (root.CompareTag("AmmoBox"))
            {
                GlobalHub.Post(Messages.PlayerPickedUpAmmoBox, root);
            }
            else if (root.CompareTag("Money"))
            {
                GlobalHub.Post(Messages.PlayerPickedUpMoney, root);
            }
            else if (root.CompareTag("Pickup") && root.GetComponentInChildren<Pickup>() is { } pickup && others.TryAdd(other, Kind.Pickup))
            {
                // TryAdd stands last in the condition, so a root without a Pickup component leaves
                // no entry behind.
                GlobalHub.Post<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, pickup);
            }
            return;
        }
        if (layer == Layers.MissionNPC)
        {
            if (others.TryAdd(other, Kind.MissionGiver))
            {
                playerIsWithinRangeOfNpc = true;
                GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, true);
            }
            return;
        }
        if (layer == Layers.CargoDrop)
        {
            if (other.GetComponentInParent<CargoDrop>() is { } drop && others.TryAdd(other, Kind.CargoDrop))
            {
                // State is set before the post, so a handler that reads it back finds the drop
                // already in range.
                cargoDropInRange = drop;
                drop.PlayerInteracting = true;
                GlobalHub.Post<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, drop);
            }
            return;
        }
        // From here the tag is that of the collider's own object, not of its root as for pickups.
        var tagged = other.SceneObject;
        if (tagged.CompareTag("ShopEnteredTrigger"))
        {
            GlobalHub.Post(Messages.PlayerEnteredShop);
        }
        else if (tagged.CompareTag("CharacterCustomization"))
        {
            if (others.TryAdd(other, Kind.Wardrobe))
            {
                GlobalHub.Post(Messages.PlayerIsWithinRangeOfCharacterCustomization, true);
            }
        }
        else if (tagged.CompareTag("SubwayEntrance"))
        {
            if (others.TryAdd(other, Kind.Subway))
            {
                // May be null when no parent carries a station; the range message is posted all
                // the same.
                SubwayStationInRange = other.GetComponentInParent<SubwayStation>();
                GlobalHub.Post(Messages.PlayerIsWithinRangeOfSubway, true);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // No message is needed here, as Update works out both results from what remains in the
        // sets.
        if (carDoorTriggerColliders.Remove(other) || shopItemTriggerColliders.Remove(other))
        {
            return;
        }
        // A collider already dropped by Update or by a collected cargo drop is no longer found, so
        // its late exit does nothing.
        if (others.Remove(other, out var kind))
        {
            Leave(other, kind);
        }
    }

    /// <summary>
    /// The caller must have removed the entry from others first, because the mission giver case
    /// looks for remaining ones.
    /// </summary>
    private void Leave(Collider other, Kind kind)
    {
        switch (kind)
        {
            case Kind.Pickup:
                GlobalHub.Post<Pickup?>(Messages.PlayerIsWithinRangeOfPickup, null);
                break;
            case Kind.MissionGiver:
                // With two mission giver colliders entered, leaving the first still finds the
                // second and posts nothing; leaving the second posts false.
                if (!Any(Kind.MissionGiver))
                {
                    playerIsWithinRangeOfNpc = false;
                    GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, false);
                }
                break;
            case Kind.CargoDrop:
                // A destroyed collider cannot lead to its parent, so the drop remembered in
                // cargoDropInRange is released instead, provided it is still alive.
                if (other.IsAlive && other.GetComponentInParent<CargoDrop>() is { } drop)
                {
                    drop.PlayerInteracting = false;
                }
                else if (cargoDropInRange is { IsAlive: true } held)
                {
                    held.PlayerInteracting = false;
                }
                cargoDropInRange = null;
                GlobalHub.Post<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, null);
                break;
            case Kind.Wardrobe:
                GlobalHub.Post(Messages.PlayerIsWithinRangeOfCharacterCustomization, false);
                break;
            case Kind.Subway:
                SubwayStationInRange = null;
                GlobalHub.Post(Messages.PlayerIsWithinRangeOfSubway, false);
                break;
        }
    }

    private bool Any(Kind kind)
    {
        foreach (var entry in others.Values)
        {
            if (entry == kind)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// IsAlive is tested first so that a destroyed collider is not asked for its active state.
    /// </summary>
    private static bool Present(Collider collider) => collider.IsAlive && collider.IsActiveAndEnabled;

    protected override void Update()
    {
        carDoorTriggerColliders.RemoveWhere(c => !Present(c));
        shopItemTriggerColliders.RemoveWhere(c => !Present(c));
        scratch.Clear();
        // Gone entries are collected first and removed afterwards, so Leave, which scans others
        // itself, runs outside this walk.
        foreach (var (collider, _) in others)
        {
            if (!Present(collider))
            {
                scratch.Add(collider);
            }
        }
        foreach (var gone in scratch)
        {
            if (others.Remove(gone, out var kind))
            {
                Leave(gone, kind);
            }
        }
        scratch.Clear();

        // Rewritten every frame after the pruning above, so a value set elsewhere lasts only until
        // the next Update.
        if (playerController is { IsAlive: true } player)
        {
            player.CanEnterCar = carDoorTriggerColliders.Count > 0 && player.HasBalance;
        }
        // An emptied set gives null, which is posted once to take the prompt away.
        var nearest = GetNearestShopItem();
        if (!ReferenceEquals(nearest, nearestShopItem))
        {
            nearestShopItem = nearest;
            GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, nearest);
        }
    }

    /// <summary>
    /// Null when the set has no live collider or the nearest one has no ShopItem above it; the next
    /// nearest is not tried.
    /// </summary>
    public ShopItem? GetNearestShopItem() => Nearest(shopItemTriggerColliders)?.GetComponentInParent<ShopItem>();

    /// <summary>The car owning the nearest driver-door trigger, or null.</summary>
    public VehicleController? GetNearestCarController() => Nearest(carDoorTriggerColliders)?.GetComponentInParent<VehicleController>();

    /// <summary>
    /// CanEnterCar follows at the next Update, not at once.
    /// </summary>
    public void ClearCarDoorTriggerColliders() => carDoorTriggerColliders.Clear();

    /// <summary>
    /// The nearest live collider of <paramref name="set"/> to the body; between equally near ones, the one more in front
    /// of the camera.
    /// </summary>
    private Collider? Nearest(HashSet<Collider> set)
    {
        // Distance is measured from the rigid body while it lives, else from this component's own
        // transform.
        var p = playerMovementController?.rb is { IsAlive: true } rb ? rb.Position : Transform.Position;
        // Falls back from the movement controller's camera to the owner's main camera, then to the
        // fixed Z axis, so a direction always exists for the tie-break.
        var f = playerMovementController?.camTransform is { SceneObject.IsAlive: true } cam ? cam.Forward
            : CharacterServices.Owner?.MainCameraTransform?.Forward ?? Vector3.UnitZ;
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestFacing = float.NegativeInfinity;
        foreach (var collider in set)
        {
            if (!collider.IsAlive)
            {
                continue;
            }
            var c = collider.Bounds.Center;
            var offset = c - p;
            var distance = offset.LengthSquared();
            // Distances are squared. Almost on top of the player the offset has no usable
            // direction, so the division is avoided and facing takes its highest value, 1.
            var facing = distance > 1e-10f ? Vector3.Dot(f, offset / MathF.Sqrt(distance)) : 1f;
            // With a best of 4 and facing 0.2, a collider at 3.9 wins whatever its facing, and one
            // at 4 with facing 0.9 wins the tie. The infinite start lets the first live collider
            // in.
            if (distance < bestDistance - 1e-6f || (MathF.Abs(distance - bestDistance) <= 1e-6f && facing > bestFacing))
            {
                best = collider;
                bestDistance = distance;
                bestFacing = facing;
            }
        }
        return best;
    }

    /// <summary>
    /// Drops the entries directly instead of through Leave, so a single null message goes out
    /// however many colliders the drop had.
    /// </summary>
    private void OnCargoDropCollected(int multiplier)
    {
        foreach (var (collider, kind) in others)
        {
            if (kind == Kind.CargoDrop)
            {
                scratch.Add(collider);
            }
        }
        foreach (var collider in scratch)
        {
            others.Remove(collider);
        }
        scratch.Clear();
        if (cargoDropInRange is { IsAlive: true } drop)
        {
            drop.PlayerInteracting = false;
        }
        cargoDropInRange = null;
        GlobalHub.Post<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, null);
    }

    private void OnRestartGame() => LeaveEverything();

    /// <summary>Leaves every volume the player is in, with the messages of leaving, so no prompt stays behind.</summary>
    public void LeaveEverything()
    {
        carDoorTriggerColliders.Clear();
        shopItemTriggerColliders.Clear();
        // The keys are copied because the loop removes them from others.
        scratch.AddRange(others.Keys);
        foreach (var collider in scratch)
        {
            if (others.Remove(collider, out var kind))
            {
                Leave(collider, kind);
            }
        }
        scratch.Clear();
        // Leave has normally reset these by now, so the checks prevent a second message and only
        // act on state that had no entry behind it.
        if (playerIsWithinRangeOfNpc)
        {
            playerIsWithinRangeOfNpc = false;
            GlobalHub.Post(Messages.PlayerIsWithinRangeOfNPC, false);
        }
        if (cargoDropInRange is not null)
        {
            if (cargoDropInRange.IsAlive)
            {
                cargoDropInRange.PlayerInteracting = false;
            }
            cargoDropInRange = null;
            GlobalHub.Post<CargoDrop?>(Messages.PlayerIsWithinRangeOfCargoDrop, null);
        }
        SubwayStationInRange = null;
        // Posted here rather than left to Update, which would otherwise announce the loss only on
        // its next run.
        if (nearestShopItem is not null)
        {
            nearestShopItem = null;
            GlobalHub.Post<ShopItem?>(Messages.PlayerIsWithinRangeOfShopItem, null);
        }
        if (playerController is { IsAlive: true } player)
        {
            player.CanEnterCar = false;
        }
    }
}
