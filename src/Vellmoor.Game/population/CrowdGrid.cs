using System.Numerics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// The living characters bucketed by 2 m cells on the ground, made afresh at most once a frame, so a walker finds the
/// people beside it without a physics query: the crowd's cost grows with its size, not with its square.
/// </summary>
public sealed class CrowdGrid
{
    public const float CellMetres = 2f;

    private readonly Dictionary<long, int> heads = [];
    private readonly List<CharacterBase> members = [];
    private readonly List<Vector3> positions = [];
    private readonly List<int> next = [];
    private long builtFrame = -1;

    public int Count => members.Count;

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static int CellOf(float v) => (int)MathF.Floor(v / CellMetres);

    /// <summary>Buckets the characters unless it already did in <paramref name="frame"/>; gone ones are skipped.</summary>
    public void Rebuild(IReadOnlyList<CharacterBase> characters, long frame)
    {
        if (frame == builtFrame)
        {
            return;
        }
        builtFrame = frame;
        heads.Clear();
        members.Clear();
        positions.Clear();
        next.Clear();
        foreach (var c in characters)
        {
            if (c is not { IsAlive: true } || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var p = c.Transform.Position;
            var key = Key(CellOf(p.X), CellOf(p.Z));
            var index = members.Count;
            members.Add(c);
            positions.Add(p);
            next.Add(heads.TryGetValue(key, out var head) ? head : -1);
            heads[key] = index;
        }
    }

    /// <summary>Fills <paramref name="found"/> with the characters (and where they stood) within <paramref name="radius"/> of <paramref name="at"/> on the ground, this one left out.</summary>
    public void Near(Vector3 at, float radius, CharacterBase? except, List<(CharacterBase Character, Vector3 Position)> found)
    {
        found.Clear();
        var r2 = radius * radius;
        for (var x = CellOf(at.X - radius); x <= CellOf(at.X + radius); x++)
        {
            for (var z = CellOf(at.Z - radius); z <= CellOf(at.Z + radius); z++)
            {
                if (!heads.TryGetValue(Key(x, z), out var i))
                {
                    continue;
                }
                for (; i >= 0; i = next[i])
                {
                    var p = positions[i];
                    var dx = p.X - at.X;
                    var dz = p.Z - at.Z;
                    if (dx * dx + dz * dz <= r2 && !ReferenceEquals(members[i], except))
                    {
                        found.Add((members[i], p));
                    }
                }
            }
        }
    }
}
