using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Development keys for the economy (development builds only): F5 sends the cargo plane at once, F6 puts the player
/// beside the newest crate that has landed, F7 puts the player in front of the next shop shelf in turn, F8 a few metres
/// before the nearest pickup on the streets, facing it.
/// </summary>
public sealed class EconomyDevKeys : Component
{
    public const Key FlightKey = Key.F5;
    public const Key CrateKey = Key.F6;
    public const Key ShelfKey = Key.F7;
    public const Key PickupKey = Key.F8;

    /// <summary>Metres before a pickup at which F8 puts the player: outside its reach, so it is seen and not collected.</summary>
    public const float PickupViewMetres = 4f;

    /// <summary>Metres F8 also steps the player aside, so the pickup stands beside the player in the view, not behind it.</summary>
    public const float PickupSideMetres = 1.5f;

    public CargoPlaneController? cargoPlane;
    public PlayerController? player;
    public List<ShopItem> shelves = [];

    private int nextShelf;

    /// <summary>A view a little down onto what is in front, wherever the camera looked before.</summary>
    private static void LevelView(PlayerController player)
    {
        if (player.CurrentCameraController is { } camera)
        {
            camera.y = 12f;
        }
    }

    protected override void Update()
    {
        var input = App.Input;
        if (input.GetKeyDown(FlightKey) && cargoPlane is { IsAlive: true } plane)
        {
            plane.StartFlightNow();
        }
        if (input.GetKeyDown(CrateKey) && player is { IsAlive: true } atCrate)
        {
            var crate = SceneObject.Scene?.FindObjectsOfType<CargoDrop>().Where(c => c.Landed).OrderByDescending(c => c.SpawnTime).FirstOrDefault();
            if (crate is null)
            {
                Log.Info("Economy keys: no crate has landed yet.");
            }
            else
            {
                var at = crate.Transform.Position;
                atCrate.TeleportTo(new Vector3(at.X + 1.4f, at.Y - CargoAssembly.CrateSize * 0.5f, at.Z), Quaternion.Identity);
                LevelView(atCrate);
            }
        }
        if (input.GetKeyDown(PickupKey) && player is { IsAlive: true } atPickup)
        {
            GoToNearestPickup(atPickup);
        }
        if (input.GetKeyDown(ShelfKey) && player is { IsAlive: true } atShelf)
        {
            var live = shelves.Where(s => s is { IsAlive: true }).ToList();
            if (live.Count > 0)
            {
                var shelf = live[nextShelf++ % live.Count].Transform;
                var stand = shelf.Position + shelf.Forward * 1.3f - Vector3.UnitY;
                atShelf.TeleportTo(stand, Mathx.LookRotation(-shelf.Forward, Vector3.UnitY));
                LevelView(atShelf);
            }
        }
    }

    private void GoToNearestPickup(PlayerController p)
    {
        var from = p.Transform.Position;
        var pickup = SceneObject.Scene?.FindObjectsOfType<Pickup>().Where(x => x.SceneObject.ActiveInHierarchy)
            .OrderBy(x => Vector3.DistanceSquared(x.Transform.Position, from)).FirstOrDefault();
        if (pickup is null)
        {
            Log.Info("Economy keys: no pickup stands in the streets.");
            return;
        }
        var at = pickup.Transform.Position;
        var away = new Vector3(from.X - at.X, 0f, from.Z - at.Z);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        // A step to the side as well, so the player's own back does not hide it from the camera behind.
        var side = new Vector3(away.Z, 0f, -away.X);
        var stand = at + away * PickupViewMetres + side * PickupSideMetres;
        var look = new Vector3(at.X - stand.X, 0f, at.Z - stand.Z);
        p.TeleportTo(stand, Mathx.LookRotation(Vector3.Normalize(look), Vector3.UnitY));
        LevelView(p);
        Log.Info(FormattableString.Invariant($"Economy keys: the player stands before a {pickup.type} pickup at {at:0.0}."));
    }
}
