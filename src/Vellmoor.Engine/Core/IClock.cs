namespace Vellmoor.Engine.Core;

/// <summary>Source of real time for the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never decreases.</summary>
    double Now { get; }

    /// <summary>Called once per frame before <see cref="Now"/> is read; a manual clock advances here.</summary>
    void Tick();

    /// <summary>
    /// Whether <see cref="Now"/> follows the wall clock, so that a tick reads the time that passed meanwhile (the
    /// time a scene load takes is then left out of the game's time; a simulated clock has nothing to leave out).
    /// </summary>
    bool FollowsWallClock => false;
}
