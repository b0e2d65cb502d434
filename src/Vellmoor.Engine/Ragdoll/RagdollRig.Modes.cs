namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>Makes the bodies physical again; from disabled they first snap to the animated pose.</summary>
    public void SwitchToActiveMode()
    {
        if (mode == RagdollMode.Active)
        {
            return;
        }
        var wasDisabled = mode == RagdollMode.Disabled;
        mode = RagdollMode.Active;
        if (LifeState == RagdollLifeState.Frozen)
        {
            LifeState = RagdollLifeState.Dead;
        }
        if (wasDisabled)
        {
            SetMusclesActive(true);
            SnapToPose();
        }
        SetMusclesKinematic(false);
    }

    /// <summary>Bodies follow the animation exactly (kinematic); they still push what they touch.</summary>
    public void SwitchToKinematicMode()
    {
        if (mode == RagdollMode.Kinematic)
        {
            return;
        }
        var wasDisabled = mode == RagdollMode.Disabled;
        mode = RagdollMode.Kinematic;
        if (wasDisabled)
        {
            SetMusclesActive(true);
            SnapToPose();
        }
        SetMusclesKinematic(true);
    }

    /// <summary>Takes every body out of the simulation at once, without blending; the model shows the animation.</summary>
    public void DisableImmediately()
    {
        if (mode == RagdollMode.Disabled)
        {
            return;
        }
        mode = RagdollMode.Disabled;
        SetMusclesActive(false);
    }

    private void SetMusclesActive(bool active)
    {
        foreach (var m in muscles)
        {
            if (m is { IsAlive: true })
            {
                m.SceneObject.SetActive(active);
            }
        }
    }

    private void SetMusclesKinematic(bool kinematic)
    {
        foreach (var m in muscles)
        {
            if (m is { IsAlive: true, body: { IsAlive: true } rb })
            {
                rb.IsKinematic = kinematic;
            }
        }
    }
}
