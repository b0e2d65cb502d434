namespace Vellmoor.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Shared between colliders; changing a field takes effect from the next
/// physics step on every contact that uses it, so a material may be swapped or edited every step.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material of colliders that have none: friction 0.6, no bounce, averaged.</summary>
    public static readonly PhysicsMaterial Default = new("Default") { Friction = 0.6f };

    private float friction = 0.6f;
    private float bounciness;

    public PhysicsMaterial(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Coefficient of friction, 0 (ice) and up; negative values read as 0.</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic); clamped.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public PhysicsCombine FrictionCombine { get; set; } = PhysicsCombine.Average;

    public PhysicsCombine BounceCombine { get; set; } = PhysicsCombine.Average;

    /// <summary>The value two materials give together under the stronger of their two rules.</summary>
    public static float Combine(float a, PhysicsCombine ruleA, float b, PhysicsCombine ruleB)
    {
        var rule = (PhysicsCombine)Math.Max((int)ruleA, (int)ruleB);
        return rule switch
        {
            PhysicsCombine.Minimum => MathF.Min(a, b),
            PhysicsCombine.Maximum => MathF.Max(a, b),
            PhysicsCombine.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => $"PhysicsMaterial({Name})";
}
