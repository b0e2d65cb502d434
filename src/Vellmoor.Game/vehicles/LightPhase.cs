namespace Vellmoor.Game.Vehicles;

/// <summary>What a junction shows one street.</summary>
public enum LightPhase
{
    Red,
    Amber,
    Green,
}
