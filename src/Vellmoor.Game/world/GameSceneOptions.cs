using Vellmoor.Game.Missions;
using Vellmoor.Game.Services;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.World;

/// <summary>How the game scene is assembled for this run.</summary>
public sealed record GameSceneOptions
{
    /// <summary>Make the city's meshes (off on the headless host, which needs only its data).</summary>
    public bool BuildMeshes { get; init; } = true;

    /// <summary>The local time, for screenshot names.</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>Opens a web page in the desktop's browser.</summary>
    public Func<string, bool>? OpenUrl { get; init; }

    /// <summary>The analytics service the boot scene starts.</summary>
    public Func<IAnalyticsService>? AnalyticsService { get; init; }

    /// <summary>The pedestrians and zombies of the city, or null for an empty city.</summary>
    public CityPopulationOptions? Population { get; init; }

    /// <summary>The local clock missions expire on; the machine's when none is given.</summary>
    public TimeProvider? LocalClock { get; init; }

    /// <summary>The missions to play; <c>content/missions.json</c> when none are given.</summary>
    public GameMissionsConfig? Missions { get; init; }
    /// <summary>The introduction and the hints; <c>content/tutorial.json</c> when none are given.</summary>
    public TutorialContent? Tutorial { get; init; }

    /// <summary>The city's data and navigation mesh, started ahead on a worker thread; null builds them in the scene.</summary>
    public CityPreparation? City { get; init; }

    /// <summary>Traffic cars put on the lanes at the start; null for the catalogue's count.</summary>
    public int? TrafficCount { get; init; }

    /// <summary>Start on foot at once, past the menu and the tutorial (development starts and the played benchmark).</summary>
    public bool StartOnFoot { get; init; }

    /// <summary>A quality preset to hold instead of the stored or detected one (benchmarks, checks).</summary>
    public int? QualityPreset { get; init; }

    /// <summary>Seat the player on the menu's bench and hand it to the controller and the states (the game as played).</summary>
    public bool AddPlayer { get; init; }

    /// <summary>Game seconds the menu camera takes to glide to the player.</summary>
    public float MenuCameraMoveSeconds { get; init; } = 2f;
}
