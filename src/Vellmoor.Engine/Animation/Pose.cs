using System.Numerics;

namespace Vellmoor.Engine.Animation;

/// <summary>Local position and rotation of every bone of a skeleton.</summary>
public sealed class Pose
{
    public Pose(int boneCount)
    {
        Positions = new Vector3[boneCount];
        Rotations = new Quaternion[boneCount];
        Array.Fill(Rotations, Quaternion.Identity);
    }

    public Vector3[] Positions { get; }

    public Quaternion[] Rotations { get; }

    public int Count => Positions.Length;

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Positions, Positions, Count);
        Array.Copy(other.Rotations, Rotations, Count);
    }

    /// <summary>Blends this pose toward <paramref name="other"/> by <paramref name="weight"/> on the bones the mask selects (all when null).</summary>
    public void BlendToward(Pose other, float weight, bool[]? mask = null)
    {
        if (weight <= 0f)
        {
            return;
        }
        weight = MathF.Min(weight, 1f);
        for (var i = 0; i < Count; i++)
        {
            if (mask is not null && !mask[i])
            {
                continue;
            }
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], weight);
            Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], weight);
        }
    }

    /// <summary>Accumulates <paramref name="other"/> with <paramref name="weight"/> into a running weighted sum (see <see cref="Normalise"/>).</summary>
    internal void Accumulate(Pose other, float weight, bool first)
    {
        for (var i = 0; i < Count; i++)
        {
            if (first)
            {
                Positions[i] = other.Positions[i] * weight;
                Rotations[i] = other.Rotations[i] * weight;
                continue;
            }
            Positions[i] += other.Positions[i] * weight;
            var q = other.Rotations[i];
            // Keep quaternions in one hemisphere so the weighted sum does not cancel out.
            if (Quaternion.Dot(Rotations[i], q) < 0f)
            {
                q = -q;
            }
            Rotations[i] += q * weight;
        }
    }

    internal void Normalise()
    {
        for (var i = 0; i < Count; i++)
        {
            var q = Rotations[i];
            Rotations[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
    }
}
