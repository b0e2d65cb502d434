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
    private readonly List<RagdollRig> rigs = [];
    private readonly List<IkSolver> solvers = [];
    private RagdollRig[] rigSnapshot = [];
    private IkSolver[] solverSnapshot = [];
    private bool rigsChanged;
    private bool solversChanged;
    private PhysicsWorld? physics;

    /// <summary>After the animators (0) in the frame, before anything drawn; after the physics world (100) in the step.</summary>
    public override int Order => 110;

    /// <summary>Rigs taking part in the simulation now.</summary>
    public int ActiveRigCount
    {
        get
        {
            var count = 0;
            foreach (var rig in rigs)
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
        if (!rigs.Contains(rig))
        {
            rigs.Add(rig);
            rigsChanged = true;
        }
        Hook();
    }

    internal void Unregister(RagdollRig rig)
    {
        if (rigs.Remove(rig))
        {
            rigsChanged = true;
        }
    }

    internal void Register(IkSolver solver)
    {
        if (!solvers.Contains(solver))
        {
            solvers.Add(solver);
            solversChanged = true;
        }
    }

    internal void Unregister(IkSolver solver)
    {
        if (solvers.Remove(solver))
        {
            solversChanged = true;
        }
    }

    private void Hook()
    {
        if (physics is not null)
        {
            return;
        }
        physics = App.GetSystem<PhysicsWorld>();
        physics.StepPrepared += BeforeSolve;
    }

    private RagdollRig[] Rigs()
    {
        if (rigsChanged)
        {
            rigSnapshot = rigs.ToArray();
            rigsChanged = false;
        }
        return rigSnapshot;
    }

    private void BeforeSolve(float stepSeconds)
    {
        foreach (var rig in Rigs())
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
        foreach (var rig in Rigs())
        {
            if (rig.IsActiveAndEnabled)
            {
                Run(rig, stepSeconds, before: false);
            }
        }
    }

    protected internal override void LateFrame(float deltaSeconds)
    {
        if (solversChanged)
        {
            solverSnapshot = solvers.ToArray();
            solversChanged = false;
        }
        foreach (var solver in solverSnapshot)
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
        foreach (var rig in Rigs())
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
