using Vellmoor.Engine.Ragdoll;

namespace Vellmoor.Game.Player;

/// <summary>
/// A muscle boost an action gives the player's balance when it triggers: for a moment the swing's own impacts neither
/// knock the player over (<see cref="immunity"/>, 0–1) and its hits push harder (<see cref="impulseMultiplier"/>).
/// </summary>
public sealed record PlayerActionBooster(float immunity, float impulseMultiplier)
{
    public void Boost(BalanceBehaviour balance) => balance.Boost(immunity, impulseMultiplier);
}
