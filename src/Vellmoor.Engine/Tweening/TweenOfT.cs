namespace Vellmoor.Engine.Tweening;

/// <summary>
/// A tween of a value of type <typeparamref name="T"/> through a getter and a setter, so anything with a readable and
/// writable value (a transform's position, a widget's size, a volume) can be animated.
/// </summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;
    private bool hasFixedStart;

    /// <param name="interpolate">The value at eased progress t between start and end; must accept t outside [0, 1].</param>
    public Tween(Func<T> getter, Action<T> setter, T end, float durationSeconds, Func<T, T, float, T> interpolate)
        : base(durationSeconds)
    {
        this.getter = getter;
        this.setter = setter;
        this.interpolate = interpolate;
        EndValue = end;
        StartValue = default!;
    }

    /// <summary>The value the tween started from: read from the getter when the delay ends unless set by <see cref="From"/>.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value at the end of a cycle (for a punch, the punch itself).</summary>
    public T EndValue { get; }

    /// <summary>Starts from <paramref name="start"/> instead of the current value.</summary>
    public Tween<T> From(T start)
    {
        StartValue = start;
        hasFixedStart = true;
        return this;
    }

    protected override void Begin()
    {
        if (!hasFixedStart)
        {
            StartValue = getter();
        }
    }

    protected override void Apply(float easedProgress) => setter(interpolate(StartValue, EndValue, easedProgress));
}
