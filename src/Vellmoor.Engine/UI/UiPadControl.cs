namespace Vellmoor.Engine.UI;

/// <summary>What a pad-only interface name reads: the left stick (and d-pad) axes, or the submit and cancel face buttons.</summary>
public enum UiPadControl
{
    Horizontal,
    Vertical,
    Submit,
    Cancel,
}
