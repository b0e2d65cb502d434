using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;

namespace Vellmoor.Benchmarks.Characters;

/// <summary>
/// One whole frame of 150 characters in simple movement: kinematic, no ragdoll, no drawing. Each frame runs the
/// animators (blend trees of walk and run with root motion), writes the bone transforms, and fills the instanced
/// part batches with every bone's world matrix after a visibility test per character — everything a frame costs on
/// the CPU before the renderer draws.
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 20)]
[MemoryDiagnoser]
[MedianColumn]
public class CharacterFrameBenchmarks
{
    private Application app = null!;
    private CharacterPartBatcher batcher = null!;

    [Params(150)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var factory = new CharacterFactory(LoadCatalogue());
        app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 7 });
        app.LoadScene(new Crowd(factory, Characters));
        // Past the first frames, when batches are made and every animator has started.
        for (var i = 0; i < 30; i++)
        {
            app.RunFrame();
        }
        batcher = app.GetSystem<CharacterPartBatcher>();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    [Benchmark]
    public int Frame()
    {
        app.RunFrame();
        return batcher.InstanceCount;
    }

    private static CharacterCatalogue LoadCatalogue()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "characters.json");
            if (File.Exists(path))
            {
                return CharacterCatalogue.Load(path);
            }
        }
        return CharacterCatalogue.BuiltIn;
    }

    private sealed class Crowd(CharacterFactory factory, int count) : ISceneBuilder
    {
        public string Name => "Crowd";

        public void Build(Scene scene)
        {
            var app = scene.Application;
            var templates = new List<(SceneObject Template, CharacterKind Kind)>();
            foreach (var kind in new[] { CharacterKind.Pedestrian, CharacterKind.Zombie })
            {
                for (var b = 0; b < factory.BodyCount(kind); b++)
                {
                    for (var c = 0; c < factory.ColourSetCount(kind, b); c++)
                    {
                        templates.Add((factory.CreateTemplate(kind, b, c), kind));
                    }
                }
            }
            // A camera over the crowd, so the per-character visibility test runs as in the game.
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(21f, 12f, -15f);
            camera.Transform.LookAt(new Vector3(21f, 0f, 15f));
            camera.AddComponent<Camera>();
            for (var i = 0; i < count; i++)
            {
                var (template, kind) = templates[i % templates.Count];
                var at = new Vector3(i % 15 * 3f, 0f, i / 15 * 3f);
                var character = app.Instantiate(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f));
                var animator = character.GetComponentInChildren<Animator>()!;
                animator.ApplyRootMotion = true;
                // Mostly walkers, some runners and a few standing still, as on a street.
                animator.SetFloat("Forward", (i % 5) switch { 0 => 0f, 1 => 1f, _ => 0.5f });
            }
        }
    }
}
