namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// How a rig dies (<see cref="RagdollRig.Kill"/>): the muscles fade to <see cref="DeadMuscleWeight"/> over
/// <see cref="Duration"/> seconds of game time, with <see cref="DeadMuscleDamper"/> as their damper (relative angular
/// velocity lost per second). A dead rig whose every body moves slower than <see cref="MaxFreezeSqrVelocity"/> (m²/s²;
/// 0 = slower than 5 cm/s) for half a second is frozen when <see cref="FreezePermanently"/> is set: taken out of the
/// simulation for good, the model left in its last pose. Without it the dead body stays physical and sleeps.
/// </summary>
public readonly record struct KillSettings(
    float Duration = 2f,
    float DeadMuscleWeight = 0f,
    float DeadMuscleDamper = 0f,
    float MaxFreezeSqrVelocity = 0f,
    bool FreezePermanently = false,
    bool EnableAngularLimits = false,
    bool EnableInternalCollisions = false);
