using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerMovementController
{
    /// <summary>The animation state an action cross-fades to.</summary>
    public sealed record Anim(string stateName, int layer, float transitionDuration, float fixedTime);

    /// <summary>
    /// One thing the player does with an action input: its animation, how long the held prop swings, how often it may
    /// trigger, what must be in the hand, the balance boosts, and whether the upper body aims or the arm reaches.
    /// </summary>
    public sealed class Action
    {
        /// <summary>"Fire" fires the held gun, "Throw" starts a grenade throw; other names only play their animation.</summary>
        public string name = string.Empty;

        /// <summary>"Fire1" (the first action input, also the punch button) or "Fire2" (the second, also the kick button).</summary>
        public string input = "Fire1";

        /// <summary>Seconds the held prop's swing lasts; 0 opens none.</summary>
        public float duration;

        /// <summary>Seconds that must pass since the last triggered action.</summary>
        public float minFrequency;

        public Anim anim = new(string.Empty, 0, 0.1f, 0f);

        /// <summary>Empty: always; first element −1: only with empty hands; otherwise the held prop's type must be listed.</summary>
        public List<int> requiredPropTypes = [];

        public List<PlayerActionBooster> boosters = [];
        public bool useAimIK;
        public bool useLimbIK;
        public Transform? aimIKTarget;

        public Action Copy() => new()
        {
            name = name,
            input = input,
            duration = duration,
            minFrequency = minFrequency,
            anim = anim,
            requiredPropTypes = [.. requiredPropTypes],
            boosters = [.. boosters],
            useAimIK = useAimIK,
            useLimbIK = useLimbIK,
            aimIKTarget = aimIKTarget,
        };
    }
}
