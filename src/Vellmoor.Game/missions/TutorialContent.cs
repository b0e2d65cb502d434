/*
 * Loads the tutorial texts and timings into an immutable record, with fallbacks at several depths.
 * Load passes the file's text to Parse, which looks up two sections and reads numbers through a
 * TuningReader and step lists through ReadIntroduction and ReadMiniTutorials. A fault costs as
 * little as possible: the whole file, one section, one list, one step or a single field falls back
 * while the rest is kept. The Try helpers report failure by returning false and leave logging to
 * their callers, which know the step concerned. The static default lists must be initialised
 * before Defaults, which copies them.
 */
using System.Numerics;
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Tweening;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.World.City;
using Filter = Vellmoor.Game.Missions.MiniTutorialSetup.PlatformFilter;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The first-time introduction and the mini tutorials, read from <c>content/tutorial.json</c>: the introduction's
/// lines with their shots and scene messages, its typing speed, camera move and skip hold, and the row of hints with
/// their actions and filters. A bad step is logged and skipped, a bad value keeps its built-in one, and a missing or
/// unreadable file gives <see cref="Defaults"/>, which equal the shipped file.
/// </summary>
public sealed record TutorialContent
{
    public const string Label = "Tutorial content";

    /// <summary>
    /// Built from the program's own folder, so the working directory it is started from does not
    /// matter.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "tutorial.json");

    /// <summary>Letters per real second of the introduction's dialogue.</summary>
    public float IntroductionCharactersPerSecond { get; init; } = 24f;

    /// <summary>Real seconds the introduction's camera takes from one shot to the next.</summary>
    public float CameraTweenSeconds { get; init; } = 1.6f;

    public Ease CameraEase { get; init; } = Ease.InOutSine;

    /// <summary>Real seconds the skip key must be held to skip the introduction.</summary>
    public float SkipHoldSeconds { get; init; } = 1f;

    /// <summary>
    /// Not empty when it comes from Parse: a list without a usable step is replaced by the built-in
    /// one.
    /// </summary>
    public IReadOnlyList<FtueStepData> Introduction { get; init; } = DefaultIntroduction;

    /// <summary>Letters per real second of the mini tutorials' hints.</summary>
    public float MiniTutorialCharactersPerSecond { get; init; } = 30f;

    /// <summary>
    /// May be empty, unlike the introduction; readers of this list have to cope with no hints at
    /// all.
    /// </summary>
    public IReadOnlyList<MiniTutorialStepData> MiniTutorials { get; init; } = DefaultMiniTutorials;

    /// <summary>
    /// Each step gives line, shot, message on entering and message on leaving. Spawns and despawns
    /// pair up across steps: counting from 0, the citizen arrives on entering step 1 and goes on
    /// leaving step 5, the zombie arrives on entering 2 and goes on leaving 4. Moving or removing a
    /// step must keep these pairs, and ExitFtue must stay on the last one.
    /// </summary>
    public static readonly IReadOnlyList<FtueStepData> DefaultIntroduction =
    [
        new("欢迎来到维尔摩尔！这座城市从来不睡觉。",
            new TutorialShot(CityLandmarks.FtueCitizenSpawn, new Vector3(22f, 16f, -24f), CityLandmarks.FtueCitizenSpawn, new Vector3(0f, 1f, 0f)),
            FtueMessage.None, FtueMessage.None),
        new("街上的市民各忙各的：上班、遛弯、赶地铁。",
            new TutorialShot(CityLandmarks.FtueCameraPoint), FtueMessage.SpawnCitizen, FtueMessage.None),
        new("可最近，城里多了些不速之客……",
            new TutorialShot(CityLandmarks.FtueZombieSpawn, new Vector3(4f, 2f, -4.8f), CityLandmarks.FtueZombieSpawn, new Vector3(0f, 1.1f, 0f)),
            FtueMessage.SpawnZombie, FtueMessage.None),
        new("僵尸！它们见人就扑，被咬多了可是会没命的。",
            new TutorialShot(CityLandmarks.FtueCameraPoint), FtueMessage.None, FtueMessage.None),
        new("别怕，你的拳头和腿脚够硬，照样能把它们打趴下！",
            new TutorialShot(CityLandmarks.MainMenuCamera), FtueMessage.None, FtueMessage.DespawnZombie),
        new("广场上的任务大叔总有活儿派给你，做完还有赏钱。",
            new TutorialShot(CityLandmarks.MissionNPC, new Vector3(-3.5f, 2.2f, -3.5f), CityLandmarks.MissionNPC, new Vector3(0f, 1.6f, 0f)),
            FtueMessage.None, FtueMessage.DespawnCitizen),
        new("攒够了钱，就去商店买装备；街上的车，走到车门旁就能开走。",
            new TutorialShot(CityLandmarks.ShopSign, new Vector3(-13f, -1.6f, 3f), CityLandmarks.ShopSign, new Vector3(0f, -1.8f, 0f)),
            FtueMessage.None, FtueMessage.None),
        new("准备好了吗？去闯荡维尔摩尔吧！",
            new TutorialShot(CityLandmarks.MainMenuCamera), FtueMessage.None, FtueMessage.ExitFtue),
    ];

