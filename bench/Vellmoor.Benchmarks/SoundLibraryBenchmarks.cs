using BenchmarkDotNet.Attributes;
using Vellmoor.Game.GraphicsAudio;

namespace Vellmoor.Benchmarks;

/// <summary>Start-up cost of the synthesised sounds: the effects library, and composing one music track.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class SoundLibraryBenchmarks
{
    [Benchmark]
    public int BuildEffects() => SoundLibrary.Build(voicesFolder: null).Names.Count;

    [Benchmark]
    public int ComposeCityTrack() => SoundLibrary.ComposeMusic(SoundNames.MusicCity)!.SampleFrames;
}
