namespace Vellmoor.Engine.Services;

/// <summary>How one simulated advertisement plays out once it is asked to show.</summary>
public enum SimulatedAdShow
{
    /// <summary>On screen until the player closes it: early for nothing, after the countdown for the reward.</summary>
    Interactive,

    /// <summary>Counts down, pays and closes itself.</summary>
    WatchToEnd,

    /// <summary>Closed by the viewer halfway through the countdown: no reward.</summary>
    CloseEarly,

    /// <summary>Never appears: the service reports a display failure.</summary>
    FailToDisplay,
}
