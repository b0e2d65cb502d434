namespace Vellmoor.Game.World.City;

/// <summary>The navigation areas the city's polygons carry, by index; names match the navigation mesh's area table.</summary>
public static class NavArea
{
    public const int Road = 3;
    public const int Sidewalk = 4;
    public const int Walkable = 5;

    public const string RoadName = "Road";
    public const string SidewalkName = "Sidewalk";
    public const string WalkableName = "Walkable";
}
