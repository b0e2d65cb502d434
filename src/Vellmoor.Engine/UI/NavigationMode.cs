namespace Vellmoor.Engine.UI;

public enum NavigationMode
{
    /// <summary>Never reached by navigation and never leaves by it.</summary>
    None,

    /// <summary>The nearest interactable control in the pressed direction.</summary>
    Automatic,

    /// <summary>Only the neighbours named on the control.</summary>
    Explicit,
}
