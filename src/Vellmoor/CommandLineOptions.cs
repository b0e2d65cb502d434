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

    /// <summary>Every option as given, for modes and game code that read their own (<c>--camera</c>).</summary>
    public IReadOnlyDictionary<string, string> Raw { get; init; } = new Dictionary<string, string>();
}
