/*
 * Holds the player's numbers and actions, with one table supplying each number's name, default and
 * range. Load reads the text and passes it to Parse, which starts from the defaults, overwrites
 * them with the valid numbers and has ReadActions check the action list. Game code then reads
 * numbers through the indexer and gets fresh runtime actions from BuildActions. ToJson walks the
 * same table to write the layout that Parse reads, so the two must change together.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

/// <summary>
/// The player's tuning, read from <c>content/player.json</c>: movement, camera, melee, weapon and grenade values and the
/// action list. A value that is missing, not a number or out of its range is logged with its place and keeps its
/// built-in default; a broken or missing file gives <see cref="Default"/>, which equals the shipped file.
/// </summary>
public sealed record PlayerTuning
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "player.json");

    /// <summary>Every number by its name in the file ("movement.jumpPower"), with its allowed range.</summary>
    public IReadOnlyDictionary<string, float> Values { get; init; } = DefaultValues();

    /// <summary>
    /// The record's generated equality compares this list and Values by reference; SameAs compares
    /// their contents.
    /// </summary>
    public IReadOnlyList<ActionEntry> Actions { get; init; } = DefaultActions();

    /// <summary>One authored action (see <see cref="PlayerMovementController.Action"/>).</summary>
    public sealed record ActionEntry(string Name, string Input, float Duration, float MinFrequency, string State, int Layer,
        float TransitionDuration, float FixedTime, IReadOnlyList<int> RequiredPropTypes, float BoostImmunity, float BoostImpulse,
        bool UseAimIK, bool UseLimbIK);

    /// <summary>
    /// Each name is a section and a key joined by a dot, and both bounds are allowed values:
    /// movement.jumpPower accepts 0 and 40 but not 40.5. A new row is enough for the defaults,
    /// Parse and ToJson to include it. Its default should lie within its own range, since defaults
    /// are not checked and ToJson's output would otherwise be refused on reading.
    /// </summary>
    private static readonly (string Name, float Value, float Min, float Max)[] Table =
    [
        ("movement.airborneThreshold", 0.6f, 0.05f, 3f),
        ("movement.jumpPower", 5f, 0f, 40f),
        ("movement.jumpRepeatDelayTime", 0.25f, 0f, 5f),
        ("movement.airSpeed", 5f, 0f, 30f),
        ("movement.airControl", 2f, 0f, 20f),
        ("movement.turnSpeed", 5f, 0f, 50f),
        ("movement.groundStickyEffect", 4f, 0f, 50f),
        ("movement.maxVerticalVelocityOnGround", 3f, 0f, 50f),
        ("movement.joystickMinimumWalkFactor", 0.4f, 0f, 1f),
        ("movement.joystickRunThreshold", 0.7f, 0f, 1f),
        ("movement.throwDuration", 1f, 0f, 10f),
        ("movement.normalFov", 60f, 10f, 120f),
        ("movement.firingFov", 52f, 10f, 120f),
        ("movement.fovSmoothDampTime", 0.25f, 0f, 5f),
        ("melee.punchDamage", 4f, 0f, 1000f),
        ("melee.punchForce", 10f, 0f, 1000f),
        ("melee.punchUnpin", 0.6f, 0f, 1f),
        ("melee.punchRelativeVelocityMultiplier", 1f, 0f, 100f),
        ("camera.thirdPersonDistance", 5f, 0.5f, 30f),
        ("camera.thirdPersonMinDistance", 2.5f, 0.5f, 30f),
        ("camera.thirdPersonMaxDistance", 8f, 0.5f, 30f),
        ("camera.thirdPersonOffsetY", 1.6f, -5f, 5f),
        ("camera.thirdPersonOffsetX", 0.45f, -5f, 5f),
        ("camera.blockingRadius", 0.3f, 0.01f, 3f),
        ("camera.followSpeed", 12f, 0f, 100f),
        ("camera.firstPersonHeight", 1.62f, 0f, 3f),
        ("bat.actionMassMlp", 6f, 0f, 100f),
        ("bat.actionColliderRadiusMlp", 2f, 0f, 20f),
        ("bat.swingDamage", 25f, 0f, 1000f),
        ("bat.swingUnpin", 0.8f, 0f, 1f),
        ("bat.swingForce", 25f, 0f, 1000f),
        ("gun.fireInterval", 0.11f, 0.01f, 5f),
        ("gun.delayBeforeStartingFiring", 0.15f, 0f, 5f),
        ("gun.bulletDamage", 14f, 0f, 1000f),
        ("gun.bulletImpactForce", 30f, 0f, 1000f),
        ("gun.bulletImpactUnpin", 0.5f, 0f, 1f),
        ("gun.bulletImpactForceForNormalRigidbodies", 8f, 0f, 1000f),
        ("gun.recoilForce", 0.6f, 0f, 100f),
        ("grenade.explosionDelay", 2.5f, 0f, 30f),
        ("grenade.grenadeDamage", 45f, 0f, 1000f),
        ("grenade.explosionForce", 60f, 0f, 10000f),
        ("grenade.explosionImpactUnpin", 1f, 0f, 1f),
        ("grenade.explosionRadius", 6f, 0.1f, 50f),
        ("grenade.explosionForceMultiplier", 4f, 0f, 100f),
        ("grenade.massThreshold", 50f, 0f, 100000f),
        ("grenade.grenadeThrowForce", 5f, 0f, 1000f),
    ];

    /// <summary>The built-in tuning (declared after the table it reads).</summary>
    public static PlayerTuning Default { get; } = new();

    /// <summary>
    /// Names are matched with exact case, and an unknown one throws instead of passing for zero:
    /// "movement.jumppower" fails where "movement.jumpPower" gives 5 by default.
    /// </summary>
    public float this[string name] => Values.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException(name);

    /// <summary>
    /// Builds a new dictionary on each call, so Parse can overwrite its copy without changing
    /// Default.
    /// </summary>
    private static Dictionary<string, float> DefaultValues() => Table.ToDictionary(t => t.Name, t => t.Value, StringComparer.Ordinal);

    /// <summary>
    /// The arguments follow ActionEntry's order. Punch has duration 0, minimum frequency 0.45,
    /// state "Punch" on layer 1, transition 0.08, fixed time 0, prop types [-1], immunity 0.9,
    /// impulse 1 and both IK flags off. BuildActions adds a booster only for immunity above 0 or
    /// impulse above 1, so Punch gets one and Fire, with 0 and 1, gets none.
    /// </summary>
    private static List<ActionEntry> DefaultActions() =>
    [
        new("Punch", "Fire1", 0f, 0.45f, "Punch", 1, 0.08f, 0f, [-1], 0.9f, 1f, false, false),
        new("Kick", "Fire2", 0f, 0.8f, "Kick", 0, 0.1f, 0f, [-1], 0.9f, 1.2f, false, false),
        new("BatSwing", "Fire1", 0.6f, 0.7f, "BatSwing", 1, 0.08f, 0f, [1], 1f, 2f, false, false),
        new("Fire", "Fire1", 0f, 0f, "GunFire", 1, 0.1f, 0f, [2], 0f, 1f, true, false),
        new("Throw", "Fire1", 0f, 1.1f, "GrenadeThrow", 1, 0.1f, 0f, [3], 0.5f, 1f, false, false),
    ];

    /// <summary>
    /// A null text from the reader gives Default; otherwise the path also serves as the source
    /// named in Parse's warnings.
    /// </summary>
    public static PlayerTuning Load(string path) =>
        ContentFile.Read(path, "Player tuning", ContentFile.BuiltInValues, Log.Error) is { } text ? Parse(text, path) : Default;

    /// <summary>
    /// A null document gives the shared Default. Otherwise a new instance is returned, in which a
    /// bad number costs only that number.
    /// </summary>
    public static PlayerTuning Parse(string json, string source)
    {
        // The document is disposed when the method returns, so everything kept must be copied out
        // as floats, strings and lists; no JsonElement may end up in the result.
        using var document = ContentFile.Parse(json, "Player tuning", source, ContentFile.BuiltInValues, Log.Error);
        if (document is null)
        {
            return Default;
        }
        var root = document.RootElement;
        // Starting from the defaults means that each continue below leaves the built-in value in
        // place.
        var values = DefaultValues();
        foreach (var (name, _, min, max) in Table)
        {
            // For "movement.jumpPower" the dot is at 8, giving the section "movement" and the key
            // "jumpPower".
            var dot = name.IndexOf('.');
            // The section's kind is checked before its key is looked up, because TryGetProperty
            // throws on anything but an object.
            if (!root.TryGetProperty(name[..dot], out var section) || section.ValueKind != JsonValueKind.Object
                || !section.TryGetProperty(name[(dot + 1)..], out var element))
            {
                Log.Warning($"Player tuning {source}: {name} is missing; keeping {values[name]}.");
                continue;
            }
            // The kind comes first because TryGetSingle throws on a non-number, such as the string
            // "5". Both bounds pass: for movement.joystickRunThreshold 1 is taken, while 1.01 is
            // refused and 0.7 stays.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var value) || !float.IsFinite(value)
                || value < min || value > max)
            {
                Log.Warning($"Player tuning {source}: {name} must be a number from {min} to {max}; keeping {values[name]}.");
                continue;
            }
            values[name] = value;
        }
        // The built-in actions stand in only when the list is missing or is not an array. An empty
        // array, or one whose entries are all skipped, yields no actions.
        var actions = root.TryGetProperty("actions", out var list) && list.ValueKind == JsonValueKind.Array
            ? ReadActions(list, source)
            : Warn($"Player tuning {source}: no \"actions\" list; using the built-in actions.", DefaultActions());
        return new PlayerTuning { Values = values, Actions = actions };
    }

    /// <summary>
    /// Logs and hands back the fallback, so that the conditional expression in Parse can warn
    /// within one of its branches.
    /// </summary>
    private static List<ActionEntry> Warn(string message, List<ActionEntry> fallback)
    {
        Log.Warning(message);
        return fallback;
    }

    /// <summary>
    /// Keeps the file's order. Unlike a number, which falls back to its default, a faulty action is
    /// dropped whole.
    /// </summary>
    private static List<ActionEntry> ReadActions(JsonElement list, string source)
    {
        var actions = new List<ActionEntry>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index advances before anything can skip the entry, so it is the position in the
            // file: after a skipped actions[0] the next is still reported as actions[1].
            var place = $"Player tuning {source}: actions[{index++}]";
            try
            {
                // A JSON null comes back as a null string; turning it into an empty one lets the
                // length test below refuse it with the clearer warning.
                var name = item.GetProperty("name").GetString() ?? string.Empty;
                var input = item.GetProperty("input").GetString() ?? string.Empty;
                var state = item.GetProperty("state").GetString() ?? string.Empty;
                // The input is compared with exact case, so "fire1" is refused.
                if (name.Length == 0 || state.Length == 0 || input is not ("Fire1" or "Fire2"))
                {
                    Log.Warning($"{place} needs a name, a state and an input of Fire1 or Fire2; skipped.");
                    continue;
                }
                var layer = item.GetProperty("layer").GetInt32();
                var duration = item.GetProperty("duration").GetSingle();
                var minFrequency = item.GetProperty("minFrequency").GetSingle();
                var transition = item.GetProperty("transitionDuration").GetSingle();
                var fixedTime = item.GetProperty("fixedTime").GetSingle();
                // ToList runs the conversion here, inside the try, so a mistyped element skips
                // this entry instead of throwing later.
                var required = item.GetProperty("requiredPropTypes").EnumerateArray().Select(e => e.GetInt32()).ToList();
                var immunity = item.GetProperty("boostImmunity").GetSingle();
                var impulse = item.GetProperty("boostImpulse").GetSingle();
                // The negated comparisons also refuse NaN, which a plain "less than 0" test would
                // let through. Immunity may be 0 or 1 exactly, prop types run from -1 to 3, an
                // empty prop type list passes, and fixedTime may be negative as long as it is
                // finite.
                if (layer < 0 || !(duration >= 0f) || !(minFrequency >= 0f) || !(transition >= 0f) || !float.IsFinite(fixedTime)
                    || !(immunity is >= 0f and <= 1f) || !(impulse >= 0f) || required.Any(r => r < -1 || r > 3))
                {
                    Log.Warning($"{place} ('{name}') has a value out of range; skipped.");
                    continue;
                }
                // The two flags are read before Add is called, so a missing one throws and no
                // half-read action reaches the list.
                actions.Add(new ActionEntry(name, input, duration, minFrequency, state, layer, transition, fixedTime, required, immunity,
                    impulse, item.GetProperty("useAimIK").GetBoolean(), item.GetProperty("useLimbIK").GetBoolean()));
            }
            catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // A missing property gives KeyNotFoundException, a wrong JSON kind
                // InvalidOperationException, and a number that does not fit, such as 1.5 for
                // layer, FormatException. Each ends only this entry, and the loop goes on.
                Log.Warning($"{place} is incomplete or mistyped ({exception.Message}); skipped.");
            }
        }
        return actions;
    }

    /// <summary>The runtime actions (aim targets are wired by the template).</summary>
    public List<PlayerMovementController.Action> BuildActions() => Actions.Select(a => new PlayerMovementController.Action
    {
        name = a.Name,
        input = a.Input,
        duration = a.Duration,
        minFrequency = a.MinFrequency,
        anim = new PlayerMovementController.Anim(a.State, a.Layer, a.TransitionDuration, a.FixedTime),
        requiredPropTypes = [.. a.RequiredPropTypes],
        boosters = a.BoostImmunity > 0f || a.BoostImpulse > 1f ? [new PlayerActionBooster(a.BoostImmunity, a.BoostImpulse)] : [],
        useAimIK = a.UseAimIK,
        useLimbIK = a.UseLimbIK,
    }).ToList();

    /// <summary>The tuning as the shipped file spells it (the test that keeps the two equal writes it too).</summary>
    public string ToJson()
    {
        // Regroups the flat names by section: "gun.fireInterval" and "gun.recoilForce" both land
        // in the "gun" dictionary, created when its first name comes up.
        var sections = new Dictionary<string, Dictionary<string, float>>(StringComparer.Ordinal);
        foreach (var (name, _, _, _) in Table)
        {
            var dot = name.IndexOf('.');
            if (!sections.TryGetValue(name[..dot], out var section))
            {
                section = new Dictionary<string, float>(StringComparer.Ordinal);
                sections[name[..dot]] = section;
            }
            // Throws if Values lacks a name from the table, so an instance built with its own
            // Values must hold them all. Names outside the table are not written.
            section[name[(dot + 1)..]] = Values[name];
        }
        // The values are typed as object because number sections and the action list sit side by
        // side at the top level.
        var document = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, section) in sections)
        {
            document[key] = section;
        }
        // These keys must match the names ReadActions asks for, or the written actions would be
        // skipped when read back. The key "actions" shares the top level with the sections, so no
        // table section may use it.
        document["actions"] = Actions.Select(a => new Dictionary<string, object>
        {
            ["name"] = a.Name,
            ["input"] = a.Input,
            ["duration"] = a.Duration,
            ["minFrequency"] = a.MinFrequency,
            ["state"] = a.State,
            ["layer"] = a.Layer,
            ["transitionDuration"] = a.TransitionDuration,
            ["fixedTime"] = a.FixedTime,
            ["requiredPropTypes"] = a.RequiredPropTypes,
            ["boostImmunity"] = a.BoostImmunity,
            ["boostImpulse"] = a.BoostImpulse,
            ["useAimIK"] = a.UseAimIK,
            ["useLimbIK"] = a.UseLimbIK,
        }).ToList();
        // The serializer ends at the closing brace, so the final line break is added by hand.
        return JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>True when both hold the same values and actions.</summary>
    public bool SameAs(PlayerTuning other) =>
        Values.Count == other.Values.Count && Values.All(kv => other.Values.TryGetValue(kv.Key, out var v) && v == kv.Value)
        && Actions.Count == other.Actions.Count && Actions.Zip(other.Actions).All(p => p.First with { RequiredPropTypes = [] } == p.Second with { RequiredPropTypes = [] }
            && p.First.RequiredPropTypes.SequenceEqual(p.Second.RequiredPropTypes));
}
