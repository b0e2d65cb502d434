namespace Vellmoor.Engine.Animation;

/// <summary>
/// A snapshot of a playing state. <see cref="NormalizedTime"/> counts cycles and is not wrapped: 2.25 is a quarter
/// into the third cycle.
/// </summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;

    public static readonly AnimatorStateInfo None = new(0, string.Empty, 0f, 0f, 0f, false);
}