    /// <summary>
    /// Each action has a desktop and a mobile row, told apart by the filter, so a new action needs
    /// both. The third value names the control to point at; it is empty for the desktop rows and
    /// for driving, whose mobile text speaks of several buttons.
    /// </summary>
    public static readonly IReadOnlyList<MiniTutorialStepData> DefaultMiniTutorials =
    [
        new("按 W / A / S / D 走动", MiniTutorialType.Walk, "", Filter.DesktopOnly, StateNames.OnFootUiState),
        new("拖动摇杆走动", MiniTutorialType.Walk, "Joystick", Filter.MobileOnly, StateNames.OnFootUiState),
        new("按空格键跳起来", MiniTutorialType.Jump, "", Filter.DesktopOnly, StateNames.OnFootUiState),
        new("点「跳」跳起来", MiniTutorialType.Jump, "JumpButton", Filter.MobileOnly, StateNames.OnFootUiState),
        new("按鼠标左键出拳", MiniTutorialType.Punch, "", Filter.DesktopOnly, StateNames.OnFootUiState),
        new("点「拳」出拳", MiniTutorialType.Punch, "PunchButton", Filter.MobileOnly, StateNames.OnFootUiState),
        new("按鼠标右键踢一脚", MiniTutorialType.Kick, "", Filter.DesktopOnly, StateNames.OnFootUiState),
        new("点「踢」踢一脚", MiniTutorialType.Kick, "KickButton", Filter.MobileOnly, StateNames.OnFootUiState),
        new("W 加速，S 刹车，A / D 转弯", MiniTutorialType.Drive, "", Filter.DesktopOnly, StateNames.InCarUiState),
        new("按住「油门」加速，「刹车」减速，「左」「右」转弯", MiniTutorialType.Drive, "", Filter.MobileOnly, StateNames.InCarUiState),
    ];

    /// <summary>
    /// Has to stay below the two default lists: static initialisers run in textual order, and this
    /// instance copies the lists while it is built. Placed above them, it would hold null for both.
    /// </summary>
    public static TutorialContent Defaults { get; } = new();

    /// <summary>Reads the file; never throws.</summary>
    public static TutorialContent Load(string path) =>
        ContentFile.Read(path, Label, "using the built-in tutorial") is { } text ? Parse(text, path) : Defaults;

