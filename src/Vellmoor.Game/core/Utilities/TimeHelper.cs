using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using EngineTime = Vellmoor.Engine.Core.Time;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// A copy of the engine's clock, refreshed by the game controller once per frame and once per physics step, so the
/// many per-frame readers do not each ask the engine. Also hands out cached wait objects, so timed routines
/// allocate nothing after their first use of a duration.
/// </summary>
public static class TimeHelper
{
    /// <summary>Game seconds since start, scaled by the time scale (the step's time inside a physics step).</summary>
    public static float Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Game seconds of this frame, or the step length inside a physics step.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Physics step length in game seconds.</summary>
    public static float FixedDeltaTime { get; private set; }

    /// <summary>Waits one second of game time.</summary>
    public static WaitForSeconds WaitForOneSecond { get; private set; } = new(1f);

    private static Dictionary<float, WaitForSeconds> waitForSecondsMap = [];

    /// <summary>The cached wait objects by duration in seconds.</summary>
    public static IReadOnlyDictionary<float, WaitForSeconds> WaitForSecondsMap => waitForSecondsMap;

    /// <summary>Zeroes the times and drops every cached wait object.</summary>
    public static void Init()
    {
        Time = 0f;
        UnscaledTime = 0f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0f;
        WaitForOneSecond = new WaitForSeconds(1f);
        waitForSecondsMap = [];
    }

    /// <summary>The frame update: copies the running game's clock.</summary>
    public static void Update() => CopyFromCurrent();

    /// <summary>The physics-step update: copies the running game's clock as it reads inside the step.</summary>
    public static void FixedUpdate() => CopyFromCurrent();

    private static void CopyFromCurrent()
    {
        if (Application.Current is not { } app)
        {
            Log.Warning("TimeHelper: no running game to copy the clock from; the times keep their last values.");
            return;
        }
        CopyFrom(app.Time);
    }

    /// <summary>Copies the five times from <paramref name="time"/>.</summary>
    public static void CopyFrom(EngineTime time)
    {
        Time = time.Now;
        UnscaledTime = time.RealTime;
        DeltaTime = time.DeltaTime;
        UnscaledDeltaTime = time.UnscaledDeltaTime;
        FixedDeltaTime = time.FixedDeltaTime;
    }

    /// <summary>The shared wait object for exactly <paramref name="seconds"/> of game time, made on first request.</summary>
    public static WaitForSeconds GetWaitForSeconds(float seconds)
    {
        if (!waitForSecondsMap.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            waitForSecondsMap.Add(seconds, wait);
        }
        return wait;
    }
}
