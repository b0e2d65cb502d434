/*
 * Turns a JSON file into an immutable set of population numbers. Load reads the text and passes it
 * to Parse, which reads each value with its own fallback and limits, then hands the result to
 * Repaired, which compares the values that form a range. The property initialisers are the one
 * source of fallbacks: Defaults is built from them, and both Parse and Repaired draw on it. A new
 * setting therefore needs a property with an initialiser, a line in Parse and, if it is one end of
 * a range, a check in Repaired.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Population;

/// <summary>
/// The population's numbers, read from <c>content/population.json</c>: how many Pedestrians and Zombies the city
/// holds, their speeds and idling, the Zombies' senses and blows, the Pedestrians' cries, and the switch that keeps
/// the streets around the camera alive. A value that is missing, of the wrong kind or out of range is logged and
/// keeps its default; a missing or unreadable file gives <see cref="Defaults"/>, which equal the shipped file.
/// </summary>
public sealed record PopulationTuning
{
    /// <summary>
    /// An initialiser counts only through Defaults; Parse assigns each property explicitly, so a
    /// property without a line there would ignore the file and keep this value.
    /// </summary>
    public int Pedestrians { get; init; } = 150;
    public int Zombies { get; init; } = 25;
    public float PedestrianWalkingSpeed { get; init; } = 1.0f;
    public float PedestrianRunningSpeed { get; init; } = 2.6f;
    public float ZombieWalkingSpeed { get; init; } = 0.6f;
    /// <summary>
    /// At the defaults a running zombie (2.2) is slower than a running pedestrian (2.6), so prey
    /// that keeps running draws away. Nothing checks the two against each other.
    /// </summary>
    public float ZombieRunningSpeed { get; init; } = 2.2f;
    /// <summary>
    /// The two idle times become X and Y of one Vector2 in PopulationTemplates, which is why their
    /// order matters.
    /// </summary>
    public float IdleAtGoalMinSeconds { get; init; } = 1f;
    public float IdleAtGoalMaxSeconds { get; init; } = 6f;
    public float GoalPositionRange { get; init; } = 40f;
    public float StoppingDistance { get; init; } = 0.6f;
    public float ZombieSearchRadius { get; init; } = 8f;
    /// <summary>
    /// Also part of the wait before a zombie's first search, on top of a random delay.
    /// </summary>
    public float ZombieSecondsBetweenSearches { get; init; } = 1.5f;
    /// <summary>
    /// Measured between the two characters' positions, not between their surfaces, and the limit
    /// itself is out of reach.
    /// </summary>
    public float ZombieAttackRange { get; init; } = 1.4f;
    public float ZombieAttackMinDamage { get; init; } = 12f;
    public float ZombieAttackMaxDamage { get; init; } = 20f;
    public float ZombieEyeHeight { get; init; } = 1.6f;
    public float ZombieIdleVocalizationMinSeconds { get; init; } = 4f;
    public float ZombieIdleVocalizationMaxSeconds { get; init; } = 12f;
    public float VocalizationTimeScalePitchFactor { get; init; } = 0.5f;
    public float VocalizationMinImpulse { get; init; } = 400f;
    public float VocalizationMaxImpulse { get; init; } = 4000f;
    public float VocalizationMinimumVolume { get; init; } = 0.1f;
    public float SilentDurationAfterVocalization { get; init; } = 1.5f;
    public bool KeepStreetsAlive { get; init; } = true;
    public float RelocateUnseenSeconds { get; init; } = 15f;
    /// <summary>
    /// Stands alone: Repaired orders the two spawn distances below but does not compare them with
    /// this one.
    /// </summary>
    public float RelocateMinCameraDistance { get; init; } = 150f;
    public float RelocateMinSpawnDistance { get; init; } = 40f;
    public float RelocateMaxSpawnDistance { get; init; } = 120f;
    public float SensingRangeMetres { get; init; } = 120f;
    public float AvoidanceRadiusMetres { get; init; } = 2.5f;
    public float FleeGunfireRadiusMetres { get; init; } = 30f;
    public float FleeExplosionRadiusMetres { get; init; } = 40f;
    public float FrightenedSeconds { get; init; } = 6f;
    public float FleeDistanceMetres { get; init; } = 25f;

    /// <summary>
    /// One shared instance, returned as it is when a file cannot be used. Sharing works because the
    /// properties are init-only.
    /// </summary>
    public static PopulationTuning Defaults { get; } = new();

    /// <summary>
    /// Built from the program's own folder, not the working directory, so the place the game is
    /// started from makes no difference.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "population.json");

    /// <summary>Reads the file; never throws.</summary>
    public static PopulationTuning Load(string path) =>
        ContentFile.Read(path, "Population tuning") is { } text ? Parse(text, path) : Defaults;

    /// <summary>Reads JSON text; <paramref name="source"/> names it in the log.</summary>
    public static PopulationTuning Parse(string text, string source)
    {
        // The JSON document is disposed when this method returns. Only numbers and a bool are
        // taken from it, so the finished record does not depend on it.
        using var document = ContentFile.Parse(text, "Population tuning", source);
        if (document is null)
        {
            return Defaults;
        }
        var reader = new TuningReader(document.RootElement, "Population tuning", source);
        var d = Defaults;
        // Each read gives the key, the fallback and then the lowest and highest accepted value. A
        // walking speed of 25 lies outside 0.1 to 10, so the pedestrian keeps 1.0; it is not cut
        // down to 10.
        var tuning = new PopulationTuning
        {
            Pedestrians = reader.Int(Key(nameof(Pedestrians)), d.Pedestrians, 0, 2000),
            Zombies = reader.Int(Key(nameof(Zombies)), d.Zombies, 0, 1000),
            PedestrianWalkingSpeed = reader.Float(Key(nameof(PedestrianWalkingSpeed)), d.PedestrianWalkingSpeed, 0.1f, 10f),
            PedestrianRunningSpeed = reader.Float(Key(nameof(PedestrianRunningSpeed)), d.PedestrianRunningSpeed, 0.1f, 10f),
            ZombieWalkingSpeed = reader.Float(Key(nameof(ZombieWalkingSpeed)), d.ZombieWalkingSpeed, 0.1f, 10f),
            ZombieRunningSpeed = reader.Float(Key(nameof(ZombieRunningSpeed)), d.ZombieRunningSpeed, 0.1f, 10f),
            IdleAtGoalMinSeconds = reader.Float(Key(nameof(IdleAtGoalMinSeconds)), d.IdleAtGoalMinSeconds, 0f, 600f),
            IdleAtGoalMaxSeconds = reader.Float(Key(nameof(IdleAtGoalMaxSeconds)), d.IdleAtGoalMaxSeconds, 0f, 600f),
            GoalPositionRange = reader.Float(Key(nameof(GoalPositionRange)), d.GoalPositionRange, 1f, 1000f),
            StoppingDistance = reader.Float(Key(nameof(StoppingDistance)), d.StoppingDistance, 0.05f, 10f),
            ZombieSearchRadius = reader.Float(Key(nameof(ZombieSearchRadius)), d.ZombieSearchRadius, 0.5f, 100f),
            ZombieSecondsBetweenSearches = reader.Float(Key(nameof(ZombieSecondsBetweenSearches)), d.ZombieSecondsBetweenSearches, 0.05f, 60f),
            ZombieAttackRange = reader.Float(Key(nameof(ZombieAttackRange)), d.ZombieAttackRange, 0.3f, 10f),
            ZombieAttackMinDamage = reader.Float(Key(nameof(ZombieAttackMinDamage)), d.ZombieAttackMinDamage, 0f, 1000f),
            ZombieAttackMaxDamage = reader.Float(Key(nameof(ZombieAttackMaxDamage)), d.ZombieAttackMaxDamage, 0f, 1000f),
            ZombieEyeHeight = reader.Float(Key(nameof(ZombieEyeHeight)), d.ZombieEyeHeight, 0.2f, 3f),
            ZombieIdleVocalizationMinSeconds = reader.Float(Key(nameof(ZombieIdleVocalizationMinSeconds)), d.ZombieIdleVocalizationMinSeconds, 0f, 600f),
            ZombieIdleVocalizationMaxSeconds = reader.Float(Key(nameof(ZombieIdleVocalizationMaxSeconds)), d.ZombieIdleVocalizationMaxSeconds, 0f, 600f),
            VocalizationTimeScalePitchFactor = reader.Float(Key(nameof(VocalizationTimeScalePitchFactor)), d.VocalizationTimeScalePitchFactor, 0f, 1f),
            VocalizationMinImpulse = reader.Float(Key(nameof(VocalizationMinImpulse)), d.VocalizationMinImpulse, 0f, 1e9f),
            VocalizationMaxImpulse = reader.Float(Key(nameof(VocalizationMaxImpulse)), d.VocalizationMaxImpulse, 0f, 1e9f),
            VocalizationMinimumVolume = reader.Float(Key(nameof(VocalizationMinimumVolume)), d.VocalizationMinimumVolume, 0f, 1f),
            SilentDurationAfterVocalization = reader.Float(Key(nameof(SilentDurationAfterVocalization)), d.SilentDurationAfterVocalization, 0f, 60f),
            KeepStreetsAlive = reader.Bool(Key(nameof(KeepStreetsAlive)), d.KeepStreetsAlive),
            RelocateUnseenSeconds = reader.Float(Key(nameof(RelocateUnseenSeconds)), d.RelocateUnseenSeconds, 0f, 3600f),
            RelocateMinCameraDistance = reader.Float(Key(nameof(RelocateMinCameraDistance)), d.RelocateMinCameraDistance, 0f, 5000f),
            RelocateMinSpawnDistance = reader.Float(Key(nameof(RelocateMinSpawnDistance)), d.RelocateMinSpawnDistance, 0f, 5000f),
            RelocateMaxSpawnDistance = reader.Float(Key(nameof(RelocateMaxSpawnDistance)), d.RelocateMaxSpawnDistance, 0f, 5000f),
            SensingRangeMetres = reader.Float(Key(nameof(SensingRangeMetres)), d.SensingRangeMetres, 10f, 5000f),
            AvoidanceRadiusMetres = reader.Float(Key(nameof(AvoidanceRadiusMetres)), d.AvoidanceRadiusMetres, 0f, 10f),
            FleeGunfireRadiusMetres = reader.Float(Key(nameof(FleeGunfireRadiusMetres)), d.FleeGunfireRadiusMetres, 0f, 500f),
            FleeExplosionRadiusMetres = reader.Float(Key(nameof(FleeExplosionRadiusMetres)), d.FleeExplosionRadiusMetres, 0f, 500f),
            FrightenedSeconds = reader.Float(Key(nameof(FrightenedSeconds)), d.FrightenedSeconds, 0f, 120f),
            FleeDistanceMetres = reader.Float(Key(nameof(FleeDistanceMetres)), d.FleeDistanceMetres, 1f, 500f),
        };
        // Pairs are compared last, because two values can each be within limits and still be
        // crossed, and because a missing end has by now been filled with its default.
        return tuning.Repaired(source);
    }

    /// <summary>Pairs that must run min to max: a crossed pair is logged and both ends take their defaults.</summary>
    private PopulationTuning Repaired(string source)
    {
        // Each repair makes a copy and stores it in t, so several crossed pairs can be mended in
        // one pass while the record this was called on stays unchanged.
        var t = this;
        var d = Defaults;
        // Logs as well as answers, so call it once per pair. Equal ends pass: 5 and 5 is a valid
        // range that leaves one value.
        bool Crossed(float min, float max, string what)
        {
            if (min <= max)
            {
                return false;
            }
            Log.Warning($"Population tuning '{source}': {what} runs from {min} down to {max}; using the built-in range.");
            return true;
        }
        if (Crossed(t.IdleAtGoalMinSeconds, t.IdleAtGoalMaxSeconds, "the idle time at a goal"))
        {
            // Both ends are replaced because one alone may not help. If the file gives only a
            // minimum of 8, it meets the default maximum of 6 and is crossed; the result is 1 to
            // 6, and the 8 is dropped.
            t = t with { IdleAtGoalMinSeconds = d.IdleAtGoalMinSeconds, IdleAtGoalMaxSeconds = d.IdleAtGoalMaxSeconds };
        }
        if (Crossed(t.ZombieAttackMinDamage, t.ZombieAttackMaxDamage, "the zombie's damage"))
        {
            // ZombieAi.OnAttackHit draws each blow's damage between these two ends.
            t = t with { ZombieAttackMinDamage = d.ZombieAttackMinDamage, ZombieAttackMaxDamage = d.ZombieAttackMaxDamage };
        }
        if (Crossed(t.ZombieIdleVocalizationMinSeconds, t.ZombieIdleVocalizationMaxSeconds, "the zombie's groan interval"))
        {
            t = t with { ZombieIdleVocalizationMinSeconds = d.ZombieIdleVocalizationMinSeconds, ZombieIdleVocalizationMaxSeconds = d.ZombieIdleVocalizationMaxSeconds };
        }
        // A file that sets only the minimum, to 5000, is caught here too, since it exceeds the
        // default maximum of 4000.
        if (Crossed(t.VocalizationMinImpulse, t.VocalizationMaxImpulse, "the cry impulse"))
        {
            t = t with { VocalizationMinImpulse = d.VocalizationMinImpulse, VocalizationMaxImpulse = d.VocalizationMaxImpulse };
        }
        if (Crossed(t.RelocateMinSpawnDistance, t.RelocateMaxSpawnDistance, "the relocation distance"))
        {
            // A minimum of 200 with no maximum given is crossed against 120, and the pair returns
            // to 40 and 120.
            t = t with { RelocateMinSpawnDistance = d.RelocateMinSpawnDistance, RelocateMaxSpawnDistance = d.RelocateMaxSpawnDistance };
        }
        // With no pair crossed this is the very record the method was called on, not a copy.
        return t;
    }

    /// <summary>
    /// Lowers the first letter only: PedestrianWalkingSpeed is read from "pedestrianWalkingSpeed".
    /// Renaming a property thus renames its key in the file. The invariant form matters for names
    /// starting with I, which some cultures would lower to a different letter. The name must not be
    /// empty.
    /// </summary>
    private static string Key(string property) => char.ToLowerInvariant(property[0]) + property[1..];
}
