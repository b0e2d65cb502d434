using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Runs every enabled ragdoll rig and IK solver in its place in the frame: muscles and pins inside each physics step
/// just before the solver, impact limits and behaviours right after it, and after the frame's animation first the IK
/// solvers, then the mapping of the model onto the bodies.
/// </summary>
public sealed class RagdollSystem : EngineSystem
{
    private readonly ComponentRegistry<RagdollRig> rigs = new();
    private readonly ComponentRegistry<IkSolver> solvers = new();
    private PhysicsWorld? physics;

    /// <summary>After the animators (0) in the frame, before anything drawn; after the physics world (100) in the step.</summary>
    public override int Order => 110;

    /// <summary>Rigs taking part in the simulation now.</summary>
    public int ActiveRigCount
    {
        get
        {
            var count = 0;
            foreach (var rig in rigs.Items)
            {
                if (rig.Mode != RagdollMode.Disabled)
                {
                    count++;
                }
            }
            return count;
        }
    }

    internal void Register(RagdollRig rig)
    {
        rigs.Add(rig);
        Hook();
    }

    internal void Unregister(RagdollRig rig) => rigs.Remove(rig);

    internal void Register(IkSolver solver) => solvers.Add(solver);

    internal void Unregister(IkSolver solver) => solvers.Remove(solver);

    private void Hook()
    {
        if (physics is not null)
        {
            return;
        }
        physics = App.GetSystem<PhysicsWorld>();
        physics.StepPrepared += BeforeSolve;
    }

    private void BeforeSolve(float stepSeconds)
    {
        foreach (var rig in rigs.Snapshot())
        {
            if (rig.IsActiveAndEnabled)
            {
                Run(rig, stepSeconds, before: true);
            }
        }
    }

    private static void Run(RagdollRig rig, float stepSeconds, bool before)
    {
        try
        {
            if (before)
            {
                rig.BeforeSolve(stepSeconds);
            }
            else
            {
                rig.AfterSolve(stepSeconds);
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"ragdoll step of {rig}");
        }
    }

    protected internal override void PhysicsStep(float stepSeconds)
    {
        foreach (var rig in rigs.Snapshot())
        {
            if (rig.IsActiveAndEnabled)
            {
                Run(rig, stepSeconds, before: false);
            }
        }
    }

    protected internal override void LateFrame(float deltaSeconds)
    {
        foreach (var solver in solvers.Snapshot())
        {
            if (solver.IsActiveAndEnabled)
            {
                try
                {
                    solver.Solve();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"IK solver {solver}");
                }
            }
        }
        foreach (var rig in rigs.Snapshot())
        {
            if (rig.IsActiveAndEnabled)
            {
                try
                {
                    rig.LateFrame();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"ragdoll mapping of {rig}");
                }
            }
        }
    }
}
