namespace Vellmoor.Game.Customisation;

/// <summary>The categories of the player's look: the body skin and the five accessory slots.</summary>
public enum CustomizationState
{
    Skins = 0,
    Hats = 1,
    Hair = 2,
    FacialHair = 3,
    Mask = 4,
    Back = 5,
}
