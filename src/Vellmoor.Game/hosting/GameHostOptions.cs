using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Hosting;

public sealed class GameHostOptions
{
    public int Seed { get; init; } = 1;

    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public KeyValueStore? Store { get; init; }

    public string? DataFolder { get; init; }

    public bool IsDevBuild { get; init; }

    public bool ForceMobile { get; init; }
}
