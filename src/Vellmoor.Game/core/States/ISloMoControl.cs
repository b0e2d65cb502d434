namespace Vellmoor.Game.Core.States;

/// <summary>The slow-motion manager as the game states, the common HUD and the post effects use it.</summary>
public interface ISloMoControl
{
    /// <summary>A car knocking a character over may start slow motion (off in the main menu).</summary>
    bool TriggerSloMoAfterCollision { get; set; }

    /// <summary>Slow motion runs now.</summary>
    bool SloMoActive { get; }

    /// <summary>Starts slow motion, or ends it when it runs.</summary>
    void ToggleSloMo();

    /// <summary>The manager's component is enabled (the paused state disables it).</summary>
    bool Enabled { get; set; }
}
