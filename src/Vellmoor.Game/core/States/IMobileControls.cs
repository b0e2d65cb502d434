namespace Vellmoor.Game.Core.States;

/// <summary>The on-screen touch controls as the UI states switch them (shown only on touch platforms).</summary>
public interface IMobileControls
{
    void SetEnabled(bool enabled);

    /// <summary>Shown with the character's joystick and buttons.</summary>
    void UseCharacterControls();

    /// <summary>Shown with the car's pedals and steering.</summary>
    void UseCarControls();
}
