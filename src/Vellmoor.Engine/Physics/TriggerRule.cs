namespace Vellmoor.Engine.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerRule
{
    /// <summary>Trigger colliders are skipped.</summary>
    Ignore,

    /// <summary>Trigger colliders are hit like solid ones.</summary>
    Collide,
}
