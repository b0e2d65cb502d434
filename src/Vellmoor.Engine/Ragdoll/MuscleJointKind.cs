namespace Vellmoor.Engine.Ragdoll;

/// <summary>How a muscle's body hangs on its parent's.</summary>
public enum MuscleJointKind
{
    /// <summary>No parent: the root of the rig (the hips).</summary>
    Root,

    /// <summary>Turns freely within a swing cone and a twist range (hips, shoulders, neck, spine).</summary>
    BallSocket,

    /// <summary>Bends about one axis between two angles (knees, elbows).</summary>
    Hinge,

    /// <summary>Held rigidly (a prop in the hand).</summary>
    Fixed,
}
