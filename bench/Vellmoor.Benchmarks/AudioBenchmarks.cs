/*
 * Measures what one engine frame costs while 50 or 300 looping, fully spatial audio sources play.
 * Setup makes two silent clips and an application on a manual clock, then loads a scene that
 * places a listener and the sources. One frame runs there first, so the first frame's work stays
 * out of the figures; Frame then advances that same application until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;

namespace Vellmoor.Benchmarks;

/// <summary>
/// One whole frame of an otherwise empty scene whose audio pass moves many placed, looping sources (cars, cries)
/// past a listener: the engine's own bookkeeping, on the null device.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private Application app = null!;

    [Params(50, 300)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clip = AudioClip.Create("loop", new float[44100], 1, 44100, streamed: true);
        var shot = AudioClip.Create("shot", new float[22050], 1, 44100);
        app = new Application(new ApplicationOptions { Clock = new ManualClock() });
        app.LoadScene(new AudioScene(Sources, clip, shot));
        app.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    [Benchmark]
    public void Frame() => app.RunFrame();

    private sealed class AudioScene(int count, AudioClip loop, AudioClip shot) : ISceneBuilder
    {
        public string Name => "Audio bench";

        public void Build(Scene scene)
        {
            new SceneObject("Camera").AddComponent<AudioListener>();
            for (var i = 0; i < count; i++)
            {
                var obj = new SceneObject($"Source {i}");
                // Rows of 20 sources, 5 m apart: source 47 stands at x = 35, z = 10. Columns reach
                // x = 95, beyond the MaxDistance of 60.
                obj.Transform.Position = new Vector3(i % 20 * 5f, 0f, i / 20 * 5f);
                var source = obj.AddComponent<AudioSource>();
                source.SpatialBlend = 1f;
                source.MaxDistance = 60f;
                source.Loop = true;
                source.Clip = loop;
                source.Play();
                source.PlayOneShot(shot);
            }
        }
    }
}
