using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The city's data and navigation mesh, built on a worker thread while the window opens and the loading screen runs,
/// so the game scene only has to take them. Both are plain data with no tie to the running game. If the worker fails,
/// the scene builds them itself on the main thread.
/// </summary>
public sealed class CityPreparation
{
    private readonly Task<(CityData Data, NavMesh NavMesh)> work;

    private CityPreparation(Task<(CityData, NavMesh)> work) => this.work = work;

    /// <summary>Starts building from the layout at <paramref name="layoutPath"/> (the shipped one when null).</summary>
    public static CityPreparation Start(string? layoutPath = null) => new(Task.Run(() =>
    {
        var data = CityDataBuilder.Build(CityLayout.Load(layoutPath ?? CityScene.DefaultLayoutPath));
        return (data, CityNavigation.BuildNavMesh(data));
    }));

    /// <summary>The prepared data and mesh, waiting for the worker if it is still busy; null when it failed.</summary>
    public (CityData Data, NavMesh NavMesh)? Take()
    {
        try
        {
            return work.GetAwaiter().GetResult();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Preparing the city on a worker thread; building it in the scene instead");
            return null;
        }
    }
}
