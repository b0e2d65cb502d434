namespace Vellmoor.Game.UI;

/// <summary>How an indicator shows its target: a box over it on screen, or an arrow at the edge towards it.</summary>
public enum IndicatorType
{
    BOX = 0,
    ARROW = 1,
}
