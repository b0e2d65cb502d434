using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

/// <summary>
/// Posts <see cref="message"/> on every update of its animation state while the state's normalised time lies strictly
/// inside <see cref="normalizedTimeRange"/>. A punch or kick reaches its hit test this way, in every frame of its window,
/// so one swing can land across several consecutive steps.
/// </summary>
public sealed class AnimationMessageBehaviour(Messages message, Vector2 normalizedTimeRange) : StateBehaviour
{
    public Messages message { get; } = message;

    /// <summary>Fractions of the state's length (x start, y end), for the first play of the state.</summary>
    public Vector2 normalizedTimeRange { get; } = normalizedTimeRange;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        var t = state.NormalizedTime;
        if (t > normalizedTimeRange.X && t < normalizedTimeRange.Y)
        {
            GlobalHub.Post(message);
        }
    }
}
