using Vellmoor.Engine.Core;

namespace Vellmoor.Game.World.City;

/// <summary>Puts the city's static colliders into the scene.</summary>
internal static class CityColliders
{
    public static void Build(CityData city, Transform root)
    {
    }
}
