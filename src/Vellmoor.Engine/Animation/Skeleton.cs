using System.Numerics;

namespace Vellmoor.Engine.Animation;

/// <summary>
/// Bones by name with parents (a parent always comes before its children) and the bind pose in local space.
/// Bone 0 is the root of the hierarchy (the hips for a humanoid).
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, int> indexByName;

    public Skeleton(IReadOnlyList<string> names, IReadOnlyList<int> parents, IReadOnlyList<Vector3> bindPositions,
        IReadOnlyList<Quaternion>? bindRotations = null)
    {
        if (names.Count == 0 || names.Count != parents.Count || names.Count != bindPositions.Count)
        {
            throw new ArgumentException("A skeleton needs one parent and one bind position per bone.");
        }
        for (var i = 0; i < parents.Count; i++)
        {
            if (parents[i] >= i || (i == 0) != (parents[i] < 0))
            {
                throw new ArgumentException($"Bone {i} ('{names[i]}') must have an earlier parent; only bone 0 has none.");
            }
        }
        Names = names.ToArray();
        Parents = parents.ToArray();
        BindPositions = bindPositions.ToArray();
        BindRotations = bindRotations?.ToArray() ?? Enumerable.Repeat(Quaternion.Identity, names.Count).ToArray();
        indexByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Names.Length; i++)
        {
            indexByName[Names[i]] = i;
        }
    }

    public string[] Names { get; }

    public int[] Parents { get; }

    public Vector3[] BindPositions { get; }

    public Quaternion[] BindRotations { get; }

    public int Count => Names.Length;

    /// <summary>The index of a bone, or −1.</summary>
    public int IndexOf(string name) => indexByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>True when <paramref name="bone"/> is <paramref name="ancestor"/> or below it.</summary>
    public bool IsUnder(int bone, int ancestor)
    {
        for (var b = bone; b >= 0; b = Parents[b])
        {
            if (b == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A mask selecting the given bones and everything below them.</summary>
    public bool[] MaskFrom(params string[] roots)
    {
        var mask = new bool[Count];
        var rootIndices = roots.Select(IndexOf).Where(i => i >= 0).ToArray();
        for (var i = 0; i < Count; i++)
        {
            mask[i] = rootIndices.Any(r => IsUnder(i, r));
        }
        return mask;
    }

    public Pose BindPose()
    {
        var pose = new Pose(Count);
        Array.Copy(BindPositions, pose.Positions, Count);
        Array.Copy(BindRotations, pose.Rotations, Count);
        return pose;
    }
}
