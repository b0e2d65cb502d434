namespace Vellmoor.Engine.Core;

public sealed partial class Application
{
    private int targetFrameRate = 60;

    /// <summary>
    /// Frames per second the platform aims for, changeable while running; 0 asks for no cap. A platform opened
    /// uncapped (benchmarks, scripted runs) keeps drawing as fast as it can whatever is asked here.
    /// </summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Max(0, value);
    }

    /// <summary>Whether presenting waits for the display's refresh, changeable while running.</summary>
    public bool VSync { get; set; }
}
