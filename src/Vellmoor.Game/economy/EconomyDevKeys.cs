using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Development keys for the economy (development builds only): F5 sends the cargo plane at once, F6 puts the player
/// beside the newest crate that has landed, F7 puts the player in front of the next shop shelf in turn.
/// </summary>
public sealed class EconomyDevKeys : Component
{
    public const Key FlightKey = Key.F5;
    public const Key CrateKey = Key.F6;
    public const Key ShelfKey = Key.F7;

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
}
