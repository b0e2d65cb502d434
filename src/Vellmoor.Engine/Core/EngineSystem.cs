namespace Vellmoor.Engine.Core;

/// <summary>
/// An engine facility that takes part in the frame (physics world, animators, tweens, rendering visibility).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public Application App { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Top of the frame, after input was polled.</summary>
    protected internal virtual void FrameStart()
    {
    }

    /// <summary>In each physics step, after the components' physics-step callbacks (animators that animate in the step).</summary>
    protected internal virtual void BeforePhysicsStep(float stepSeconds)
    {
    }

    /// <summary>In each physics step: simulate, then report triggers and contacts.</summary>
    protected internal virtual void PhysicsStep(float stepSeconds)
    {
    }

    /// <summary>After the frame step and routines, before late frame-step callbacks (animators that animate per frame).</summary>
    protected internal virtual void LateFrame(float deltaSeconds)
    {
    }

    /// <summary>Just before drawing: visibility and anything the renderer reads.</summary>
    protected internal virtual void BeforeRender()
    {
    }

    /// <summary>After pending destroys ran at the end of the frame.</summary>
    protected internal virtual void EndOfFrame()
    {
    }

    /// <summary>The scene is about to be unloaded; drop whatever refers to it.</summary>
    protected internal virtual void SceneUnloading(Scene scene)
    {
    }
}
