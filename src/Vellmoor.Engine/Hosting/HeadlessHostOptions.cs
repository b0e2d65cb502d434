using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Hosting;

/// <summary>How a headless host runs: its frame length, seed, screen size, store and flags.</summary>
public class HeadlessHostOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Length of every frame in seconds of real time (the manual clock's step); 1/60 s unless set.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The store; an in-memory one when not given.</summary>
    public KeyValueStore? Store { get; init; }

    public string? DataFolder { get; init; }

    public bool IsDevBuild { get; init; }

    public bool ForceMobile { get; init; }
}
