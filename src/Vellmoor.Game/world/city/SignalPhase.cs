namespace Vellmoor.Game.World.City;

/// <summary>What a traffic light shows: one lamp lit at a time.</summary>
public enum SignalPhase
{
    Red,
    Amber,
    Green,
}
