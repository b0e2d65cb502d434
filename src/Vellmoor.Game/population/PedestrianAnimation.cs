using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Population;

/// <summary>Shows a pedestrian waiting for the taxi: the animation's "WaitingTaxi" follows the AI.</summary>
public sealed class PedestrianAnimation : Component
{
    public static readonly int WaitingParameter = Animator.StringToHash("WaitingTaxi");

    public CharacterAi? characterAi;
    public Animator? animator;

    protected override void Update()
    {
        if (characterAi is { IsAlive: true } ai && animator is { IsAlive: true, Enabled: true } anim)
        {
            anim.SetBool(WaitingParameter, ai.WaitingForTaxi);
        }
    }
}
