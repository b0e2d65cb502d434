namespace Vellmoor.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Once per frame on game time, after the frame step.</summary>
    Normal,

    /// <summary>Once per physics step, before the world steps; root motion then moves bodies in step with physics.</summary>
    AnimatePhysics,

    /// <summary>Once per frame on real time (interfaces that keep moving while the game is paused).</summary>
    UnscaledTime,
}

public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>While not visible the animator does not update at all and gives no root motion.</summary>
    CullCompletely,
}
