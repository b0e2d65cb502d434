using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>Adds a muscle built by code; parents must be added before their children.</summary>
    public void AddMuscle(Muscle muscle)
    {
        if (muscles.Contains(muscle))
        {
            return;
        }
        muscle.Index = muscles.Count;
        muscle.rig = this;
        muscles.Add(muscle);
    }

    /// <summary>Finds the animated bones (by <see cref="HumanoidBone"/> name) and the animator under <see cref="TargetRoot"/>.</summary>
    public void BindTarget(Transform targetRoot)
    {
        this.targetRoot = targetRoot;
        foreach (var bone in Enum.GetValues<HumanoidBone>())
        {
            bones[(int)bone] = targetRoot.FindDeep(bone.ToString());
        }
        animator = targetRoot.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (bones[(int)HumanoidBone.Hips] is null)
        {
            Log.Warning($"{this}: no \"Hips\" bone under '{targetRoot.Name}'; the rig cannot follow an animation.");
        }
    }

    /// <summary>The animated bone transform of <paramref name="bone"/>, or null.</summary>
    public Transform? GetBone(HumanoidBone bone) => bones[(int)bone];

    /// <summary>The muscle that follows <paramref name="bone"/>, or null.</summary>
    public Muscle? GetMuscle(HumanoidBone bone)
    {
        var t = bones[(int)bone];
        foreach (var m in muscles)
        {
            if (m.target == t && t is not null)
            {
                return m;
            }
        }
        return null;
    }

    internal void SetPropMuscle(PropMuscle prop) => propMuscle = prop;

    internal void SetBehaviours(BalanceBehaviour? balanceBehaviour, FallBehaviour? fallBehaviour)
    {
        balance = balanceBehaviour;
        fall = fallBehaviour;
    }
}
