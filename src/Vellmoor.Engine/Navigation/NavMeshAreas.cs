namespace Vellmoor.Engine.Navigation;

/// <summary>
/// Navigation area indices and masks. A mesh carries up to 32 areas; each polygon belongs to one. The city uses
/// "Road", "Sidewalk" and "Walkable" (crossings, park paths, plazas) at the indices below, and the cost tables of
/// pedestrians and cars are written against those indices.
/// </summary>
public static class NavMeshAreas
{
    public const int Count = 32;

    /// <summary>Every area: the mask to pass when a query may use any polygon.</summary>
    public const int AllAreas = -1;

    public const int Road = 3;

    public const int Sidewalk = 4;

    public const int Walkable = 5;

    public const string RoadName = "Road";

    public const string SidewalkName = "Sidewalk";

    public const string WalkableName = "Walkable";

    /// <summary>The mask bit of one area, 0 for an index outside 0..31.</summary>
    public static int MaskOf(int area) => area is >= 0 and < Count ? 1 << area : 0;
}
