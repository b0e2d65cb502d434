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

    /// <summary>The tuning file; null reads the shipped one.</summary>
    public string? TuningPath { get; init; }
}
