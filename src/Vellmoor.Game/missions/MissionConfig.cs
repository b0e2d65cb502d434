using System.Globalization;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Missions;

/// <summary>
/// One mission kind, authored in <c>content/missions.json</c>: what it counts, how it reads, how many it asks for and
/// what it pays. The manager finds it again by <see cref="SubType"/>.
/// </summary>
public sealed record MissionConfig
{
    public MissionSubType SubType { get; init; }

    public string Title { get; init; } = "";

    /// <summary>A format text: "{0}" stands for the mission's target count.</summary>
    public string Description { get; init; } = "";

    /// <summary>A new mission's target is drawn from X (inclusive) to Y (exclusive); X when both are equal.</summary>
    public IntVector2 ObjectiveRange { get; init; } = new(1, 1);

    public RewardType RewardType { get; init; }

    public int rewardAmount { get; init; }

    /// <summary>The name of the mission's icon.</summary>
    public string Sprite { get; init; } = "";

    /// <summary>A target count drawn from <see cref="ObjectiveRange"/>.</summary>
    public int DrawObjective(EngineRandom random) =>
        ObjectiveRange.Y > ObjectiveRange.X ? random.Range(ObjectiveRange.X, ObjectiveRange.Y) : ObjectiveRange.X;

    /// <summary>The description with the target count in place of "{0}".</summary>
    public string FormatDescription(int target) => string.Format(CultureInfo.InvariantCulture, Description, target);
}
