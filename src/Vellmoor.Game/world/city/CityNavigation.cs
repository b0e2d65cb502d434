using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.World.City;

/// <summary>Turns the city's navigation polygons into the navigation mesh agents plan on.</summary>
public static class CityNavigation
{
    public static NavMesh BuildNavMesh(CityData data)
    {
        // Obstacles close whole polygons, so long sidewalks and roads are cut into 10 m pieces: a car left in the
        // street then blocks the few metres it stands on, not the whole side of the block.
        var builder = new NavMeshBuilder { MaxPieceSize = 10f };
        foreach (var polygon in data.NavPolygons)
        {
            builder.AddPolygon(polygon.Vertices, polygon.Area);
        }
        return builder.Build();
    }
}
