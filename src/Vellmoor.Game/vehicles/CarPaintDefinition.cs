namespace Vellmoor.Game.Vehicles;

/// <summary>A named paint: its colour as "#RRGGBB".</summary>
public sealed record CarPaintDefinition
{
    public string Name { get; init; } = "";

    public string Colour { get; init; } = "#808080";
}
