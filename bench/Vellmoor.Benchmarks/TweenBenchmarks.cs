/*
 * Measures the tween system alone: setup starts two endless tweens on each object, and the
 * benchmark then steps the system directly by a sixtieth of a second, without running whole
 * frames. Count is therefore half the number of tweens, so 1000 means 2000.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;

namespace Vellmoor.Benchmarks;

/// <summary>One frame's tween pass over many looping transform tweens (the interface rarely runs more than a few dozen).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Application app = null!;
    private TweenSystem tweens = null!;

    [Params(100, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        app = new Application(new ApplicationOptions { Clock = new ManualClock() });
        app.LoadScene(new EmptyScene("Bench"));
        tweens = app.Tweens();
        for (var i = 0; i < Count; i++)
        {
            var obj = app.CreateObject($"Item {i}");
            // Durations cycle through seven values from 1.0 to 1.6 s, so the tweens do not all
            // turn round on the same step; item 8 gets 1.1 s.
            obj.Transform.TweenPosition(new Vector3(i, 1f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo)
                .SetEase(Ease.InOutSine);
            obj.Transform.PunchScale(new Vector3(0.2f), 0.5f).SetLoops(-1);
        }
        // Takes the first step outside the measurement, so the benchmark sees tweens already under
        // way.
        tweens.Step(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    [Benchmark]
    public void StepAllTweens() => tweens.Step(1f / 60f, 1f / 60f);

    private sealed class EmptyScene(string name) : ISceneBuilder
    {
        public string Name { get; } = name;

        public void Build(Scene scene)
        {
        }
    }
}
