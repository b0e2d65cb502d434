using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.Population;

/// <summary>
/// A level-design aid: samples the navigation mesh at its position within <see cref="maxSampleDistance"/> on the
/// area named <see cref="layerName"/>, and keeps a path (over all areas) from its position to
/// <see cref="targetPosition"/>, planned again only when the target moves. A scene view draws the results; the game
/// never uses it.
/// </summary>
public sealed class NavMeshProbe : Component
{
    /// <summary>Squared distance the target must move before the path is planned again.</summary>
    public const float TargetMovedSquared = 1e-10f;

    public string layerName = "Walkable";

    public float maxSampleDistance = 2f;

    public Vector3 targetPosition;

    public Vector3 lastTargetPosition;

    public NavMeshPath path = new();

    private bool planned;

    /// <summary>The sampled point on the mesh, when one was found by the last <see cref="Probe"/>.</summary>
    public NavMeshHit? SampleHit { get; private set; }

    /// <summary>How many times a path was planned (a new one only when the target moved).</summary>
    public int PlanCount { get; private set; }

    /// <summary>
    /// One refresh of what the probe shows: the sample on its area, then the path if the target moved. An unknown
    /// area name is logged and samples nothing.
    /// </summary>
    public void Probe()
    {
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        var area = mesh.GetAreaFromName(layerName);
        SampleHit = null;
        if (area < 0)
        {
            Log.Warning($"NavMeshProbe '{Name}': no navigation area named '{layerName}'.");
        }
        else if (mesh.SamplePosition(Transform.Position, maxSampleDistance, NavMeshAreas.MaskOf(area), out var hit))
        {
            SampleHit = hit;
        }
        if (!planned || Vector3.DistanceSquared(targetPosition, lastTargetPosition) >= TargetMovedSquared)
        {
            mesh.CalculatePath(Transform.Position, targetPosition, NavMeshAreas.AllAreas, path);
            lastTargetPosition = targetPosition;
            planned = true;
            PlanCount++;
        }
    }

    /// <summary>The path's corners half a metre above the ground, as a scene view draws them.</summary>
    public Vector3[] DisplayCorners()
    {
        var corners = new Vector3[path.CornerCount];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = path.GetCorner(i) + new Vector3(0, 0.5f, 0);
        }
        return corners;
    }
}
