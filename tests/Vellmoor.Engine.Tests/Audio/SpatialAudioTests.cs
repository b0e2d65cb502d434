/*
 * Checks how distance and direction become volume and pan, first in the pure functions of
 * AudioSpatial and then in a running scene. The scene test compares the voice on the null device
 * with the same attenuation function, so it covers the path from transforms through the audio
 * system to the device. The last test covers which listener is used when several are enabled.
 */
using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Audio;

public sealed class SpatialAudioTests
{
    /// <summary>
    /// The gain is min/distance times a linear taper, (max − distance)/(max − min). With 2 and 22,
    /// distance 4 gives 0.5 × 18/20 = 0.45 and distance 10 gives 0.2 × 12/20 = 0.12. Below min it
    /// stays at 1, and infinity or NaN must give silence, not a NaN volume.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.45f)]
    [InlineData(10f, 0.12f)]
    [InlineData(22f, 0f)]
    [InlineData(50f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Attenuation_IsInverseDistanceTaperedToSilenceAtMax(float distance, float expected) =>
        Assert.Equal(expected, AudioSpatial.Attenuation(distance, 2f, 22f), 4);

    [Fact]
    public void Attenuation_FallsSteadilyBetweenMinAndMax()
    {
        var previous = 1f;
        for (var d = 2f; d <= 22f; d += 0.5f)
        {
            var g = AudioSpatial.Attenuation(d, 2f, 22f);
            Assert.True(g <= previous + 1e-6f, $"rose at {d}");
            previous = g;
        }
    }

    /// <summary>
    /// Pan is the unit direction to the source projected on the right vector: (3, 0, 3) gives
    /// 3/4.243 = 0.7071. A yaw of 90 degrees turns right to −Z, so a source on +Z is fully left. A
    /// source at the listener has no direction and must give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 1f)]
    [InlineData(-5f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(3f, 0f, 3f, 0f, 0.7071f)]
    [InlineData(5f, 0f, 0f, 180f, -1f)]
    [InlineData(0f, 0f, 5f, 90f, -1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void Pan_FollowsTheListenersRightVector(float x, float y, float z, float listenerYawDegrees, float expected)
    {
        var right = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYawDegrees * MathF.PI / 180f));
        Assert.Equal(expected, AudioSpatial.Pan(Vector3.Zero, right, new Vector3(x, y, z)), 3);
    }

    /// <summary>
    /// Both results are interpolated from flat sound, gain 1 and pan 0. At distance 10 the placed
    /// gain is about 0.099, so a blend of 0.5 gives about 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f, 0f)]
    [InlineData(1f, 10f, 0.1f, 1f)]
    [InlineData(0.5f, 10f, 0.55f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void SpatialBlend_MixesFlatAndPlacedSound(float blend, float distance, float gain, float pan)
    {
        var (g, p) = AudioSpatial.Evaluate(blend, Vector3.Zero, Vector3.UnitX, new Vector3(distance, 0, 0), 1f, 1000f);
        Assert.Equal(gain, g, 2);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void SourceInTheScene_IsHeardFromTheActiveListener()
    {
        AudioSource? source = null;
        SceneObject? ears = null;
        using var host = TestScenes.Host(_ =>
        {
            ears = new SceneObject("Camera");
            ears.AddComponent<AudioListener>();
            var speaker = new SceneObject("Car");
            speaker.Transform.Position = new Vector3(-8, 0, 0);
            source = speaker.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
            source.MinDistance = 2f;
            source.MaxDistance = 22f;
            source.Volume = 0.5f;
            source.Loop = true;
        });
        var app = host.App;
        var device = (NullAudioDevice)app.GetSystem<AudioSystem>().Device;
        source!.Clip = AudioTestKit.Clip(1f);
        source.Play();
        app.RunFrame();
        var voice = Assert.Single(device.Voices);
        // The gain at 8 is 2/8 × 14/20 = 0.175, and the source's own volume halves it to 0.0875.
        Assert.Equal(0.5f * AudioSpatial.Attenuation(8f, 2f, 22f), voice.Settings.Volume, 4);
        Assert.Equal(-1f, voice.Settings.Pan, 3);

        // Turning the listener round puts the car on the other side.
        ears!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        app.RunFrame();
        // The voice fetched before the turn is read again, so the new pan must reach the voice
        // already playing.
        Assert.Equal(1f, voice.Settings.Pan, 3);
    }

    [Fact]
    public void TheMostRecentlyEnabledListener_IsTheActiveOne()
    {
        AudioListener? first = null;
        AudioListener? second = null;
        using var host = TestScenes.Host(_ =>
        {
            first = new SceneObject("A").AddComponent<AudioListener>();
            second = new SceneObject("B").AddComponent<AudioListener>();
        });
        var app = host.App;
        var audio = app.GetSystem<AudioSystem>();
        Assert.Same(second, audio.ActiveListener);
        // Disabling the active listener falls back to the one enabled before it, not to none.
        second!.Enabled = false;
        Assert.Same(first, audio.ActiveListener);
        first!.Enabled = false;
        Assert.Null(audio.ActiveListener);
        second.Enabled = true;
        Assert.Same(second, audio.ActiveListener);
    }
}
