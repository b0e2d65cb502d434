using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// Blocks every polygon its shape overlaps while it is enabled: searches skip those polygons, sampling never lands
/// on them, and agents whose remaining path crosses one see their path turn invalid. Enabling and disabling only
/// marks polygons, so a car can switch its obstacle on and off freely. A moving obstacle updates its marks at the
/// top of each frame. Whole polygons are blocked, so the mesh's polygon size sets how much room an obstacle takes.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private List<int> blocked = [];
    private List<int> scratch = [];
    private NavigationSystem? system;
    private NavMesh? blockedOn;
    private int seenVersion = -1;
    private (NavMeshObstacleShape, Vector3, Vector3, float, float) seenShape;

    public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Box;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full size of the box in the object's local space, metres.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of the cylinder in metres, scaled by the larger horizontal scale of the object.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the cylinder in metres, scaled by the object's vertical scale.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>How many polygons this obstacle blocks now.</summary>
    public int BlockedPolygonCount => blocked.Count;

    /// <summary>Copies the polygons this obstacle blocks now into <paramref name="results"/>.</summary>
    public void GetBlockedPolygons(List<int> results)
    {
        results.Clear();
        results.AddRange(blocked);
    }

    /// <summary>Re-reads the shape and pose at once rather than at the top of the next frame.</summary>
    public void UpdateBlocking() => Refresh(force: true);

    protected internal override void OnEnable()
    {
        system = App.GetSystem<NavigationSystem>();
        system.Register(this);
        Refresh(force: true);
    }

    protected internal override void OnDisable()
    {
        Release();
        system?.Unregister(this);
        system = null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        blocked = [];
        scratch = [];
        system = null;
        blockedOn = null;
        seenVersion = -1;
    }

    internal void Release()
    {
        if (blockedOn is not null)
        {
            foreach (var polygon in blocked)
            {
                blockedOn.Unblock(polygon);
            }
        }
        blocked.Clear();
        blockedOn = null;
    }

    internal void Refresh(bool force)
    {
        if (system is null)
        {
            return;
        }
        var shape = (Shape, Center, Size, Radius, Height);
        if (!force && Transform.Version == seenVersion && shape == seenShape && ReferenceEquals(blockedOn, system.Mesh))
        {
            return;
        }
        seenVersion = Transform.Version;
        seenShape = shape;
        var mesh = system.Mesh;
        scratch.Clear();
        Collect(mesh, scratch);
        scratch.Sort();
        if (ReferenceEquals(mesh, blockedOn) && scratch.SequenceEqual(blocked))
        {
            return;
        }
        Release();
        foreach (var polygon in scratch)
        {
            mesh.Block(polygon);
        }
        (blocked, scratch) = (scratch, blocked);
        blockedOn = mesh;
    }

    private void Collect(NavMesh mesh, List<int> results)
    {
        var t = Transform;
        if (Shape == NavMeshObstacleShape.Cylinder)
        {
            var scale = t.LossyScale;
            var centre = t.TransformPoint(Center);
            var radius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var half = MathF.Abs(Height * scale.Y) * 0.5f;
            mesh.CollectOverlapping(centre, radius, centre.Y - half, centre.Y + half, results);
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[8];
        var extents = Vector3.Abs(Size) * 0.5f;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var local = Center + new Vector3((i & 1) == 0 ? -extents.X : extents.X, (i & 2) == 0 ? -extents.Y : extents.Y,
                (i & 4) == 0 ? -extents.Z : extents.Z);
            corners[i] = t.TransformPoint(local);
            minY = MathF.Min(minY, corners[i].Y);
            maxY = MathF.Max(maxY, corners[i].Y);
        }
        Span<Vector3> hull = stackalloc Vector3[17];
        var count = NavGeometry.Hull2(corners, hull);
        if (count >= 3)
        {
            mesh.CollectOverlapping(hull[..count], minY, maxY, results);
        }
    }
}
