using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Population;

/// <summary>A trigger volume on the "ActivationTrigger" layer that wakes level-of-detail objects it overlaps; it may belong to one.</summary>
public sealed class ActivationTrigger : Component
{
    public LodObject? lodObject;

    public LodObject? LodObject => lodObject;
}
