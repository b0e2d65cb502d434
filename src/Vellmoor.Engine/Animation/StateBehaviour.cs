namespace Vellmoor.Engine.Animation;

/// <summary>
/// Logic attached to an animator state. Instances belong to the controller, which characters may share, so keep
/// per-character data on the animator's components, not here.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }

    /// <summary>Called in every animator update while the state is the layer's current or next state.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }
}
