using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The saved form of <see cref="MissionUserDataV1"/>: one compact JSON object, members in a fixed order, enumerations
/// as numbers, derived members written for readers and ignored when read back. Timestamps carry the local offset
/// of <see cref="TimeZone"/>; the campaign zero timestamp is written bare as "0001-01-01T00:00:00".
/// </summary>
/// <remarks>
/// Reading is forgiving by design: one bad field must not cost the player every mission. Each mission is read on
/// its own and a bad one is dropped; what is wrong is listed in <see cref="ReadResult.Problems"/> so the caller can
/// log it and keep the original text. Main thread only: the output buffer is shared between saves.
/// </remarks>
public sealed partial class MissionRecord
{
    /// <summary>The most progress, target or reward a saved mission may hold; beyond it the entry is not the game's.</summary>
    public const int MaxCount = GameMissionsConfigLoader.MaxCount;

    // Saving runs after every counted event, so the buffer and writer live as long as the record's owner.
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;

    public MissionRecord(TimeZoneInfo timeZone)
    {
        TimeZone = timeZone;
        writer = new Utf8JsonWriter(buffer);
    }

    /// <summary>The local clock's zone: written timestamps carry its offset, bare ones are read in it.</summary>
    public TimeZoneInfo TimeZone { get; }

    /// <summary>The tutorial step of a record whose step could not be read; the manager works it out from the chain.</summary>
    public const int UnknownStep = -1;

    public readonly record struct ReadResult(MissionUserDataV1? Data, IReadOnlyList<string> Problems);

    public string Write(MissionUserDataV1 data)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("TutorialMissionsCurrentStep", data.TutorialMissionsCurrentStep);
        WriteMissions("ActiveDailyMissions", data.ActiveDailyMissions);
        WriteMissions("ActiveCampaignMissions", data.ActiveCampaignMissions);
        if (data.DailyMissionGroupData is { } group)
        {
            writer.WriteStartObject("DailyMissionGroupData");
            writer.WriteNumber("RewardType", (int)group.RewardType);
            writer.WriteNumber("RewardAmount", group.RewardAmount);
            WriteTimestamp("ExpirationDate", group.ExpirationDate);
            writer.WriteBoolean("IsClaimed", group.IsClaimed);
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("DailyMissionGroupData");
        }
        writer.WriteBoolean("IsDailyMissionGroupRewardReadyToClaim", data.IsDailyMissionGroupRewardReadyToClaim);
        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void WriteMissions(string name, List<MissionData> missions)
    {
        writer.WriteStartArray(name);
        foreach (var mission in missions)
        {
            writer.WriteStartObject();
            writer.WriteNumber("CurrentProgress", mission.CurrentProgress);
            writer.WriteNumber("TotalProgress", mission.TotalProgress);
            writer.WriteNumber("MissionSubType", (int)mission.MissionSubType);
            writer.WriteBoolean("IsCompleted", mission.IsCompleted);
            writer.WriteBoolean("IsClaimed", mission.IsClaimed);
            writer.WriteNumber("RewardType", (int)mission.RewardType);
            writer.WriteNumber("RewardAmount", mission.RewardAmount);
            WriteTimestamp("ExpirationDate", mission.ExpirationDate);
            writer.WriteBoolean("IsTutorialMission", mission.IsTutorialMission);
            writer.WriteBoolean("IsCampaignMission", mission.IsCampaignMission);
            writer.WriteBoolean("IsReadyToClaim", mission.IsReadyToClaim);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private void WriteTimestamp(string name, DateTimeOffset value)
    {
        if (value.Ticks == 0)
        {
            // A time without zone: the writer gives "0001-01-01T00:00:00", no fraction, no offset.
            writer.WriteString(name, new DateTime(0, DateTimeKind.Unspecified));
            return;
        }
        // The writer drops trailing zeros of the fraction (and the point when there is none) and adds the offset.
        writer.WriteString(name, TimeZoneInfo.ConvertTime(value, TimeZone));
    }

    /// <summary>
    /// Reads a saved text. An absent or empty text is no record and no problem; a text that is not a JSON object
    /// gives no record and one problem; otherwise every mission that can be read is kept and each one that cannot
    /// is named among the problems.
    /// </summary>
    public ReadResult Read(string? text)
    {
        var problems = new List<string>();
        if (string.IsNullOrEmpty(text))
        {
            return new ReadResult(null, problems);
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            problems.Add($"not valid JSON ({exception.Message})");
            return new ReadResult(null, problems);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the record is {Describe(root)}, not an object");
                return new ReadResult(null, problems);
            }
            var data = new MissionUserDataV1();
            var stepKnown = ReadStep(root, data, problems);
            data.ActiveCampaignMissions = ReadMissions(root, "ActiveCampaignMissions", problems, campaign: true);
            var daily = ReadMissions(root, "ActiveDailyMissions", problems, campaign: false);
            data.DailyMissionGroupData = ReadGroup(root, problems);
            if (data.DailyMissionGroupData is { } group)
            {
                foreach (var mission in daily)
                {
                    // A daily mission goes with its batch; a bare zero time would make it read as a campaign mission.
                    mission.ExpirationDate = group.ExpirationDate;
                }
                data.ActiveDailyMissions = daily;
            }
            else if (daily.Count > 0)
            {
                problems.Add($"the {daily.Count} daily missions have no group and were dropped; a new batch replaces them");
            }
            if (!stepKnown)
            {
                data.TutorialMissionsCurrentStep = UnknownStep;
            }
            return new ReadResult(data, problems);
        }
    }

    private static bool ReadStep(JsonElement root, MissionUserDataV1 data, List<string> problems)
    {
        if (!root.TryGetProperty("TutorialMissionsCurrentStep", out var value))
        {
            return true;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var step))
        {
            if (step < 0)
            {
                problems.Add($"TutorialMissionsCurrentStep {step} is negative; read as 0");
                step = 0;
            }
            data.TutorialMissionsCurrentStep = step;
            return true;
        }
        problems.Add($"TutorialMissionsCurrentStep is {Describe(value)}; worked out from the campaign missions");
        return false;
    }

