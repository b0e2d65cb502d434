using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The city's data and navigation mesh, and (for a run that draws) the CPU side of its look, built on worker threads
/// while the window opens and the loading screen runs, so the game scene only has to take them. All of it is plain
/// data with no tie to the running game. If a worker fails, the scene builds that part itself on the main thread.
/// </summary>
public sealed class CityPreparation
{
    private readonly Task<(CityData Data, NavMesh NavMesh)> work;
    private readonly Task<CityVisuals>? visuals;

    private CityPreparation(Task<(CityData, NavMesh)> work, Task<CityVisuals>? visuals)
    {
        this.work = work;
        this.visuals = visuals;
    }

    /// <summary>
    /// Starts building from the layout at <paramref name="layoutPath"/> (the shipped one when null); with
    /// <paramref name="withGeometry"/> the textures and merged meshes are made too, beside the navigation mesh.
    /// </summary>
    public static CityPreparation Start(string? layoutPath = null, bool withGeometry = false)
    {
        // The car catalogue's reader is made ready beside them; the scene's read of it is then quick.
        _ = Task.Run(Vehicles.VehicleCatalogue.PrepareReader);
        var data = Task.Run(() =>
        {
            using (Core.Boot.StartupTimings.Measure("city data on a worker"))
            {
                return CityDataBuilder.Build(CityLayout.Load(layoutPath ?? CityScene.DefaultLayoutPath));
            }
        });
        var navigation = data.ContinueWith(built =>
        {
            using (Core.Boot.StartupTimings.Measure("navigation mesh on a worker"))
            {
                return (built.Result, CityNavigation.BuildNavMesh(built.Result));
            }
        }, TaskScheduler.Default);
        var geometry = withGeometry
            ? data.ContinueWith(built =>
            {
                using (Core.Boot.StartupTimings.Measure("city geometry generated and merged on a worker"))
                {
                    return CityVisuals.Prepare(built.Result);
                }
            }, TaskScheduler.Default)
            : null;
        return new CityPreparation(navigation, geometry);
    }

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

    /// <summary>The prepared look of the city, waiting for the worker if it is still busy; null when none was asked or it failed.</summary>
    internal CityVisuals? TakeVisuals()
    {
        if (visuals is null)
        {
            return null;
        }
        try
        {
            return visuals.GetAwaiter().GetResult();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Preparing the city's geometry on a worker thread; building it in the scene instead");
            return null;
        }
    }
}