    /// <summary>Reads JSON text; <paramref name="source"/> names it in the log.</summary>
    public static TutorialContent Parse(string text, string source)
    {
        // Disposed on return, after which its elements can no longer be read; the readers below
        // therefore copy out strings and numbers and keep no JsonElement.
        using var document = ContentFile.Parse(text, Label, source, "using the built-in tutorial");
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var d = Defaults;
        var introduction = Section(root, "introduction", source);
        var mini = Section(root, "miniTutorials", source);
        // For a missing section the reader wraps an empty element, which is harmless only because
        // the null tests below keep it from being used.
        var intro = new TuningReader(introduction ?? default, Label, source);
        var hints = new TuningReader(mini ?? default, Label, source);
        // A missing section takes its built-in values as a whole; in a present one each value is
        // read alone, so one bad entry leaves the others as the file has them. The bounds let the
        // camera move take 0 seconds, while the skip hold starts at 0.1 and the typing speeds at
        // 1.
        return new TutorialContent
        {
            IntroductionCharactersPerSecond = introduction is null ? d.IntroductionCharactersPerSecond
                : intro.Float("charactersPerSecond", d.IntroductionCharactersPerSecond, 1f, 1000f),
            CameraTweenSeconds = introduction is null ? d.CameraTweenSeconds : intro.Float("cameraTweenSeconds", d.CameraTweenSeconds, 0f, 30f),
            CameraEase = introduction is null ? d.CameraEase : ReadEase(introduction.Value, source, d.CameraEase),
            SkipHoldSeconds = introduction is null ? d.SkipHoldSeconds : intro.Float("skipHoldSeconds", d.SkipHoldSeconds, 0.1f, 10f),
            Introduction = introduction is null ? d.Introduction : ReadIntroduction(introduction.Value, source),
            MiniTutorialCharactersPerSecond = mini is null ? d.MiniTutorialCharactersPerSecond
                : hints.Float("charactersPerSecond", d.MiniTutorialCharactersPerSecond, 1f, 1000f),
            MiniTutorials = mini is null ? d.MiniTutorials : ReadMiniTutorials(mini.Value, source),
        };
    }

