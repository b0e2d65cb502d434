/*
 * Runs the rig's life cycle from alive through dying and dead to frozen. Kill stores the settings,
 * start time and living damper; UpdateDeath then advances deadFactor from 0 to 1 and, once dead,
 * counts stillSeconds toward a permanent freeze. Resurrect puts the stored damper back, so it
 * relies on the values Kill saved.
 */
namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>Kills the rig: pins let go at once, muscles fade to the dead weight over the settings' duration.</summary>
    public void Kill(KillSettings settings)
    {
        // A second kill is ignored, so damperBeforeKill keeps the living value instead of a
        // half-faded one.
        if (LifeState != RagdollLifeState.Alive)
        {
            return;
        }
        // A negative, NaN or infinite duration becomes 0, which means dead at once with no Dying
        // phase.
        killSettings = settings with { Duration = float.IsFinite(settings.Duration) ? MathF.Max(0f, settings.Duration) : 0f };
        killStartTime = App.Time.GameTime;
        damperBeforeKill = MuscleDamper;
        deadFactor = killSettings.Duration <= 0f ? 1f : 0f;
        LifeState = deadFactor >= 1f ? RagdollLifeState.Dead : RagdollLifeState.Dying;
        if (settings.EnableAngularLimits)
        {
            AngularLimits = true;
        }
        if (settings.EnableInternalCollisions)
        {
            InternalCollisions = true;
        }
        if (LifeState == RagdollLifeState.Dead)
        {
            MuscleDamper = killSettings.DeadMuscleDamper;
        }
    }

    /// <summary>Brings a dead rig back to life with full muscles; its mode is left to the caller.</summary>
    public void Resurrect()
    {
        if (LifeState == RagdollLifeState.Alive)
        {
            return;
        }
        LifeState = RagdollLifeState.Alive;
        deadFactor = 0f;
        MuscleDamper = damperBeforeKill;
        foreach (var m in muscles)
        {
            if (m is { IsAlive: true })
            {
                m.PinWeightMultiplier = 1f;
                m.MuscleWeightMultiplier = 1f;
            }
        }
    }

    private void UpdateDeath()
    {
        if (LifeState == RagdollLifeState.Dying)
        {
            var elapsed = App.Time.GameTime - killStartTime;
            deadFactor = Clamp01(elapsed / MathF.Max(1e-4f, killSettings.Duration));
            // With a duration of 2 s, 0.5 s elapsed gives a factor of 0.25, so a damper going from
            // 100 to 20 stands at 80.
            MuscleDamper = damperBeforeKill + (killSettings.DeadMuscleDamper - damperBeforeKill) * deadFactor;
            if (deadFactor >= 1f)
            {
                LifeState = RagdollLifeState.Dead;
            }
        }
        // One moving body resets the count, so the 0.5 s of rest must be unbroken.
        stillSeconds = LifeState == RagdollLifeState.Dead && IsAtRest() ? stillSeconds + App.Time.FixedDeltaTime : 0f;
        if (LifeState == RagdollLifeState.Dead && killSettings.FreezePermanently && mode == RagdollMode.Active && stillSeconds >= 0.5f)
        {
            LifeState = RagdollLifeState.Frozen;
            // The final pose goes to the bones before the bodies are disabled.
            MapToBones(1f);
            DisableImmediately();
        }
    }

    /// <summary>
    /// Missing or inactive bodies are skipped, so a rig with none counts as at rest.
    /// </summary>
    private bool IsAtRest()
    {
        // Without a limit of its own a body counts as still below 5 cm/s (sleeping bodies always do).
        var limit = killSettings.MaxFreezeSqrVelocity > 0f ? killSettings.MaxFreezeSqrVelocity : 0.0025f;
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true, body: { } rb } || !rb.IsActiveAndEnabled)
            {
                continue;
            }
            if (!rb.IsSleeping && rb.Velocity.LengthSquared() >= limit)
            {
                return false;
            }
        }
        return true;
    }
}
