namespace Vellmoor.Engine.Ragdoll;

/// <summary>Whether a rig is alive, dying or dead (see <see cref="RagdollRig.Kill"/>).</summary>
public enum RagdollLifeState
{
    Alive,

    /// <summary>Muscles fading toward their dead weight over the kill duration.</summary>
    Dying,

    Dead,

    /// <summary>Dead and taken out of the simulation for good; the model keeps its last pose.</summary>
    Frozen,
}
