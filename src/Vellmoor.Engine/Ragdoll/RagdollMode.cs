namespace Vellmoor.Engine.Ragdoll;

/// <summary>How a ragdoll rig's bodies take part in the simulation.</summary>
public enum RagdollMode
{
    /// <summary>Dynamic bodies driven toward the animation by muscles and pins.</summary>
    Active,

    /// <summary>Kinematic bodies that follow the animation exactly; they push what they touch but never fall.</summary>
    Kinematic,

    /// <summary>No bodies in the simulation; the animated model is shown as it is.</summary>
    Disabled,
}
