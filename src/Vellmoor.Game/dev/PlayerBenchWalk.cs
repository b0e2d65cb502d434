using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The played benchmark's walk: the player is put at the start of a fixed route down the downtown avenue, across the
/// plaza and along the park, and runs it as a player would — W held on the keyboard, the camera turned towards the
/// next point — so the measured frames carry the player's whole cost, camera following. Runs before the input system
/// reads the keyboard, so its key counts like a real one.
/// </summary>
public sealed class PlayerBenchWalk(PlayerController player) : EngineSystem
{
    /// <summary>The route on the ground plan (x, z), metres; its heights are found on the ground.</summary>
    public static readonly Vector2[] Route =
    [
        new(-48f, -200f), new(-48f, -60f), new(-30f, 0f), new(40f, 30f), new(140f, 44f), new(260f, 44f),
    ];

    /// <summary>Metres from a route point at which the walk turns to the next one.</summary>
    public const float ReachMetres = 3f;

    /// <summary>Degrees a second the view turns towards the next point.</summary>
    public const float TurnDegreesPerSecond = 120f;

    private int next = 1;
    private bool placed;

    public override int Order => -950;

    /// <summary>The route point being walked to (index into <see cref="Route"/>).</summary>
    public int NextPoint => next;

    protected override void FrameStart()
    {
        if (!player.IsAlive)
        {
            return;
        }
        if (!placed)
        {
            placed = true;
            Place();
        }
        var body = player.Transform.Position;
        var goal = Route[next];
        var toGoal = new Vector2(goal.X - body.X, goal.Y - body.Z);
        if (toGoal.Length() < ReachMetres && next < Route.Length - 1)
        {
            next++;
        }
        if (player.CurrentCameraController is { } camera && toGoal.LengthSquared() > 1e-4f)
        {
            var wanted = MathF.Atan2(toGoal.X, toGoal.Y) * (180f / MathF.PI);
            camera.x += Math.Clamp(Mathx.DeltaAngle(camera.x, wanted), -TurnDegreesPerSecond * App.Time.UnscaledDeltaTime,
                TurnDegreesPerSecond * App.Time.UnscaledDeltaTime);
            camera.y = 10f;
        }
        App.Input.SetKey(Key.W, next < Route.Length - 1 || toGoal.Length() > ReachMetres);
    }

    private void Place()
    {
        var start = Route[0];
        var from = new Vector3(start.X, 50f, start.Y);
        var ground = App.GetSystem<PhysicsWorld>().Raycast(from, -Vector3.UnitY, out var hit, 100f) ? hit.Point : new Vector3(start.X, 0f, start.Y);
        var heading = Route[1] - Route[0];
        var rotation = Mathx.LookRotation(new Vector3(heading.X, 0f, heading.Y));
        player.TeleportTo(ground, rotation);
    }
}
