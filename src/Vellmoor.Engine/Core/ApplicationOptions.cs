using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Core;

/// <summary>How a game is run: its clock, machine, seed, store and flags.</summary>
public sealed class ApplicationOptions
{
    public IClock Clock { get; init; } = new ManualClock();

    /// <summary>The machine; null runs without window, drawing or devices.</summary>
    public IPlatform? Platform { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The store; an in-memory one when not given.</summary>
    public KeyValueStore? Store { get; init; }

    /// <summary>The data folder (store, log, screenshots); null when nothing is written.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Development build features (developer overlay, free-fly camera, screenshot key).</summary>
    public bool IsDevBuild { get; init; }

    /// <summary>Treat the platform as a touch device.</summary>
    public bool ForceMobile { get; init; }

    /// <summary>Running without a window.</summary>
    public bool IsHeadless { get; init; }

    /// <summary>Real seconds between automatic flushes of a changed store.</summary>
    public float AutoFlushSeconds { get; init; } = 30f;
}
