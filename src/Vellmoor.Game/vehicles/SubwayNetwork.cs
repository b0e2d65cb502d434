using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Puts a <see cref="SubwayStation"/> on each station of the city and links each to the station its line goes to, the
/// arrival point being the destination's "SpawnPoint" child. A station missing from the scene is logged and left out.
/// </summary>
public static class SubwayNetwork
{
    private const string NamePrefix = "SubwayStation ";

    /// <summary>The line shown on arrival, with the station's name.</summary>
    public const string ArrivalText = "地铁 {0}";

    /// <summary>Binds the stations of <paramref name="links"/> found in <paramref name="scene"/>; returns them by name.</summary>
    public static Dictionary<string, SubwayStation> Bind(Scene scene, IReadOnlyList<(string Station, string Destination)> links)
    {
        var stations = new Dictionary<string, SubwayStation>();
        SubwayStation? Station(string name)
        {
            if (stations.TryGetValue(name, out var known))
            {
                return known;
            }
            if (scene.Find(name, includeInactive: true) is not { } obj)
            {
                Log.Warning($"Subway station '{name}' is not in the city; its line is left out.");
                return null;
            }
            var station = obj.GetComponent<SubwayStation>() ?? obj.AddComponent<SubwayStation>();
            station.stationName = name.StartsWith(NamePrefix, StringComparison.Ordinal) ? name[NamePrefix.Length..] : name;
            station.spawnPoint = obj.Transform.Find(CityLandmarks.SubwaySpawnPoint);
            if (station.spawnPoint is null)
            {
                Log.Warning($"Subway station '{name}' has no '{CityLandmarks.SubwaySpawnPoint}'; nobody can arrive there.");
            }
            stations[name] = station;
            return station;
        }
        foreach (var (from, to) in links)
        {
            if (Station(from) is { } station && Station(to) is { } destination)
            {
                station.destination = destination;
            }
        }
        return stations;
    }
}
