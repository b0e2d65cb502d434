using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.World.Characters;

/// <summary>
/// Circles slowly around a focus point that glides from row to row of the showcase, dwelling on each row.
/// </summary>
public sealed class ShowcaseOrbitCamera : Component
{
    private float elapsed;

    /// <summary>Focus points, one per row, visited in order.</summary>
    public List<Vector3> Stops { get; } = [];

    public float SecondsPerStop { get; set; } = 9f;

    public float Radius { get; set; } = 8.5f;

    public float Height { get; set; } = 2.6f;

    public float StartAngleDegrees { get; set; } = -150f;

    public float DegreesPerSecond { get; set; } = 5f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        if (Stops.Count == 0)
        {
            return;
        }
        var stop = elapsed / SecondsPerStop;
        var index = (int)MathF.Floor(stop);
        // Glide over the last fifth of each dwell.
        var glide = PoseWriter.Smooth((stop - index - 0.8f) / 0.2f);
        var from = Stops[index % Stops.Count];
        var to = Stops[(index + 1) % Stops.Count];
        var focus = Vector3.Lerp(from, to, glide);
        var angle = (StartAngleDegrees + elapsed * DegreesPerSecond) * Mathx.Deg2Rad;
        var (sin, cos) = MathF.SinCos(angle);
        Transform.Position = focus + new Vector3(sin * Radius, Height, cos * Radius);
        Transform.LookAt(focus + new Vector3(0f, 0.9f, 0f));
    }
}
