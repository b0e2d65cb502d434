using System.Collections;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// Finds a quality preset the machine holds: measures the mean frame rate over windows of real time, moves one
/// preset up above the upper threshold and one down below the lower one, and finishes when the windows in range
/// outnumber the moves by four, when no further move is possible, or when it has swung down twice. One
/// detection runs at a time.
/// </summary>
public static class QualityAdaption
{
    public static int numberOfDataPoints;
    public static float currentAverageFps;
    public static float timeIntervalToAdaptQualitySettings;
    public static float lowerFPSThreshold;
    public static float upperFPSThreshold;
    public static int stability;
    public static bool lastMovementWasDown;
    public static int flickering;
    public static float timeToWait;

    public static Func<bool>? IncreaseQualityLevel;
    public static Func<bool>? DecreaseQualityLevel;
    public static Action? AdaptationComplete;

    private static Routine? running;

    /// <summary>True while a detection measures.</summary>
    public static bool IsRunning => running is { IsDone: false };

    /// <summary>Forgets any detection of an earlier game (a new scene starts with none running).</summary>
    public static void Init()
    {
        running = null;
        IncreaseQualityLevel = null;
        DecreaseQualityLevel = null;
        AdaptationComplete = null;
    }

    /// <summary>
    /// Starts measuring on <paramref name="host"/>; <paramref name="realFrameSeconds"/> gives each frame's real
    /// length (the engine's unscaled frame time when not given).
    /// </summary>
    public static void StartAdaptation(Component host, Func<bool> increase, Func<bool> decrease, Action complete,
        float intervalSeconds, float lowerThreshold, float upperThreshold, Func<float>? realFrameSeconds = null)
    {
        IncreaseQualityLevel = increase;
        DecreaseQualityLevel = decrease;
        AdaptationComplete = complete;
        timeIntervalToAdaptQualitySettings = intervalSeconds;
        lowerFPSThreshold = lowerThreshold;
        upperFPSThreshold = upperThreshold;
        timeToWait = intervalSeconds;
        stability = 0;
        lastMovementWasDown = false;
        flickering = 0;
        numberOfDataPoints = 0;
        currentAverageFps = 0f;
        var frameSeconds = realFrameSeconds ?? (() => host.App.Time.UnscaledDeltaTime);
        running = host.StartRoutine(Measure(frameSeconds));
    }

    /// <summary>Ends a running detection without its completion (the player chose a preset meanwhile).</summary>
    public static void Stop()
    {
        running?.Stop();
        running = null;
    }

    /// <summary>Adds one sample to the running mean of the window.</summary>
    public static void UpdateCumulativeAverageFps(float fps)
    {
        numberOfDataPoints += 1;
        currentAverageFps += (fps - currentAverageFps) / numberOfDataPoints;
    }

    private static IEnumerator Measure(Func<float> realFrameSeconds)
    {
        while (true)
        {
            while (timeToWait > 0f)
            {
                var seconds = realFrameSeconds();
                // A frame of no length has no rate; it neither counts nor uses up the window.
                if (seconds > 0f && float.IsFinite(seconds))
                {
                    UpdateCumulativeAverageFps(1f / seconds);
                    timeToWait -= seconds;
                }
                yield return null;
            }
            timeToWait = timeIntervalToAdaptQualitySettings;
            if (Evaluate(currentAverageFps))
            {
                break;
            }
            numberOfDataPoints = 0;
            currentAverageFps = 0f;
        }
        running = null;
        AdaptationComplete?.Invoke();
    }

    /// <summary>Acts on one window's mean; true when the detection is over.</summary>
    private static bool Evaluate(float average)
    {
        if (average < lowerFPSThreshold)
        {
            if (DecreaseQualityLevel?.Invoke() != true)
            {
                return true;
            }
            stability -= 1;
            if (!lastMovementWasDown)
            {
                flickering += 1;
            }
            lastMovementWasDown = true;
            if (flickering >= 2)
            {
                return true;
            }
        }
        else if (average > upperFPSThreshold)
        {
            if (IncreaseQualityLevel?.Invoke() != true)
            {
                return true;
            }
            stability -= 1;
            if (lastMovementWasDown)
            {
                flickering += 1;
            }
            lastMovementWasDown = false;
        }
        else
        {
            stability += 1;
        }
        return stability > 3;
    }
}
