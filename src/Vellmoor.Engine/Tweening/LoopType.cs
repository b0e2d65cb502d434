namespace Vellmoor.Engine.Tweening;

/// <summary>How a looping tween begins each further cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,

    /// <summary>Play the previous cycle backwards, so the value swings between start and end.</summary>
    Yoyo,
}
