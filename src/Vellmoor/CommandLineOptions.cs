using Vellmoor.Game.World.City;

namespace Vellmoor;

/// <summary>What the command line asked for. Null means "not given".</summary>
public sealed record CommandLineOptions
{
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Dev { get; init; }

    public bool Mobile { get; init; }

    public string? ScriptPath { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public double? BenchSeconds { get; init; }

    public bool Headless { get; init; }

    /// <summary>With <c>--bench</c>: fly the camera over the bare city (the reference) instead of playing the game.</summary>
    public bool Fly { get; init; }

    /// <summary>Traffic cars in the city instead of the catalogue's count (<c>--traffic N</c>, for benchmarks).</summary>
    public int? Traffic { get; init; }

    /// <summary>Where the city view starts (<c>--camera x,y,z,yaw,pitch</c>); null for the game's own view.</summary>
    public CityViewPose? CameraPose { get; init; }

    /// <summary>The scene to open (<c>--scene</c>).</summary>
    public StartScene Scene { get; init; } = StartScene.Game;

    /// <summary>The development scene to open instead of the game; only set together with <c>--dev</c>.</summary>
    public DevScene DevScene { get; init; } = DevScene.None;

    /// <summary>Pedestrians in the city instead of the tuning's count (<c>--population</c>).</summary>
    public int? Pedestrians { get; init; }

    /// <summary>A graphics quality preset to hold (0 lowest to 5 highest) instead of the stored or detected one.</summary>
    public int? QualityPreset { get; init; }

    /// <summary>Zombies in the city instead of the tuning's count (<c>--zombies</c>).</summary>
    public int? Zombies { get; init; }

    /// <summary>The drawing effects forced on for the run (<c>--effects</c>); null leaves the scene's choice.</summary>
    public Engine.Rendering.RenderEffects? Effects { get; init; }

    /// <summary>With <c>--bench</c>: cycle the effects frame by frame and report what each costs.</summary>
    public bool CompareEffects { get; init; }

    /// <summary>
    /// <c>--population compare</c> with <c>--bench</c>: fly the path with the city's people, then again with none, and
    /// report both medians and their ratio.
    /// </summary>
    public bool ComparePopulation { get; init; }

    /// <summary>
    /// <c>--traffic compare</c> with <c>--bench</c>: run the path with the city's traffic, then again with none, and
    /// report both medians and their ratio.
    /// </summary>
    public bool CompareTraffic { get; init; }

    /// <summary>
    /// <c>--compare-fly</c> with <c>--bench</c>: play the game, then fly the camera path over the bare city with no
    /// people, zombies or traffic, and report both and their ratio.
    /// </summary>
    public bool CompareFly { get; init; }
}
