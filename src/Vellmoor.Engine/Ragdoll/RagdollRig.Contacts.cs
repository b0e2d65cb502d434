using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    internal void ReportCollision(Muscle muscle, Collision collision, bool stay)
    {
        try
        {
            MuscleContact?.Invoke(muscle, collision, stay);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"muscle contact handler of {this}");
        }
    }

    /// <summary>True when <paramref name="collider"/> is one of this rig's bodies (or the held prop).</summary>
    public bool Owns(Collider? collider) =>
        collider?.AttachedRigidbody?.SceneObject.GetComponent<Muscle>() is { } m && m.rig == this;
}
