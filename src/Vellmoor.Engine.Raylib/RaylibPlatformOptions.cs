namespace Vellmoor.Engine.Raylib;

public sealed class RaylibPlatformOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Vellmoor";

    public bool Fullscreen { get; init; }

    /// <summary>Frame cap; 0 draws as fast as the machine allows (benchmarks, scripted runs).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The folder holding <c>fonts/</c> and the JSON catalogues.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Keep a copy of every drawn frame so the last one can be saved at exit (costs a read-back per frame).</summary>
    public bool KeepLastFrame { get; init; }
}
