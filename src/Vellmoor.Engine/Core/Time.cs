namespace Vellmoor.Engine.Core;

/// <summary>
/// Game and real time of one running game. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// Inside a physics step <see cref="DeltaTime"/> reads the step length.
/// </summary>
public sealed class Time
{
    /// <summary>At most this many physics steps run in one frame; the backlog beyond is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>A longer real frame is treated as this long, so a hitch does not jump the game.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>
    /// Game seconds since start, advanced once per frame. Physics steps read <see cref="FixedTime"/> for the step's
    /// own clock; game time stays the frame's so that it never runs backwards when a step backlog is dropped.
    /// </summary>
    public float GameTime { get; internal set; }

    /// <summary>
    /// Game seconds "now" as the caller's phase sees it: the step's <see cref="FixedTime"/> inside a physics step, the
    /// frame's <see cref="GameTime"/> everywhere else. Times stamped and compared with it agree across both phases.
    /// </summary>
    public float Now => InPhysicsStep ? FixedTime : GameTime;

    /// <summary>Game seconds of this frame (scaled), or the step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, not scaled, capped at <see cref="MaxFrameSeconds"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public float RealTime { get; internal set; }

    /// <summary>Game time at the start of the current or last physics step.</summary>
    public float FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far (0–1) render time lies between the last two physics steps.</summary>
    public float InterpolationAlpha { get; internal set; }

    /// <summary>Multiplier of game time; 0 pauses physics and scaled frame time. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Physics step length in game seconds; set independently of the time scale. Clamped to [0.0001, 0.1].</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) ? Math.Clamp(value, 0.0001f, 0.1f) : 0.02f;
    }

    /// <summary>Game seconds waiting for the next physics step.</summary>
    internal float Accumulator { get; set; }

    /// <summary>
    /// Adds a frame's scaled time to the accumulator and returns how many whole steps to run, at most
    /// <paramref name="cap"/>. A backlog beyond the cap is dropped so slow frames never spiral.
    /// </summary>
    public static int StepsForFrame(ref float accumulator, float scaledFrameSeconds, float stepSeconds, int cap = MaxStepsPerFrame)
    {
        accumulator += scaledFrameSeconds;
        var steps = 0;
        // A hair of tolerance so a frame exactly one step long never reads as slightly short.
        while (accumulator + 1e-6f >= stepSeconds && steps < cap)
        {
            accumulator = MathF.Max(0f, accumulator - stepSeconds);
            steps++;
        }
        if (accumulator >= stepSeconds)
        {
            accumulator %= stepSeconds;
        }
        return steps;
    }
}
