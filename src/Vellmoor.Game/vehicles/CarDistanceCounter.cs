using Vellmoor.Engine.Core;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Counts the distance a car covers while the player drives it and posts <see cref="Messages.DriveMile"/> for every
/// 100 m, carrying the remainder over. Traffic and cars the player left count nothing.
/// </summary>
public sealed class CarDistanceCounter : Component
{
    public const float MileAsMetersForMission = 100f;

    public VehicleController? carController;

    /// <summary>Metres driven by the player not yet reported.</summary>
    public float metersMoved;

    /// <summary>Speed of the body in the last physics step, m/s.</summary>
    public float rigidbodyVelocityMagnitude;

    protected override void Awake() => carController ??= GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (carController?.Body is not { } body)
        {
            return;
        }
        rigidbodyVelocityMagnitude = body.Velocity.Length();
        if (!carController.IsPlayerControlled)
        {
            return;
        }
        metersMoved += rigidbodyVelocityMagnitude * App.Time.DeltaTime;
        while (metersMoved >= MileAsMetersForMission)
        {
            metersMoved -= MileAsMetersForMission;
            GlobalHub.Post(Messages.DriveMile);
        }
    }
}
