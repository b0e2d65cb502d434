namespace Vellmoor.Game.Player;

/// <summary>The kind of gamepad connected, which picks the input names and the button pictures.</summary>
public enum ControllerType
{
    None = 0,
    XBox = 1,
    Playstation = 2,
    SteamDeck = 3,
}
