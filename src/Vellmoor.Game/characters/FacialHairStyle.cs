namespace Vellmoor.Game.Characters;

/// <summary>Facial hair modelled on the body itself (accessory facial hair hangs on its own point).</summary>
public enum FacialHairStyle
{
    None,
    Moustache,
    Beard,
}
