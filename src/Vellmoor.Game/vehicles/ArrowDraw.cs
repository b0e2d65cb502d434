namespace Vellmoor.Game.Vehicles;

/// <summary>How the lane network's direction arrows are drawn in the editor view.</summary>
public enum ArrowDraw
{
    FixedCount = 0,
    ByLength = 1,
    Off = 2,
}
