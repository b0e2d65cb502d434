namespace Vellmoor.Game.Missions;

/// <summary>Questions about <see cref="MissionSubType"/> values, answered once from the enumeration's names.</summary>
public static class MissionSubTypes
{
    private static readonly HashSet<MissionSubType> Tutorial =
        Enum.GetValues<MissionSubType>()
            .Where(t => t.ToString().Contains("Tutorial", StringComparison.OrdinalIgnoreCase))
            .ToHashSet();

    /// <summary>A tutorial kind: its name holds the word "Tutorial", whatever its case.</summary>
    public static bool IsTutorial(MissionSubType subType) => Tutorial.Contains(subType);

    /// <summary>A value the enumeration names (a saved record may hold any number).</summary>
    public static bool IsDefined(MissionSubType subType) => Enum.IsDefined(subType);
}
