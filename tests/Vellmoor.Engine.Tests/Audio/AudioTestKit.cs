/*
 * Synthesises short sine clips in memory and builds a running scene with one source, so tests need
 * neither sound files nor sound hardware.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Audio;

/// <summary>Clips and a scene with one source on the manual 60 fps clock and the null device.</summary>
public static class AudioTestKit
{
    public static AudioClip Clip(float seconds, int channels = 1, int frequency = 8000, bool streamed = false)
    {
        // Samples are interleaved, so the length is frames times channels: 0.3 s at 32000 Hz in
        // stereo gives 9600 × 2 = 19200.
        var samples = new float[(int)MathF.Round(seconds * frequency) * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * 0.3f);
        }
        return AudioClip.Create("test", samples, channels, frequency, streamed);
    }

    public static (Application App, AudioSource Source, NullAudioDevice Device) SceneWithSource(Action<AudioSource>? setUp = null)
    {
        AudioSource? source = null;
        var host = TestScenes.Host(_ =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            setUp?.Invoke(source);
        });
        var app = host.App;
        // The scene callback must have run by now, or source is still null; the cast throws on
        // another device.
        return (app, source!, (NullAudioDevice)app.GetSystem<AudioSystem>().Device);
    }
}
