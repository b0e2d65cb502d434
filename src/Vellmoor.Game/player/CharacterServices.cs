using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Player;

/// <summary>
/// Where characters find their <see cref="ICharacterServices"/>: the one owner the running scene installs. Without
/// one (a bare test scene, a development scene) whoever asks logs once and carries on. Main thread only;
/// <see cref="Init"/> forgets the owner and the warnings.
/// </summary>
public static class CharacterServices
{
    private static readonly HashSet<string> warned = [];

    /// <summary>The owner answering for the characters, or null while none is installed.</summary>
    public static ICharacterServices? Owner { get; private set; }

    public static void Init()
    {
        Owner = null;
        warned.Clear();
    }

    /// <summary>Installs <paramref name="owner"/>; a second owner replaces the first, which is logged.</summary>
    public static void SetOwner(ICharacterServices owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Owner is not null && !ReferenceEquals(Owner, owner))
        {
            Log.Warning($"CharacterServices: {owner.GetType().Name} replaces {Owner.GetType().Name} as the characters' services.");
        }
        Owner = owner;
    }

    /// <summary>Removes <paramref name="owner"/> if it is the one installed (a scene that ends leaves no stale owner).</summary>
    public static void ReleaseOwner(ICharacterServices owner)
    {
        if (ReferenceEquals(Owner, owner))
        {
            Owner = null;
        }
    }

    /// <summary>Logs a missing service once per process run (per <see cref="Init"/>), so a frame loop does not flood the log.</summary>
    internal static void WarnMissing(string what)
    {
        if (warned.Add(what))
        {
            Log.Warning(what);
        }
    }
}
