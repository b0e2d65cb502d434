namespace Vellmoor.Engine.Ragdoll;

/// <summary>The states of a <see cref="BalanceBehaviour"/>.</summary>
public enum BalanceState
{
    /// <summary>Standing: pinned to the animation.</summary>
    Balanced,

    /// <summary>Knocked over: unpinned, falling or lying.</summary>
    Unbalanced,

    /// <summary>Playing a get-up animation while the pins blend back in.</summary>
    GettingUp,
}
