namespace Vellmoor.Game.World.Traffic;

/// <summary>How the lane network's direction arrows are drawn in the editor view.</summary>
public enum ArrowDraw
{
    FixedCount = 0,
    ByLength = 1,
    Off = 2,
}
