/*
 * Keeps each parameter as a float under the hash of its name, together with its declared type.
 * Define creates the entries when an animator initialises; Set then converts values to suit the
 * type, so the getters need only read the float.
 */
namespace Vellmoor.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>The named parameters of one animator. Unknown names read as 0/false and writes to them are ignored with a log line once.</summary>
public sealed class AnimatorParameters
{
    /// <summary>
    /// Keyed by hash alone: names with equal hashes would share one entry.
    /// </summary>
    private readonly Dictionary<int, (AnimatorParameterType Type, float Value)> values = new();
    private readonly HashSet<int> reportedMissing = [];

    internal void Define(string name, AnimatorParameterType type, float defaultValue) =>
        values[Animator.StringToHash(name)] = (type, defaultValue);

    public bool Has(string name) => values.ContainsKey(Animator.StringToHash(name));

    public bool Has(int hash) => values.ContainsKey(hash);

    public float GetFloat(string name) => GetFloat(Animator.StringToHash(name));

    public float GetFloat(int hash) => values.TryGetValue(hash, out var v) ? v.Value : 0f;

    /// <summary>
    /// MathF.Round takes halves to the even number, so a float parameter of 2.5 reads as 2.
    /// </summary>
    public int GetInt(int hash) => (int)MathF.Round(GetFloat(hash));

    public bool GetBool(int hash) => GetFloat(hash) != 0f;

    internal void Set(int hash, float value, string? nameForLog)
    {
        if (!values.TryGetValue(hash, out var v))
        {
            if (reportedMissing.Add(hash))
            {
                Logging.Log.Warning($"Animator has no parameter {(nameForLog is null ? $"#{hash}" : $"\"{nameForLog}\"")}; the value is ignored.");
            }
            return;
        }
        // The type from Define is kept and shapes the value: 0.3 is stored as 0 in an Int, as 1 in
        // a Bool or Trigger, and unchanged in a Float.
        values[hash] = (v.Type, v.Type switch
        {
            AnimatorParameterType.Int => MathF.Round(value),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
            _ => value,
        });
    }

    internal AnimatorParameterType? TypeOf(int hash) => values.TryGetValue(hash, out var v) ? v.Type : null;
}
