using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Draws the wheels of every car of one model in a single instanced call: each frame, after the cars have placed
/// their wheel nodes, it gathers those nodes' world matrices. Cars join on start and drop out when gone or hidden.
/// </summary>
[ExecutionOrder(950)]
public sealed class CarWheelBatch : Component
{
    // The batches alive in any scene: every car looks its model's batch up on start, and a search of a whole city's
    // objects per car cost a quarter of a second as the game scene came up.
    private static readonly List<CarWheelBatch> Created = [];

    private readonly List<Transform> wheels = [];

    public InstancedRenderer? instanced;

    /// <summary>The model whose wheel mesh this batch draws.</summary>
    public string modelName = "";

    public int WheelCount => wheels.Count;

    public void Add(Transform wheel) => wheels.Add(wheel);

    /// <summary>The batch for <paramref name="model"/> in the scene of <paramref name="anyone"/>, or null.</summary>
    public static CarWheelBatch? For(Component anyone, string model)
    {
        var scene = anyone.SceneObject.Scene;
        if (scene is null)
        {
            return null;
        }
        foreach (var batch in Created)
        {
            if (batch.IsAlive && batch.Enabled && batch.SceneObject.ActiveInHierarchy && batch.SceneObject.Scene == scene
                && batch.modelName == model)
            {
                return batch;
            }
        }
        return null;
    }

    protected override void Awake() => Created.Add(this);

    protected override void OnDestroy() => Created.Remove(this);

    protected override void LateUpdate()
    {
        if (instanced is null)
        {
            return;
        }
        var matrices = instanced.Matrices;
        matrices.Clear();
        wheels.RemoveAll(w => !w.SceneObject.IsAlive);
        // The wheels of a car too far off to be drawn stay out too.
        var eye = Camera.MainOf(App)?.Transform.Position;
        foreach (var wheel in wheels)
        {
            if (wheel.SceneObject.ActiveInHierarchy)
            {
                var matrix = wheel.LocalToWorldMatrix;
                if (eye is not { } e || !CarDistanceCulling.TooFar(matrix.Translation, e))
                {
                    matrices.Add(matrix);
                }
            }
        }
        instanced.Enabled = matrices.Count > 0;
        instanced.MarkChanged();
    }
}
