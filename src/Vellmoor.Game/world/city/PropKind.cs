namespace Vellmoor.Game.World.City;

/// <summary>Street furniture and greenery placed by the generator.</summary>
public enum PropKind
{
    Lamp = 0,
    Tree = 1,
    Bench = 2,
    Bin = 3,
    Hydrant = 4,
    Sign = 5,
    TrafficLight = 6,
    Bollard = 7,
    Bush = 8,
}
