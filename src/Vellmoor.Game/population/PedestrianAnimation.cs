using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Population;

/// <summary>
/// Shows a pedestrian waiting for the taxi: the animation's "WaitingTaxi" follows the AI, except on the walk to the
/// car. A seen pedestrian moves by its animation's root motion, and the waving clip has none: one heading for the taxi
/// in view of the camera stood waving on the spot and never reached the door.
/// </summary>
public sealed class PedestrianAnimation : Component
{
    public static readonly int WaitingParameter = Animator.StringToHash("WaitingTaxi");

    public CharacterAi? characterAi;
    public Animator? animator;

    protected override void Update()
    {
        if (characterAi is { IsAlive: true } ai && animator is { IsAlive: true, Enabled: true } anim)
        {
            anim.SetBool(WaitingParameter, ai.WaitingForTaxi && !ai.MovingTowardsCar);
        }
    }
}
