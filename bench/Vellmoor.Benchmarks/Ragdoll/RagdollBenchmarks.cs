using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;

namespace Vellmoor.Benchmarks.Ragdoll;

/// <summary>
/// Twenty active ragdolls on a street, one physics step per frame: half stand pinned to their pose while the others
/// are knocked over in turn, fall, lie and get up, so the step always holds standing, tumbling and resting bodies.
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class RagdollBenchmarks
{
    private const int Count = 20;
    private readonly List<RagdollRig> rigs = [];
    private Application app = null!;
    private int frame;


    [GlobalSetup]
    public void Setup()
    {
        app = new Application(new ApplicationOptions { Clock = new ManualClock(0.02), Seed = 3 });
        app.LoadScene(new EmptyScene("Ragdolls"));
        var ground = new SceneObject("Street") { Layer = BenchLayers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (var i = 0; i < Count; i++)
        {
            var root = new SceneObject($"Pedestrian {i}");
            root.Transform.Position = new Vector3(i % 5 * 3f, 0f, i / 5 * 3f);
            var character = new SceneObject("Character");
            character.Transform.SetParent(root.Transform, keepWorld: false);
            RagdollBuilder.BuildBones(character.Transform, HumanoidProportions.Default);
            var rigObject = new SceneObject(RagdollBuilder.RigName);
            rigObject.Transform.SetParent(root.Transform, keepWorld: false);
            rigs.Add(RagdollBuilder.Build(rigObject, HumanoidProportions.Default, character.Transform, layer: BenchLayers.NameToLayer("Ragdoll")));
        }
        for (var i = 0; i < 100; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    /// <summary>One frame of one physics step with every rig active.</summary>
    [Benchmark]
    public void PhysicsStepWithTwentyRagdolls() => Step();

    private void Step()
    {
        frame++;
        if (frame % 50 == 0)
        {
            // Knock over the next two standing characters with a shove, so some are always falling.
            var knocked = 0;
            for (var i = 0; i < Count && knocked < 2; i++)
            {
                var rig = rigs[(frame / 50 * 2 + i) % Count];
                if (rig.Balance is { State: BalanceState.Balanced } balance)
                {
                    balance.KnockOut();
                    rig.Muscles[1].Rigidbody!.AddForce(new Vector3(0f, 20f, 120f), ForceMode.Impulse);
                    knocked++;
                }
            }
        }
        app.RunFrame();
    }

    private sealed class EmptyScene(string name) : ISceneBuilder
    {
        public string Name { get; } = name;

        public void Build(Scene scene)
        {
        }
    }
}
