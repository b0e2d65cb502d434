using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.World.City;

/// <summary>Turns the city's navigation polygons into the navigation mesh agents plan on.</summary>
public static class CityNavigation
{
    public static NavMesh BuildNavMesh(CityData data)
    {
        var builder = new NavMeshBuilder();
        foreach (var polygon in data.NavPolygons)
        {
            builder.AddPolygon(polygon.Vertices, polygon.Area);
        }
        return builder.Build();
    }
}
