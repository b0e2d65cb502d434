using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Ragdoll;

namespace Vellmoor.Game.Population;

/// <summary>
/// One pedestrian's cries: when its ragdoll is struck hard or it is hurt, it cries out in its voice, as loud as the
/// impact, never over itself and not again within a pause; in slow motion the cry drops in pitch. Enabled only while
/// the pedestrian's ragdoll runs.
/// </summary>
public sealed class PedestrianAudioController : Component
{
    /// <summary>What a contact with something without a body (the street, a wall) weighs in the impulse, in kilograms.</summary>
    public const float StaticOtherMass = 100f;

    private static readonly Dictionary<int, PedestrianAudioType> characterIndexToAudioTypeMapping = new()
    {
        [0] = PedestrianAudioType.Male_A,
        [1] = PedestrianAudioType.Male_B,
        [2] = PedestrianAudioType.Female_A,
        [3] = PedestrianAudioType.Female_B,
        [4] = PedestrianAudioType.Female_C,
        [5] = PedestrianAudioType.Female_C,
        [6] = PedestrianAudioType.Male_C,
        [7] = PedestrianAudioType.Male_D,
        [8] = PedestrianAudioType.Male_D,
    };

    public BalanceBehaviour? balanceBehaviour;
    public AudioSource? pedestrianAudioSource;
    public PedestrianAudioData? pedestrianAudioData;

    // Starts past any pause: the first impact of a pedestrian woken by the car that hits it must be heard.
    private float pedestrianSilenceDuration = float.MaxValue;
    private PedestrianAudioType? pedestrianAudioType;
    private BalanceBehaviour? subscribed;

    public PedestrianAudioType? AudioType => pedestrianAudioType;

    public float SilenceDuration => pedestrianSilenceDuration;

    public void SetCharacterType(int meshIndex)
    {
        if (characterIndexToAudioTypeMapping.TryGetValue(meshIndex, out var type))
        {
            pedestrianAudioType = type;
            return;
        }
        pedestrianAudioType = null;
        Log.Warning($"Character type {meshIndex} could not be mapped to a pedestrianAudioType");
    }

    protected override void Start()
    {
        if (balanceBehaviour is { IsAlive: true } balance)
        {
            balance.AfterMuscleCollision += OnMuscleCollision;
            subscribed = balance;
        }
    }

    protected override void OnEnable()
    {
        // The counter stood still while the ragdoll was off; a pedestrian waking now has been silent long enough.
        pedestrianSilenceDuration = MathF.Max(pedestrianSilenceDuration, pedestrianAudioData?.silentDurationAfterVocalization ?? 0f);
    }

    protected override void OnDestroy()
    {
        if (subscribed is { } balance)
        {
            balance.AfterMuscleCollision -= OnMuscleCollision;
        }
        subscribed = null;
    }

    protected override void OnCloned(CloneMap map)
    {
        subscribed = null;
        pedestrianSilenceDuration = float.MaxValue;
    }

    protected override void Update()
    {
        if (pedestrianAudioSource is not { IsAlive: true } source)
        {
            return;
        }
        if (source.IsPlaying)
        {
            var factor = pedestrianAudioData?.vocalizationTimeScalePitchFactor ?? 0f;
            source.Pitch = 1f - (1f - Time.TimeScale) * factor;
        }
        else if (pedestrianSilenceDuration < float.MaxValue)
        {
            pedestrianSilenceDuration += Time.DeltaTime;
        }
    }

    private bool CanCry(out AudioSource source, out PedestrianAudioData data, out PedestrianAudioType type)
    {
        source = pedestrianAudioSource!;
        data = pedestrianAudioData!;
        type = pedestrianAudioType ?? default;
        return IsActiveAndEnabled && pedestrianAudioType is not null && pedestrianAudioSource is { IsAlive: true, IsPlaying: false }
               && pedestrianAudioData is not null && pedestrianSilenceDuration >= pedestrianAudioData.silentDurationAfterVocalization;
    }

    /// <summary>A first contact on a body part: impulse = other mass (100 without a body) × part mass × relative speed.</summary>
    public void OnMuscleCollision(MuscleCollision collision)
    {
        if (collision.IsStay || !CanCry(out var source, out var data, out var type))
        {
            return;
        }
        var otherMass = collision.OtherRigidbody is null || !float.IsFinite(collision.OtherMass) ? StaticOtherMass : collision.OtherMass;
        var impulse = otherMass * collision.MuscleMass * collision.RelativeVelocity.Length();
        if (data.PlayHitAudio(type, source, impulse, Random) > 0f)
        {
            pedestrianSilenceDuration = 0f;
        }
    }

    /// <summary>Hurt: a cry at full volume.</summary>
    public void TakeDamageAudio()
    {
        if (!CanCry(out var source, out var data, out var type))
        {
            return;
        }
        if (data.PlayHitAudio(type, source, data.vocalizationImpulseRange.Y, Random) > 0f)
        {
            pedestrianSilenceDuration = 0f;
        }
    }
}