    /// <summary>
    /// Null tells Parse to use the built-in values of that section. A section written as null or as
    /// a list counts as wrong and is logged, just as an absent one is.
    /// </summary>
    private static JsonElement? Section(JsonElement root, string name, string source)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            Log.Warning($"{Label} '{source}' has no \"{name}\"; using the built-in one.");
            return null;
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{Label} '{source}': \"{name}\" is not an object; using the built-in one.");
            return null;
        }
        return section;
    }

    /// <summary>
    /// An absent name falls back silently, since leaving it out is allowed; a present but unusable
    /// one is logged first.
    /// </summary>
    private static Ease ReadEase(JsonElement section, string source, Ease fallback)
    {
        if (!section.TryGetProperty("cameraEase", out var value))
        {
            return fallback;
        }
        // TryParse also accepts numbers as text, so "3" would pass even IsDefined if an easing had
        // that value; the digit test refuses it. Case matters: "InOutSine" is read and "inoutsine"
        // is not. Indexing the first character is possible because TryParse has already failed on
        // empty text.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<Ease>(value.GetString(), ignoreCase: false, out var ease)
            && Enum.IsDefined(ease) && !char.IsDigit(value.GetString()![0]))
        {
            return ease;
        }
        Log.Warning($"{Label} '{source}': \"cameraEase\" = {value.GetRawText()} is not an easing name; using {fallback}.");
        return fallback;
    }

    private static IReadOnlyList<FtueStepData> ReadIntroduction(JsonElement section, string source)
    {
        if (!section.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"{Label} '{source}': the introduction has no \"steps\" list; using the built-in introduction.");
            return DefaultIntroduction;
        }
        var steps = new List<FtueStepData>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // A null result was already logged by the step reader, so it is just left out here.
            if (ReadIntroductionStep(item, source, index) is { } step)
            {
                steps.Add(step);
            }
            // Counts skipped items too, so the number in the log is the item's zero-based place in
            // the file: if item 1 is bad, the next is still reported as 2.
            index++;
        }
        // Reached for an empty list as well as for one whose items were all refused.
        if (steps.Count == 0)
        {
            Log.Warning($"{Label} '{source}': the introduction has no usable step; using the built-in introduction.");
            return DefaultIntroduction;
        }
        // Looks at the last step kept, not the last one written: if the file's final item was
        // skipped, the one before it is tested. The list is returned either way.
        if (steps[^1].ExitMessage != FtueMessage.ExitFtue)
        {
            // Without it the introduction would end with nobody starting play; the presenter ends it anyway.
            Log.Warning($"{Label} '{source}': the last introduction step does not exit with ExitFtue; the introduction posts it when it ends.");
        }
        return steps;
    }

    /// <summary>
    /// Only an item that is not an object is dropped. A bad field costs just itself, so an empty
    /// object still makes a step, with no line, no shot and no messages.
    /// </summary>
    private static FtueStepData? ReadIntroductionStep(JsonElement item, string source, int index)
    {
        var where = $"{Label} '{source}': introduction step {index}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{where} ({item.GetRawText()}) is not an object; skipped.");
            return null;
        }
        // Empty text stands for keeping the previous line, which is what an absent, null or
        // unusable dialogue leads to; only the unusable one is logged.
        var dialogue = string.Empty;
        if (item.TryGetProperty("dialogue", out var line))
        {
            if (line.ValueKind == JsonValueKind.String)
            {
                dialogue = line.GetString()!;
            }
            else if (line.ValueKind != JsonValueKind.Null)
            {
                Log.Warning($"{where}: \"dialogue\" = {line.GetRawText()} is not text; the step keeps the last line.");
            }
        }
        TutorialShot? shot = null;
        // An explicit null passes without a warning and leaves shot null, the same as an absent
        // camera. On failure TryShot leaves it null too, so the step goes on without a shot.
        if (item.TryGetProperty("camera", out var camera) && !TryShot(camera, out shot))
        {
            Log.Warning($"{where}: \"camera\" = {camera.GetRawText()} is not a landmark name or an object with "
                + "\"from\", \"offset\" [x, y, z], \"lookAt\" and an optional \"lookOffset\"; the camera stays.");
        }
        return new FtueStepData(dialogue, shot, Message(item, "enterMessage", where), Message(item, "exitMessage", where));
    }

    /// <summary>
    /// Absent and null mean no message and are not logged. Other values must be the exact name of a
    /// defined member; text starting with a digit is refused, because TryParse would take it as a
    /// number.
    /// </summary>
    private static FtueMessage Message(JsonElement item, string name, string where)
    {
        if (!item.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return FtueMessage.None;
        }
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<FtueMessage>(value.GetString(), ignoreCase: false, out var message)
            && Enum.IsDefined(message) && !char.IsDigit(value.GetString()![0]))
        {
            return message;
        }
        Log.Warning($"{where}: \"{name}\" = {value.GetRawText()} is not one of {string.Join(", ", Enum.GetNames<FtueMessage>())}; none is posted.");
        return FtueMessage.None;
    }

    /// <summary>
    /// True with a null shot means that none was asked for; false means that the value is malformed
    /// and the caller should warn.
    /// </summary>
    private static bool TryShot(JsonElement value, out TutorialShot? shot)
    {
        shot = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            // A bare name gives a shot without an offset, which is the landmark's own pose. Names
            // are only tested for being non-blank here, not looked up.
            case JsonValueKind.String when !string.IsNullOrWhiteSpace(value.GetString()):
                shot = new TutorialShot(value.GetString()!);
                return true;
            case JsonValueKind.Object:
                // All three parts are required together. A blank name or a malformed offset
                // refuses the whole shot, so a half-read one is never returned.
                if (!value.TryGetProperty("from", out var from) || from.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(from.GetString())
                    || !value.TryGetProperty("offset", out var offsetValue) || !TryVector(offsetValue, out var offset)
                    || !value.TryGetProperty("lookAt", out var lookAt) || lookAt.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(lookAt.GetString()))
                {
                    return false;
                }
                var lookOffset = Vector3.Zero;
                // Absent leaves the zero set above, so the camera looks straight at the landmark.
                // If present it must be a valid vector; even an explicit null refuses the shot.
                if (value.TryGetProperty("lookOffset", out var lookOffsetValue) && !TryVector(lookOffsetValue, out lookOffset))
                {
                    return false;
                }
                shot = new TutorialShot(from.GetString()!, offset, lookAt.GetString(), lookOffset);
                return true;
            default:
                return false;
        }
    }

    private static bool TryVector(JsonElement value, out Vector3 vector)
    {
        vector = default;
        // The exact length is tested before the loop, which keeps the index within the three slots
        // of the stack buffer.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            return false;
        }
        Span<float> parts = stackalloc float[3];
        var i = 0;
        foreach (var part in value.EnumerateArray())
        {
            // One bad part refuses the vector. The limit of 2000 is inclusive on either side: [0,
            // 2000, -5] passes and [0, 2000.5, -5] does not. A huge number such as 1e99 can read
            // as infinity, which the finite test refuses.
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetSingle(out var f) || !float.IsFinite(f) || MathF.Abs(f) > 2000f)
            {
                return false;
            }
            parts[i++] = f;
        }
        vector = new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>
    /// Only a missing or non-array list brings back the built-in hints. If every item is refused
    /// the result is an empty row, not the defaults.
    /// </summary>
    private static IReadOnlyList<MiniTutorialStepData> ReadMiniTutorials(JsonElement section, string source)
    {
        if (!section.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"{Label} '{source}': the mini tutorials have no \"steps\" list; using the built-in ones.");
            return DefaultMiniTutorials;
        }
        var steps = new List<MiniTutorialStepData>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The step reader gives no reason for a refusal, so the one message below lists all
            // the requirements and quotes the item.
            if (ReadMiniTutorialStep(item) is { } step)
            {
                steps.Add(step);
            }
            else
            {
                Log.Warning($"{Label} '{source}': mini tutorial {index} ({item.GetRawText()}) needs a \"text\", a \"type\" "
                    + $"({string.Join(", ", Enum.GetNames<MiniTutorialType>())}), a \"platform\" ({string.Join(", ", Enum.GetNames<Filter>())}), "
                    + "a \"uiState\" that names a UI state or is empty, and a \"pointAt\" that is text or absent; skipped.");
            }
            index++;
        }
        // An empty row is allowed: a game without hints.
        return steps;
    }

    /// <summary>
    /// Stricter than the introduction's steps: a single bad field drops the hint, since one with
    /// the wrong platform or state could appear where it makes no sense.
    /// </summary>
    private static MiniTutorialStepData? ReadMiniTutorialStep(JsonElement item)
    {
        // The state must be empty or appear in UiStateOrder, so a misspelt name is caught at
        // loading. The control to point at is not looked up here; any text passes.
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(text.GetString())
            || !TryName<MiniTutorialType>(item, "type", out var type)
            || !TryName<Filter>(item, "platform", out var platform)
            || !TryText(item, "uiState", out var uiState) || (uiState.Length > 0 && !StateNames.UiStateOrder.Contains(uiState))
            || !TryText(item, "pointAt", out var pointAt))
        {
            return null;
        }
        // The target and the state are both strings, so swapping them would still compile; the
        // order here is text, type, target, platform, state.
        return new MiniTutorialStepData(text.GetString()!, type, pointAt, platform, uiState);
    }

    /// <summary>
    /// Accepts exact member names only: "Walk" is read, while "walk", "1" and "-1" are refused. The
    /// value is meaningful only when the result is true.
    /// </summary>
    private static bool TryName<T>(JsonElement item, string name, out T value) where T : struct, Enum
    {
        value = default;
        // The emptiness test must come before the first character is read, or empty text would
        // throw.
        return item.TryGetProperty(name, out var raw) && raw.ValueKind == JsonValueKind.String
            && !string.IsNullOrEmpty(raw.GetString()) && !char.IsDigit(raw.GetString()![0]) && raw.GetString()![0] != '-'
            && Enum.TryParse(raw.GetString(), ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    /// <summary>Absent or null reads as empty; anything but text is refused.</summary>
    private static bool TryText(JsonElement item, string name, out string value)
    {
        value = string.Empty;
        if (!item.TryGetProperty(name, out var raw) || raw.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (raw.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        // Trimmed, so " Joystick " becomes "Joystick", and text made only of spaces counts as
        // empty, the same as leaving it out.
        value = raw.GetString()!.Trim();
        return true;
    }
}
