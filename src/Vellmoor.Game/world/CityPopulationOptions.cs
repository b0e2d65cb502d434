namespace Vellmoor.Game.World;

/// <summary>How the city's population is set up: the counts (null keeps the tuning's) and whether play starts at once.</summary>
public sealed record CityPopulationOptions
{
    /// <summary>Pedestrians the city holds; null takes <c>content/population.json</c>.</summary>
    public int? Pedestrians { get; init; }

    /// <summary>Zombies the city holds once play starts; null takes <c>content/population.json</c>.</summary>
    public int? Zombies { get; init; }

    /// <summary>
    /// Post "start game" in the first frame, so zombies join at once: the city opens straight into play until the
    /// menu and the game states exist.
    /// </summary>
    public bool StartPlayAtOnce { get; init; } = true;

    /// <summary>
    /// In a development build, X drops a zombie where the camera looks. Off in the game scene, whose game controller
    /// owns that key.
    /// </summary>
    public bool DevZombieDropKey { get; init; } = true;

    /// <summary>The tuning file; null reads the shipped one.</summary>
    public string? TuningPath { get; init; }
}
