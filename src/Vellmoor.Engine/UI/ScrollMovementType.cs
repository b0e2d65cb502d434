namespace Vellmoor.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content never leaves the viewport's edges (a short list stays at the top or left).</summary>
    Clamped,
}