    private List<MissionData> ReadMissions(JsonElement root, string name, List<string> problems, bool campaign)
    {
        var list = new List<MissionData>();
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{name} is {(array.ValueKind == JsonValueKind.Undefined ? "missing" : Describe(array))}; read as empty");
            return list;
        }
        var index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            var place = $"{name}[{index++}]";
            var mission = ReadMission(entry, place, problems);
            if (mission is null)
            {
                continue;
            }
            if (campaign && !mission.IsCampaignMission)
            {
                problems.Add($"{place} has an expiry; campaign missions never expire, so it was cleared");
                mission.ExpirationDate = default;
            }
            list.Add(mission);
        }
        return list;
    }

    private MissionData? ReadMission(JsonElement entry, string place, List<string> problems)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{place} is {Describe(entry)}; dropped");
            return null;
        }
        var reader = new Fields(entry, place, problems);
        if (!reader.Int("TotalProgress", required: true, out var total)
            | !reader.Int("MissionSubType", required: true, out var subType)
            | !reader.Int("CurrentProgress", required: false, out var current)
            | !reader.Int("RewardType", required: false, out var rewardType)
            | !reader.Int("RewardAmount", required: false, out var rewardAmount)
            | !reader.Bool("IsCompleted", out var completed)
            | !reader.Bool("IsClaimed", out var claimed)
            | !reader.Timestamp("ExpirationDate", this, out var expiration))
        {
            problems.Add($"{place} dropped");
            return null;
        }
        if (!Enum.IsDefined((MissionSubType)subType) || !Enum.IsDefined((RewardType)rewardType))
        {
            problems.Add($"{place} has sub type {subType} or reward type {rewardType}, which the game does not know; dropped");
            return null;
        }
        if (total <= 0 || total > MaxCount || rewardAmount < 0 || rewardAmount > MaxCount)
        {
            problems.Add($"{place} asks for {total} and pays {rewardAmount}; dropped");
            return null;
        }
        if (current < 0 || current > total)
        {
            problems.Add($"{place} has progress {current} of {total}; kept within 0 to {total}");
            current = Math.Clamp(current, 0, total);
        }
        if (completed && current < total)
        {
            // Completion is the player's to keep: the progress follows it, not the other way round.
            current = total;
        }
        return new MissionData(total, (MissionSubType)subType, (RewardType)rewardType, rewardAmount)
        {
            CurrentProgress = current,
            IsCompleted = completed || current >= total,
            IsClaimed = claimed,
            ExpirationDate = expiration,
        };
    }

    private MissionGroupData? ReadGroup(JsonElement root, List<string> problems)
    {
        const string name = "DailyMissionGroupData";
        if (!root.TryGetProperty(name, out var entry) || entry.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{name} is {(entry.ValueKind == JsonValueKind.Undefined ? "missing" : Describe(entry))}");
            return null;
        }
        var reader = new Fields(entry, name, problems);
        if (!reader.Int("RewardType", required: false, out var rewardType)
            | !reader.Int("RewardAmount", required: false, out var rewardAmount)
            | !reader.Bool("IsClaimed", out var claimed)
            | !reader.Timestamp("ExpirationDate", this, out var expiration))
        {
            problems.Add($"{name} dropped");
            return null;
        }
        if (!Enum.IsDefined((RewardType)rewardType) || rewardAmount < 0 || rewardAmount > MaxCount || expiration.Ticks == 0)
        {
            problems.Add($"{name} pays {rewardAmount} of reward type {rewardType} with expiry {expiration:O}; dropped");
            return null;
        }
        return new MissionGroupData((RewardType)rewardType, rewardAmount, expiration, claimed);
    }

    [GeneratedRegex(@"^(\d{4})-(\d{2})-(\d{2})T(\d{2}):(\d{2}):(\d{2})(?:\.(\d{1,7}))?(Z|[+-]\d{2}:\d{2})?$", RegexOptions.CultureInvariant)]
    private static partial Regex TimestampPattern();

    /// <summary>
    /// Reads a timestamp of the saved form. A zero clock time is the campaign zero whatever offset it carries (an
    /// offset on year 1 could not even be turned into an instant); a time with an offset keeps its instant; a time
    /// without one is read on the local clock.
    /// </summary>
    public bool TryParseTimestamp(string text, out DateTimeOffset value)
    {
        value = default;
        var match = TimestampPattern().Match(text);
        if (!match.Success)
        {
            return false;
        }
        int Part(int group) => int.Parse(match.Groups[group].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture);
        try
        {
            var clock = new DateTime(Part(1), Part(2), Part(3), Part(4), Part(5), Part(6), DateTimeKind.Unspecified);
            if (match.Groups[7].Success)
            {
                clock = clock.AddTicks(long.Parse(match.Groups[7].Value.PadRight(7, '0'), NumberStyles.None, CultureInfo.InvariantCulture));
            }
            if (clock.Ticks == 0)
            {
                return true;
            }
            var zone = match.Groups[8].Value;
            var offset = zone.Length == 0 ? TimeZone.GetUtcOffset(clock)
                : zone == "Z" ? TimeSpan.Zero
                : TimeSpan.ParseExact(zone[1..], @"hh\:mm", CultureInfo.InvariantCulture) * (zone[0] == '-' ? -1 : 1);
            value = new DateTimeOffset(clock, offset);
            return true;
        }
        catch (Exception exception) when (exception is ArgumentOutOfRangeException or FormatException or OverflowException)
        {
            return false;
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Undefined => "missing",
        JsonValueKind.String => $"the text {value.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.GetRawText(),
    };

    /// <summary>The typed members of one saved object; a missing optional member reads as its default, as the first writer's reader did.</summary>
    private readonly struct Fields(JsonElement entry, string place, List<string> problems)
    {
        public bool Int(string name, bool required, out int value)
        {
            value = 0;
            if (!entry.TryGetProperty(name, out var element))
            {
                if (required)
                {
                    problems.Add($"{place} has no {name}");
                }
                return !required;
            }
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value))
            {
                return true;
            }
            problems.Add($"{place}.{name} is {Describe(element)}, not a whole number");
            return false;
        }

        public bool Bool(string name, out bool value)
        {
            value = false;
            if (!entry.TryGetProperty(name, out var element))
            {
                return true;
            }
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = element.GetBoolean();
                return true;
            }
            problems.Add($"{place}.{name} is {Describe(element)}, not true or false");
            return false;
        }

        public bool Timestamp(string name, MissionRecord record, out DateTimeOffset value)
        {
            value = default;
            if (!entry.TryGetProperty(name, out var element))
            {
                return true;
            }
            if (element.ValueKind == JsonValueKind.String && record.TryParseTimestamp(element.GetString()!, out value))
            {
                return true;
            }
            problems.Add($"{place}.{name} is {Describe(element)}, not a timestamp");
            return false;
        }
    }
}
