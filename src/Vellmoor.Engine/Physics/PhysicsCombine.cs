namespace Vellmoor.Engine.Physics;

/// <summary>
/// How the friction or bounciness of two touching materials becomes one value. When the two materials ask for
/// different rules, the later one in this list wins: Average, Minimum, Multiply, Maximum.
/// </summary>
public enum PhysicsCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
