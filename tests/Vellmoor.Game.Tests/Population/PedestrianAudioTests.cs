/*
 * Checks when a pedestrian cries out and how loudly, and how a pool hands out audio sources. The
 * voice tests build a street with one pedestrian through Scene, feed its controller hand-made
 * collisions or a damage call, and read the outcome off the AudioSource. Game time moves on only
 * when a test runs the host, so clip lengths and pauses can be set against known run times. The
 * pool test builds a host of its own and needs no pedestrian.
 */
using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Population;

[Collection("Game")]
public sealed class PedestrianAudioTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    /// <summary>
    /// Mono samples at 8000 per second, all zero, so only the length matters: 0.5 s gives 4000
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("cry", new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The volume climbs linearly over the impulse range: 2200 gives (2200 - 400) / 3600 = 0.5,
    /// while 430 gives about 0.008, under the minimum of 0.1, and so no cry at all.
    /// </summary>
    private static PedestrianAudioData Data() => new()
    {
        hitAudios = [new PedestrianAudioData.HitAudio(PedestrianAudioType.Male_A, [Clip(0.5f)])],
        vocalizationImpulseRange = new Vector2(400f, 4000f),
        vocalizationMinimumVolume = 0.1f,
        silentDurationAfterVocalization = 1f,
        vocalizationTimeScalePitchFactor = 0.5f,
    };

    private static (Vellmoor.Game.Hosting.GameHost Host, PedestrianAudioController Voice, AudioSource Source, Collider Street) Scene()
    {
        PedestrianAudioController? voice = null;
        AudioSource? source = null;
        Collider? street = null;
        var host = CoreFixture.Host(_ =>
        {
            street = new SceneObject("Street").AddComponent<BoxCollider>();
            var pedestrian = new SceneObject("Pedestrian");
            source = pedestrian.AddComponent<AudioSource>();
            voice = pedestrian.AddComponent<PedestrianAudioController>();
            voice.pedestrianAudioSource = source;
            voice.pedestrianAudioData = Data();
        });
        host.RunFrames(1);
        // Index 0 has to map to Male_A, the one type Data has clips for; with another type every
        // test that expects a cry would fail.
        voice!.SetCharacterType(0);
        return (host, voice, source!, street!);
    }

    /// <summary>
    /// The velocity lies wholly along x, so its length is simply the speed.
    /// </summary>
    private static MuscleCollision Hit(Collider other, float otherMass, float partMass, float speed, bool stay = false) =>
        new(Vector3.Zero, new Vector3(speed, 0f, 0f), other, null, otherMass, 0, partMass, stay);

    [Theory]
    [InlineData(1f, 3f, 0f)]      // 100 × 1 × 3 = 300, below the range: silent
    [InlineData(5f, 4.4f, 0.5f)]  // 100 × 5 × 4.4 = 2200, half way
    [InlineData(10f, 10f, 1f)]    // 10 000, past the top: full
    [InlineData(1f, 4.3f, 0f)]    // 430, under the minimum volume: silent
    public void ImpactOnTheStreet_CountsTheStreetAsAHundredKilograms_AndSetsTheVolume(float partMass, float speed, float volume)
    {
        var (host, voice, source, street) = Scene();
        using var _ = host;
        // If the infinite mass went into the product as it is, even the weakest impact would cry
        // at full volume; the expected volumes hold only with 100 kg in its place.
        voice.OnMuscleCollision(Hit(street, float.PositiveInfinity, partMass, speed));
        Assert.Equal(volume > 0f, source.IsPlaying);
        if (volume > 0f)
        {
            Assert.Equal(volume, source.Volume, 2);
        }
    }

    [Fact]
    public void SecondImpact_WithinThePauseAfterTheCry_IsSilent()
    {
        var (host, voice, source, street) = Scene();
        using var _ = host;
        // A mass of 0 has to count as the street too: taken literally it would make the impulse 0
        // and there would be no cry to start from.
        voice.OnMuscleCollision(Hit(street, 0f, 10f, 10f));
        Assert.True(source.IsPlaying);
        // 0.8 s outlasts the 0.5 s clip but ends inside the 1 s pause, which lasts until about 1.5
        // s.
        host.RunFor(0.8f);
        Assert.False(source.IsPlaying);
        voice.OnMuscleCollision(Hit(street, 0f, 10f, 10f));
        Assert.False(source.IsPlaying, "within the pause after the cry ended");
        voice.OnMuscleCollision(Hit(street, 0f, 10f, 10f, stay: true));
        // This brings the total to 2 s, past clip and pause, so the damage cry is heard; with no
        // impulse to scale it, it plays at full volume.
        host.RunFor(1.2f);
        voice.TakeDamageAudio();
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume, 3);
    }

    [Fact]
    public void CryInSlowMotion_DropsInPitch()
    {
        var (host, voice, source, street) = Scene();
        using var _ = host;
        host.App.Time.TimeScale = 0.25f;
        voice.TakeDamageAudio();
        host.RunFrames(1);
        // The pitch goes half of the way (factor 0.5) from 1 to the time scale: 1 - 0.5 × (1 -
        // 0.25) = 0.625.
        Assert.Equal(0.625f, source.Pitch, 3);
    }

    [Fact]
    public void UnknownMeshIndex_LogsAndStaysSilent()
    {
        var (host, voice, source, _) = Scene();
        using var __ = host;
        // Scene has already set a type that works, so the silence below shows that a failed
        // mapping does not leave the earlier voice in place.
        voice.SetCharacterType(9);
        Assert.True(core.LogSink.Contains(LogLevel.Warning, "Character type 9 could not be mapped to a pedestrianAudioType"));
        voice.TakeDamageAudio();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pool_GivesThreePlayersInOneFrame_AndReusesThemOnceFinished()
    {
        using var host = CoreFixture.Host(_ => new SceneObject("Gun").AddComponent<AudioSource>());
        host.RunFrames(1);
        var pool = new AudioSourcePool(host.Scene.FindObjectOfType<AudioSource>()!);
        var first = Enumerable.Range(0, 3).Select(_ => pool.GetAudioSource()).ToList();
        // Nothing is playing yet, so the pool must count a source as taken from the moment it is
        // handed out, not from the moment it sounds.
        Assert.Equal(3, first.Distinct().Count());
        foreach (var source in first)
        {
            source.PlayOneShot(Clip(0.1f));
        }
        host.RunFor(0.3f);
        var again = Enumerable.Range(0, 3).Select(_ => pool.GetAudioSource()).ToList();
        Assert.Equal(3, pool.CreatedCount);
        // Compared as sets, since the order in which finished sources come back does not matter
        // here.
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        Assert.Equal(3, pool.InUseCount);
    }
}
