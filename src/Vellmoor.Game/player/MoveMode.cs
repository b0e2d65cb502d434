namespace Vellmoor.Game.Player;

/// <summary>How the player's body turns while walking.</summary>
public enum MoveMode
{
    /// <summary>The body turns to face where it walks.</summary>
    Directional = 0,

    /// <summary>The body faces the aim point and walks sideways or backwards.</summary>
    Strafe = 1,
}
