using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// Plans paths for one walker or car and says which way to go; it never moves or turns its object. The owner
/// moves the body and tells the agent where it is: either the agent reads its object's position whenever it needs
/// it (<see cref="FollowTransform"/>, the default, for an agent on a node the owner places, such as a car's
/// planning point), or the owner sets <see cref="NextPosition"/> each frame, which turns following off. As that
/// position passes corners the agent moves on to the next one.
/// An agent whose component is disabled holds no path and refuses new ones.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private float[] areaCosts = CreateDefaultCosts();
    private NavMeshPath path = new();
    private NavigationSystem? system;
    private Vector3 simulatedPosition;
    private Vector3 destination;
    private int nextCorner;
    private int checkedBlockVersion;
    private bool blockedSincePlanned;
    private float speed = 3.5f;
    private float stoppingDistance;
    private float cornerRadius = 0.3f;

    /// <summary>Magnitude in m/s of <see cref="DesiredVelocity"/> while there is a path to follow.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : speed;
    }

    /// <summary>Within this many metres of the path's end the agent counts as arrived and wants no velocity.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = float.IsFinite(value) ? MathF.Max(0f, value) : stoppingDistance;
    }

    /// <summary>A corner counts as passed once the position comes this close to it in the ground plane (metres).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = float.IsFinite(value) ? MathF.Max(0.01f, value) : cornerRadius;
    }

    /// <summary>Areas the agent may plan over.</summary>
    public int AreaMask { get; set; } = NavMeshAreas.AllAreas;

    /// <summary>
    /// Read the position from the object's transform (on) or only from <see cref="NextPosition"/> (off). Setting
    /// <see cref="NextPosition"/> or calling <see cref="Warp"/> turns it off.
    /// </summary>
    public bool FollowTransform { get; set; } = true;

    /// <summary>Always false: paths are computed at once when asked for.</summary>
    public bool PathPending => false;

    /// <summary>The mesh this agent plans on: its application's navigation mesh.</summary>
    public NavMesh? Mesh => system?.Mesh ?? SceneObject.Application?.GetSystem<NavigationSystem>().Mesh;

    /// <summary>
    /// Where the agent is, as far as planning knows: the object's position while <see cref="FollowTransform"/> is
    /// on, else the last value set. Setting it (a finite point) turns following off and moves past any corners the
    /// new position has reached.
    /// </summary>
    public Vector3 NextPosition
    {
        get => CurrentPosition();
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            {
                FollowTransform = false;
                simulatedPosition = value;
                AdvanceCorners(CurrentPosition());
            }
        }
    }

    /// <summary>The goal last given, or the end of the path last set.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent holds a path (which may have turned invalid since, see <see cref="PathStatus"/>).</summary>
    public bool HasPath => path.CornerCount > 0;

    /// <summary>
    /// The held path's status. It turns <see cref="NavMeshPathStatus.Invalid"/> once an obstacle blocks a polygon
    /// the rest of the path crosses, or the mesh is replaced; the agent then keeps steering along the old corners
    /// until its owner plans again. Invalid when no path is held.
    /// </summary>
    public NavMeshPathStatus PathStatus
    {
        get
        {
            if (!HasPath)
            {
                return NavMeshPathStatus.Invalid;
            }
            RefreshBlocking();
            return blockedSincePlanned ? NavMeshPathStatus.Invalid : path.Status;
        }
    }

    /// <summary>Whether the position lies on an allowed polygon (within the mesh's snap distance), blocked or not.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && Mesh is { } mesh && mesh.IsOnMesh(CurrentPosition(), AreaMask);

    /// <summary>The corner the agent heads for; its position when it holds no path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            var position = CurrentPosition();
            AdvanceCorners(position);
            return HasPath ? path.GetCorner(nextCorner) : position;
        }
    }

    /// <summary>
    /// Horizontal velocity towards the next corner with magnitude <see cref="Speed"/>; zero without a path or once
    /// within <see cref="StoppingDistance"/> of the path's end (or on it).
    /// </summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!HasPath)
            {
                return Vector3.Zero;
            }
            var position = CurrentPosition();
            AdvanceCorners(position);
            var last = path.CornerCount - 1;
            if (HorizontalDistance(position, path.GetCorner(last)) <= MathF.Max(stoppingDistance, 1e-3f)
                && nextCorner == last)
            {
                return Vector3.Zero;
            }
            var to = path.GetCorner(nextCorner) - position;
            to.Y = 0f;
            var length = to.Length();
            return length > 1e-5f ? to * (speed / length) : Vector3.Zero;
        }
    }

    /// <summary>Metres left along the path from the position through the remaining corners; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }
            var position = CurrentPosition();
            AdvanceCorners(position);
            var total = Vector3.Distance(position, path.GetCorner(nextCorner));
            for (var i = nextCorner + 1; i < path.CornerCount; i++)
            {
                total += Vector3.Distance(path.GetCorner(i - 1), path.GetCorner(i));
            }
            return total;
        }
    }

    /// <summary>The held path's corners, start first.</summary>
    public ReadOnlySpan<Vector3> Corners => path.Corners;

    /// <summary>Copies the held path (corners, polygons and the status it was planned with) into <paramref name="result"/>.</summary>
    public void CopyPathTo(NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.CopyFrom(path);
    }

    /// <summary>Index into <see cref="Corners"/> of the corner the agent heads for.</summary>
    public int NextCornerIndex => nextCorner;

    /// <summary>The cost per metre of an area for this agent (1 unless set).</summary>
    public float GetAreaCost(int area) => area is >= 0 and < NavMeshAreas.Count ? areaCosts[area] : 1f;

    /// <summary>Sets the cost per metre of an area for this agent's planning; non-finite or non-positive costs are ignored.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if (area is < 0 or >= NavMeshAreas.Count)
        {
            Logging.Log.Warning($"NavMeshAgent on '{Name}': area {area} is outside 0..31; its cost is ignored.");
            return;
        }
        if (!float.IsFinite(cost) || cost <= 0f)
        {
            Logging.Log.Warning($"NavMeshAgent on '{Name}': cost {cost} for area {area} is not a positive number; ignored.");
            return;
        }
        areaCosts[area] = cost;
    }

    /// <summary>
    /// Plans from the position to <paramref name="target"/> with this agent's mask and costs and takes the path
    /// when one exists (complete or partial). Returns false, holding no path, when it cannot plan.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        if (!IsActiveAndEnabled || Mesh is not { } mesh)
        {
            ResetPath();
            return false;
        }
        if (!mesh.CalculatePath(CurrentPosition(), target, AreaMask, areaCosts, path))
        {
            ResetPath();
            return false;
        }
        TakeNewPath(mesh);
        return true;
    }

    /// <summary>Computes a path from the position into <paramref name="result"/> without taking it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!IsActiveAndEnabled || Mesh is not { } mesh)
        {
            result.ClearCorners();
            return false;
        }
        return mesh.CalculatePath(CurrentPosition(), target, AreaMask, areaCosts, result);
    }

    /// <summary>Takes a copy of a computed path. An invalid or empty path, or one from another mesh, is refused: false, no path.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        var mesh = Mesh;
        if (!IsActiveAndEnabled || newPath.Status == NavMeshPathStatus.Invalid || newPath.CornerCount == 0
            || mesh is null || !ReferenceEquals(newPath.Mesh, mesh))
        {
            ResetPath();
            return false;
        }
        path.CopyFrom(newPath);
        destination = path.GetCorner(path.CornerCount - 1);
        TakeNewPath(mesh);
        return true;
    }

    /// <summary>Drops the path; the agent then wants no velocity.</summary>
    public void ResetPath()
    {
        path.ClearCorners();
        nextCorner = 0;
        blockedSincePlanned = false;
    }

    /// <summary>
    /// Moves the agent's idea of its position to a point on the mesh (the nearest within the snap distance), stops
    /// following the transform and drops the path. The object is not moved. Returns false, changing nothing but the
    /// path, when the point is off the mesh.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (Mesh is not { } mesh || !mesh.SamplePosition(position, mesh.SnapDistance, AreaMask, out var hit))
        {
            return false;
        }
        FollowTransform = false;
        simulatedPosition = hit.Position;
        return true;
    }

    protected internal override void OnEnable()
    {
        system = App.GetSystem<NavigationSystem>();
        simulatedPosition = Transform.Position;
    }

    protected internal override void OnDisable() => ResetPath();

    protected internal override void OnCloned(CloneMap map)
    {
        areaCosts = (float[])areaCosts.Clone();
        path = new NavMeshPath();
        system = null;
        nextCorner = 0;
        blockedSincePlanned = false;
    }

    private static float[] CreateDefaultCosts()
    {
        var costs = new float[NavMeshAreas.Count];
        Array.Fill(costs, 1f);
        return costs;
    }

    private Vector3 CurrentPosition() => FollowTransform && SceneObject is not null ? Transform.Position : simulatedPosition;

    private void TakeNewPath(NavMesh mesh)
    {
        nextCorner = path.CornerCount > 1 ? 1 : 0;
        checkedBlockVersion = mesh.BlockVersion;
        blockedSincePlanned = false;
        AdvanceCorners(CurrentPosition());
    }

    /// <summary>
    /// Passes every corner (but the last) that the position has reached: come within <see cref="CornerRadius"/>, or
    /// crossed the line through the corner square to the leg leading into it. The second rule catches a walker that
    /// was pushed wide of the corner and would otherwise turn back for it.
    /// </summary>
    private void AdvanceCorners(Vector3 position)
    {
        var last = path.CornerCount - 1;
        while (nextCorner < last)
        {
            var corner = path.GetCorner(nextCorner);
            if (HorizontalDistance(position, corner) > cornerRadius)
            {
                var previous = path.GetCorner(nextCorner - 1);
                var legX = corner.X - previous.X;
                var legZ = corner.Z - previous.Z;
                if (legX * (position.X - corner.X) + legZ * (position.Z - corner.Z) < 0f)
                {
                    break;
                }
            }
            nextCorner++;
        }
    }

    /// <summary>Notices obstacles placed since the path was planned, checking only polygons still ahead.</summary>
    private void RefreshBlocking()
    {
        var mesh = Mesh;
        if (blockedSincePlanned || mesh is null)
        {
            return;
        }
        if (!ReferenceEquals(path.Mesh, mesh))
        {
            blockedSincePlanned = true;
            return;
        }
        if (mesh.BlockVersion == checkedBlockVersion)
        {
            return;
        }
        checkedBlockVersion = mesh.BlockVersion;
        AdvanceCorners(CurrentPosition());
        // The walker is somewhere between the last passed corner and the next one; the polygon it entered at the
        // passed corner may be blocked around it without trapping it, so checking starts after that one.
        var from = path.CornerPolygonIndex(Math.Max(0, nextCorner - 1)) + 1;
        var polygons = path.Polygons;
        for (var i = from; i < polygons.Length; i++)
        {
            if (mesh.IsBlocked(polygons[i]))
            {
                blockedSincePlanned = true;
                return;
            }
        }
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt(NavGeometry.DistanceSquared2(a, b));
}
