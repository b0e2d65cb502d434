using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Dev;

/// <summary>
/// Swings slowly to and fro in front of a focus point that glides from row to row of the showcase, dwelling on
/// each row. Rows between the camera and the focus are hidden so they never block the view, and so are rows far behind.
/// </summary>
public sealed class ShowcaseOrbitCamera : Component
{
    private float elapsed;

    /// <summary>Focus points, one per row, visited in order.</summary>
    public List<Vector3> Stops { get; } = [];

    /// <summary>The row objects, in the order of <see cref="Stops"/>'s rows (hidden while in front of the focus).</summary>
    public List<SceneObject> Rows { get; } = [];

    /// <summary>How many rows show from the focus row back; farther rows would only be dots in the fog.</summary>
    public int RowsShown { get; set; } = 6;

    /// <summary>Row index of each stop.</summary>
    public List<int> StopRows { get; } = [];

    public float SecondsPerStop { get; set; } = 9f;

    public float Radius { get; set; } = 6.5f;

    public float Height { get; set; } = 2.4f;

    /// <summary>Half the swing, degrees either side of straight in front (−Z) of the focus.</summary>
    public float SwingDegrees { get; set; } = 40f;

    /// <summary>Seconds for a whole swing there and back.</summary>
    public float SwingSeconds { get; set; } = 40f;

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
        var angle = (180f - SwingDegrees * MathF.Sin(elapsed / SwingSeconds * MathF.Tau)) * Mathx.Deg2Rad;
        var (sin, cos) = MathF.SinCos(angle);
        Transform.Position = focus + new Vector3(sin * Radius, Height, cos * Radius);
        Transform.LookAt(focus + new Vector3(0f, 0.8f, 0f));
        if (StopRows.Count == Stops.Count)
        {
            var focusRow = StopRows[(glide > 0.5f ? index + 1 : index) % StopRows.Count];
            for (var i = 0; i < Rows.Count; i++)
            {
                var show = i >= focusRow && i < focusRow + RowsShown;
                if (Rows[i].ActiveSelf != show)
                {
                    Rows[i].SetActive(show);
                }
            }
        }
    }
}
