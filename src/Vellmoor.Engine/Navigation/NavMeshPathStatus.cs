namespace Vellmoor.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete = 0,

    /// <summary>The goal is off the mesh or cannot be reached: the path ends on the reachable polygon nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: the start is off the mesh, no polygon is allowed, or a polygon on the path was blocked since.</summary>
    Invalid = 2,
}
