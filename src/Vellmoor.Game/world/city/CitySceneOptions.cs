namespace Vellmoor.Game.World.City;

/// <summary>What the city scene builds besides its data.</summary>
public sealed record CitySceneOptions
{
    /// <summary>Make the merged meshes, textures, sky and sun (off for headless tests, which need only the data).</summary>
    public bool BuildMeshes { get; init; } = true;

    /// <summary>Add a camera looking at the city (for looking at it before the player exists).</summary>
    public bool AddViewCamera { get; init; } = true;

    /// <summary>Render distance of the view camera, metres; the fog is set to hide its far clip.</summary>
    public float FarClipMetres { get; init; } = 300f;

    /// <summary>Where the view camera starts; null for <see cref="CityViewCamera.DefaultPose"/>.</summary>
    public CityViewPose? StartPose { get; init; }

    /// <summary>Traffic cars put on the lanes at the start; null for the catalogue's count.</summary>
    public int? TrafficCount { get; init; }

    /// <summary>The cars to build; null to read <c>content/vehicles.json</c>.</summary>
    public Vehicles.VehicleCatalogue? Vehicles { get; init; }

    /// <summary>Seconds of one lap of the benchmark flight; null when no benchmark runs.</summary>
    public float? BenchLapSeconds { get; init; }

    /// <summary>The breakable props' numbers; null to read <c>content/props.json</c>.</summary>
    public Population.BreakablePropCatalogue? Props { get; init; }

    /// <summary>
    /// The graphics level to draw with (shadows and their resolution, edge smoothing, render scale, particles; its view
    /// distance goes into <see cref="FarClipMetres"/> where the scene is made), as the game's graphics settings would
    /// set it; null keeps the city's own choice.
    /// </summary>
    public Engine.Rendering.QualityLevel? Quality { get; init; }

    /// <summary>The pedestrians and zombies, or null for an empty city.</summary>
    public CityPopulationOptions? Population { get; init; }
}
