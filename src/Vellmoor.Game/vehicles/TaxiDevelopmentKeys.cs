using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Keys a development build gives for the taxi and the subway: in a car with a passenger, O carries the car to the
/// ride's destination (stopped, so it delivers there); on foot, Y puts the player in the nearest station entrance with
/// at least a ticket's money. Added beside the player's car only in a development build.
/// </summary>
public sealed class TaxiDevelopmentKeys : Component
{
    public TaxiController? taxi;
    public PlayerController? player;

    protected override void Update()
    {
        var input = App.GetSystem<InputSystem>();
        if (input.GetKeyDown(Key.O) && taxi is { IsAlive: true, HasPassenger: true } t && t.PlayerCar?.Body is { } body)
        {
            var at = t.taxiDestination;
            body.Teleport(at, t.PlayerCar.Transform.Rotation);
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            Log.Info($"Development: the taxi is carried to its destination at {at}.");
        }
        if (input.GetKeyDown(Key.Y) && player is { IsAlive: true } p && p.SceneObject.ActiveInHierarchy)
        {
            ToNearestStation(p);
        }
    }

    private void ToNearestStation(PlayerController p)
    {
        var from = p.Transform.Position;
        var entrance = SceneObject.Scene?.AllObjects(includeInactive: false)
            .Where(o => o.Tag == CityLandmarks.SubwayEntranceTag)
            .OrderBy(o => System.Numerics.Vector3.DistanceSquared(o.Transform.Position, from))
            .FirstOrDefault();
        if (entrance is null)
        {
            return;
        }
        PlayerPersistentData.Money = Math.Max(PlayerPersistentData.Money, SubwayStation.TicketPrice + 10);
        var ground = entrance.Transform.Position with { Y = entrance.Transform.Parent?.Position.Y ?? 0f };
        p.TeleportTo(ground, entrance.Transform.Rotation);
        Log.Info($"Development: the player stands in the entrance of {entrance.Transform.Parent?.Name ?? "a station"}.");
    }
}
