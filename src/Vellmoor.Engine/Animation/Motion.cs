using System.Numerics;

namespace Vellmoor.Engine.Animation;

/// <summary>What a state plays: one clip or a blend tree of clips. Times are normalised (cycles of the motion).</summary>
public abstract class Motion
{
    /// <summary>Fills <paramref name="weights"/> (one per clip of <see cref="Clips"/>) from the parameters; they sum to 1.</summary>
    internal abstract void Weights(AnimatorParameters parameters, Span<float> weights);

    /// <summary>The clips this motion blends, in a fixed order.</summary>
    public abstract IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>Length in seconds of one cycle at the given weights (the weighted clip lengths).</summary>
    internal float Length(ReadOnlySpan<float> weights)
    {
        var length = 0f;
        for (var i = 0; i < Clips.Count; i++)
        {
            length += weights[i] * Clips[i].Length;
        }
        return MathF.Max(1e-3f, length);
    }

    public static implicit operator Motion(AnimationClip clip) => new ClipMotion(clip);
}

public sealed class ClipMotion(AnimationClip clip) : Motion
{
    private readonly AnimationClip[] clips = [clip];

    public AnimationClip Clip { get; } = clip;

    public override IReadOnlyList<AnimationClip> Clips => clips;

    internal override void Weights(AnimatorParameters parameters, Span<float> weights) => weights[0] = 1f;
}

/// <summary>Blends clips along one parameter: each child sits at a threshold; the two around the value share it.</summary>
public sealed class BlendTree1D : Motion
{
    private readonly AnimationClip[] clips;
    private readonly float[] thresholds;

    public BlendTree1D(string parameter, params (float Threshold, AnimationClip Clip)[] children)
    {
        if (children.Length == 0)
        {
            throw new ArgumentException("A blend tree needs at least one child.");
        }
        Parameter = parameter;
        var sorted = children.OrderBy(c => c.Threshold).ToArray();
        clips = sorted.Select(c => c.Clip).ToArray();
        thresholds = sorted.Select(c => c.Threshold).ToArray();
    }

    public string Parameter { get; }

    public override IReadOnlyList<AnimationClip> Clips => clips;

    internal override void Weights(AnimatorParameters parameters, Span<float> weights)
    {
        weights.Clear();
        var value = parameters.GetFloat(Parameter);
        if (value <= thresholds[0])
        {
            weights[0] = 1f;
            return;
        }
        for (var i = 1; i < thresholds.Length; i++)
        {
            if (value <= thresholds[i])
            {
                var t = (value - thresholds[i - 1]) / MathF.Max(1e-6f, thresholds[i] - thresholds[i - 1]);
                weights[i - 1] = 1f - t;
                weights[i] = t;
                return;
            }
        }
        weights[^1] = 1f;
    }
}

/// <summary>
/// Blends clips placed at points of a 2D parameter space (x, y), weighting each by the inverse square of its distance
/// to the value; an exact match plays that clip alone.
/// </summary>
public sealed class BlendTree2D : Motion
{
    private readonly AnimationClip[] clips;
    private readonly Vector2[] positions;

    public BlendTree2D(string parameterX, string parameterY, params (Vector2 Position, AnimationClip Clip)[] children)
    {
        if (children.Length == 0)
        {
            throw new ArgumentException("A blend tree needs at least one child.");
        }
        ParameterX = parameterX;
        ParameterY = parameterY;
        clips = children.Select(c => c.Clip).ToArray();
        positions = children.Select(c => c.Position).ToArray();
    }

    public string ParameterX { get; }

    public string ParameterY { get; }

    public override IReadOnlyList<AnimationClip> Clips => clips;

    internal override void Weights(AnimatorParameters parameters, Span<float> weights)
    {
        var p = new Vector2(parameters.GetFloat(ParameterX), parameters.GetFloat(ParameterY));
        var total = 0f;
        for (var i = 0; i < positions.Length; i++)
        {
            var d = Vector2.DistanceSquared(p, positions[i]);
            if (d < 1e-8f)
            {
                weights.Clear();
                weights[i] = 1f;
                return;
            }
            // Sharpen with a fourth power so nearby clips dominate and far ones fade out quickly.
            weights[i] = 1f / (d * d);
            total += weights[i];
        }
        for (var i = 0; i < positions.Length; i++)
        {
            weights[i] /= total;
        }
    }
}
