using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Dev;

/// <summary>
/// Sends the tumble scene's crate into the crowd again and again: it is put back at its start and thrown with
/// the same speed and spin every <see cref="IntervalSeconds"/> of game time, so the crowd is knocked down, gets
/// up, and is knocked down again.
/// </summary>
public sealed class CrateLauncher : Component
{
    private Rigidbody? body;
    private float untilNext;

    public Vector3 StartPosition { get; set; }

    public Vector3 LaunchVelocity { get; set; }

    public Vector3 LaunchSpin { get; set; }

    public float IntervalSeconds { get; set; } = 5f;

    protected override void Start()
    {
        body = SceneObject.GetComponent<Rigidbody>();
        Launch();
    }

    protected override void FixedUpdate()
    {
        untilNext -= Time.DeltaTime;
        if (untilNext <= 0f)
        {
            Launch();
        }
    }

    private void Launch()
    {
        untilNext = IntervalSeconds;
        if (body is null)
        {
            return;
        }
        body.Teleport(StartPosition, Quaternion.Identity);
        body.Velocity = LaunchVelocity;
        body.AngularVelocity = LaunchSpin;
    }
}
