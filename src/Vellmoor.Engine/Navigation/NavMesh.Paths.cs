using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vellmoor.Engine.Navigation;

public sealed partial class NavMesh
{
    private const float ShortcutBendMetres = 1f;
    private const float ShortcutBendFraction = 0.05f;

    private readonly SearchNode[] nodes;
    private int searchGeneration;
    private const int BlockedBit = 1;
    private const int ClosedBit = 2;
    private ulong[] heap = new ulong[256];
    private int heapCount;
    private Vector3[] portalLeft = new Vector3[64];
    private Vector3[] portalRight = new Vector3[64];
    private Vector3[] cornerBuffer = new Vector3[64];
    private int[] cornerPolygonBuffer = new int[64];
    private float[] legCostBuffer = new float[64];
    private int cornerCount;
    private bool shortcutTaken;

    /// <summary>Computes a path over every area at cost 1 per metre. See the overload with costs.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) =>
        CalculatePath(from, to, areaMask, ReadOnlySpan<float>.Empty, path);

    /// <summary>
    /// Computes a path from <paramref name="from"/> to <paramref name="to"/> over polygons of the areas in
    /// <paramref name="areaMask"/>, avoiding blocked polygons, into <paramref name="path"/>. Travel through a polygon
    /// costs its length times the polygon's area cost (<paramref name="areaCosts"/>, indexed by area; missing,
    /// non-finite or non-positive entries count as 1). The route is searched over polygons, then pulled tight
    /// through the portals into corners.
    /// Status: <see cref="NavMeshPathStatus.Invalid"/> when the start lies farther than <see cref="SnapDistance"/>
    /// from an allowed polygon (or none is allowed); <see cref="NavMeshPathStatus.Partial"/> when the goal lies off
    /// the mesh or cannot be reached, the path then ending at the point nearest the goal on the nearest reachable
    /// polygon; otherwise <see cref="NavMeshPathStatus.Complete"/>. Returns true unless the status is invalid.
    /// The polygon the start lies on may be blocked: the walker can always leave the spot it stands on.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, ReadOnlySpan<float> areaCosts, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.BeginWrite(this);
        Span<float> costs = stackalloc float[NavMeshAreas.Count];
        SanitiseCosts(areaCosts, costs);
        var minCost = float.MaxValue;
        for (var a = 0; a < NavMeshAreas.Count; a++)
        {
            if ((areaMask & (1 << a)) != 0)
            {
                minCost = MathF.Min(minCost, costs[a]);
            }
        }
        var start = FindNearest(from, SnapDistance, areaMask, includeBlocked: true, out var startPoint, out _);
        if (start < 0)
        {
            return false;
        }
        var goalOnMesh = true;
        var goal = FindNearest(to, SnapDistance, areaMask, includeBlocked: true, out var goalPoint, out _);
        if (goal < 0)
        {
            goalOnMesh = false;
            if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z))
            {
                to = startPoint;
            }
            goal = FindNearest(to, float.PositiveInfinity, areaMask, includeBlocked: false, out goalPoint, out _);
            if (goal < 0)
            {
                goalPoint = to;
            }
        }

        int end;
        Vector3 endPoint;
        if (goal == start)
        {
            end = start;
            endPoint = goalPoint;
        }
        else if (Search(start, startPoint, goal, goalPoint, areaMask, costs, minCost, out var reached))
        {
            end = goal;
            endPoint = goalPoint;
        }
        else
        {
            end = reached;
            endPoint = ClosestPointOnPolygon(reached, goalPoint);
            goalOnMesh = false;
        }

        var count = 1;
        for (var p = end; p != start; p = linkSource[nodes[p].ParentLink])
        {
            count++;
        }
        var corridor = path.PreparePolygons(count);
        var walk = end;
        for (var i = count - 1; i > 0; i--)
        {
            corridor[i] = walk;
            walk = linkSource[nodes[walk].ParentLink];
        }
        corridor[0] = start;
        StringPull(corridor, startPoint, endPoint);
        Shortcut(corridor, areaMask, costs);
        Emit(corridor, areaMask, costs, path);
        path.Status = goalOnMesh ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// A* over polygons; a node's position is where the straight line from its parent's position towards the goal
    /// crosses the portal it was entered by. <paramref name="goal"/> may be −1 (every allowed polygon is blocked):
    /// the search then explores what it can reach. Returns whether the goal was reached; otherwise
    /// <paramref name="reached"/> is the explored polygon nearest the goal point.
    /// </summary>
    /// <remarks>
    /// This loop is most of a city-wide query, so it reads the mesh through unchecked references: every index it
    /// follows comes from the mesh's own links, which the constructor built in range.
    /// </remarks>
    private bool Search(int start, Vector3 startPoint, int goal, Vector3 goalPoint, int areaMask, ReadOnlySpan<float> costs,
        float minCost, out int reached)
    {
        if (++searchGeneration >= int.MaxValue / 4)
        {
            Array.Clear(nodes);
            for (var p = 0; p < PolygonCount; p++)
            {
                nodes[p].Stamp = blockCount[p] > 0 ? BlockedBit : 0;
            }
            searchGeneration = 1;
        }
        var open = searchGeneration * 4;
        var closed = open | ClosedBit;
        // Fetched first: building a table runs its own searches on the shared heap.
        var landmarks = goal >= 0 ? GetLandmarks(areaMask, costs)?.Distances : null;
        heapCount = 0;
        ref var nodeBase = ref MemoryMarshal.GetArrayDataReference(nodes);
        ref var linkBase = ref MemoryMarshal.GetArrayDataReference(links);
        ref var firstLinkBase = ref MemoryMarshal.GetArrayDataReference(polygonFirstLink);
        ref var areaBase = ref MemoryMarshal.GetArrayDataReference(polygonArea);
        ref var first = ref Unsafe.Add(ref nodeBase, start);
        first.Stamp = open | (first.Stamp & BlockedBit);
        first.Cost = 0f;
        first.ParentLink = -1;
        first.Position = startPoint;
        first.Total = Vector3.Distance(startPoint, goalPoint) * minCost;
        Push(first.Total, start);
        reached = start;
        var goalCost = goal >= 0 ? costs[polygonArea[goal]] : minCost;
        var minCostSquared = minCost * minCost;
        // No stackalloc here: it would keep the runtime from tuning this loop on what it sees it do.
        var toGoal = landmarks is null ? default : Vector256.Create(landmarks.AsSpan(goal * LandmarkCount, LandmarkCount));
        while (heapCount > 0)
        {
            var (popped, poly) = Pop();
            ref var node = ref Unsafe.Add(ref nodeBase, poly);
            if ((node.Stamp & ~BlockedBit) == closed || popped != node.Total)
            {
                // A way in that a cheaper one has since replaced.
                continue;
            }
            node.Stamp |= ClosedBit;
            if (poly == goal)
            {
                return true;
            }
            var position = node.Position;
            var costHere = costs[Unsafe.Add(ref areaBase, poly)];
            var baseCost = node.Cost;
            var linkEnd = Unsafe.Add(ref firstLinkBase, poly + 1);
            for (var l = Unsafe.Add(ref firstLinkBase, poly); l < linkEnd; l++)
            {
                ref readonly var link = ref Unsafe.Add(ref linkBase, l);
                if ((areaMask & link.TargetAreaBit) == 0)
                {
                    continue;
                }
                var next = link.Target;
                ref var target = ref Unsafe.Add(ref nodeBase, next);
                var stamp = target.Stamp;
                if ((stamp & BlockedBit) != 0 || stamp == closed)
                {
                    // Expanded polygons stay closed: that keeps the parent links a tree whatever the estimate does,
                    // and the shortcut pass straightens what a near-tie left crooked.
                    continue;
                }
                var seen = stamp == open;
                var entry = PortalEntry(position, goalPoint, link.Right, link.Left);
                var cost = baseCost + Vector3.Distance(position, entry) * costHere;
                // The goal's remaining leg is known exactly; elsewhere the cheapest allowed area keeps the estimate low.
                float estimate;
                if (next == goal)
                {
                    estimate = Vector3.Distance(entry, goalPoint) * goalCost;
                }
                else
                {
                    // The landmark bound depends on the polygon alone, so a polygon reached again reuses it.
                    float viaLandmarks;
                    if (seen)
                    {
                        viaLandmarks = target.LandmarkEstimate;
                    }
                    else
                    {
                        viaLandmarks = landmarks is null ? 0f : LandmarkEstimate(landmarks, next, toGoal);
                        target.LandmarkEstimate = viaLandmarks;
                    }
                    var straightSquared = Vector3.DistanceSquared(entry, goalPoint) * minCostSquared;
                    estimate = viaLandmarks * viaLandmarks >= straightSquared ? viaLandmarks : MathF.Sqrt(straightSquared);
                }
                var candidate = cost + estimate;
                if (seen && candidate >= target.Total)
                {
                    // Entry points depend on the way in, so the total, not the cost so far, decides which way is better.
                    continue;
                }
                target.Stamp = open;
                target.Cost = cost;
                target.ParentLink = l;
                target.Position = entry;
                target.Total = candidate;
                // A better way into an open polygon pushes it again; the old entry is skipped when it surfaces.
                Push(candidate, next);
            }
        }
        reached = NearestExplored(goalPoint, closed, start);
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LandmarkEstimate(float[] landmarks, int polygon, Vector256<float> toGoal)
    {
        ref var row = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(landmarks), polygon * LandmarkCount);
        if (Vector256.IsHardwareAccelerated)
        {
            // Distances are finite and never negative, so the plain hardware maximum is exact.
            var difference = Vector256.Abs(Vector256.LoadUnsafe(ref row) - toGoal);
            var most = Vector128.MaxNative(difference.GetLower(), difference.GetUpper());
            most = Vector128.MaxNative(most, Vector128.Shuffle(most, Vector128.Create(2, 3, 0, 1)));
            most = Vector128.MaxNative(most, Vector128.Shuffle(most, Vector128.Create(1, 0, 3, 2)));
            return most.ToScalar() * LandmarkScale;
        }
        var best = 0f;
        for (var k = 0; k < LandmarkCount; k++)
        {
            best = MathF.Max(best, MathF.Abs(Unsafe.Add(ref row, k) - toGoal.GetElement(k)));
        }
        return best * LandmarkScale;
    }

    /// <summary>After a failed search: the expanded polygon nearest the goal point (lowest index on ties).</summary>
    private int NearestExplored(Vector3 goalPoint, int closedStamp, int start)
    {
        var best = start;
        var bestDistance = float.MaxValue;
        for (var poly = 0; poly < PolygonCount; poly++)
        {
            if ((nodes[poly].Stamp & ~BlockedBit) != closedStamp
                || Vector3.Distance(goalPoint, polygonCentre[poly]) - polygonRadius[poly] >= bestDistance)
            {
                continue;
            }
            var d = Vector3.Distance(goalPoint, ClosestPointOnPolygon(poly, goalPoint));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = poly;
            }
        }
        return best;
    }

    /// <summary>Pulls the path tight through the corridor's portals into the corner buffer.</summary>
    private void StringPull(ReadOnlySpan<int> corridor, Vector3 startPoint, Vector3 endPoint)
    {
        var count = corridor.Length + 1;
        if (portalLeft.Length < count)
        {
            Array.Resize(ref portalLeft, Math.Max(count, portalLeft.Length * 2));
            Array.Resize(ref portalRight, portalLeft.Length);
        }
        portalLeft[0] = portalRight[0] = startPoint;
        for (var i = 1; i < corridor.Length; i++)
        {
            ref readonly var link = ref links[nodes[corridor[i]].ParentLink];
            portalLeft[i] = link.Left;
            portalRight[i] = link.Right;
        }
        portalLeft[count - 1] = portalRight[count - 1] = endPoint;

        var apex = startPoint;
        var left = startPoint;
        var right = startPoint;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        cornerCount = 0;
        AddCorner(startPoint, 0);
        for (var i = 1; i < count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            // A new right point that does not widen the funnel tightens it, unless it crosses the left side.
            if (NavGeometry.Cross2(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || NavGeometry.Cross2(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(apex, Math.Min(apexIndex, corridor.Length - 1));
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (NavGeometry.Cross2(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Cross2(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(apex, Math.Min(apexIndex, corridor.Length - 1));
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (cornerCount == 1 || cornerBuffer[cornerCount - 1] != endPoint)
        {
            AddCorner(endPoint, corridor.Length - 1);
        }
    }

    private void AddCorner(Vector3 point, int corridorIndex)
    {
        if (cornerCount == cornerBuffer.Length)
        {
            Array.Resize(ref cornerBuffer, cornerCount * 2);
            Array.Resize(ref cornerPolygonBuffer, cornerCount * 2);
            Array.Resize(ref legCostBuffer, cornerCount * 2);
        }
        cornerBuffer[cornerCount] = point;
        cornerPolygonBuffer[cornerCount] = corridorIndex;
        cornerCount++;
    }

    /// <summary>
    /// The search works on polygons, so between near-equal corridors it may pick one that makes the pulled path bend
    /// where a straight line would do. Drops each corner whose neighbours see each other over allowed ground at no
    /// higher cost. Corner polygons here are mesh polygon indices.
    /// </summary>
    private void Shortcut(ReadOnlySpan<int> corridor, int areaMask, ReadOnlySpan<float> costs)
    {
        for (var k = 0; k < cornerCount; k++)
        {
            cornerPolygonBuffer[k] = corridor[cornerPolygonBuffer[k]];
        }
        for (var k = 0; k + 1 < cornerCount; k++)
        {
            legCostBuffer[k] = -1f;
        }
        shortcutTaken = false;
        var i = 0;
        while (i + 2 < cornerCount)
        {
            // A sharp turn is the corridor's real shape (a block corner, a detour to a crossing); only a slight bend
            // can be an accident of which near-equal corridor the search took.
            var a = cornerBuffer[i];
            var b = cornerBuffer[i + 1];
            var c = cornerBuffer[i + 2];
            var straight = MathF.Sqrt(NavGeometry.DistanceSquared2(a, c));
            var bend = MathF.Sqrt(NavGeometry.DistanceSquared2(a, b)) + MathF.Sqrt(NavGeometry.DistanceSquared2(b, c)) - straight;
            if (bend > ShortcutBendMetres + ShortcutBendFraction * straight)
            {
                i++;
                continue;
            }
            var direct = Walk(cornerPolygonBuffer[i], cornerBuffer[i], cornerBuffer[i + 2], areaMask, costs, false, out _);
            if (float.IsFinite(direct))
            {
                var viaCorner = LegCost(i, areaMask, costs) + LegCost(i + 1, areaMask, costs);
                if (direct <= viaCorner * (1f + 1e-4f) + 1e-4f)
                {
                    Array.Copy(cornerBuffer, i + 2, cornerBuffer, i + 1, cornerCount - i - 2);
                    Array.Copy(cornerPolygonBuffer, i + 2, cornerPolygonBuffer, i + 1, cornerCount - i - 2);
                    Array.Copy(legCostBuffer, i + 2, legCostBuffer, i + 1, cornerCount - i - 2);
                    cornerCount--;
                    legCostBuffer[i] = direct;
                    shortcutTaken = true;
                    continue;
                }
            }
            i++;
        }
    }

    private float LegCost(int leg, int areaMask, ReadOnlySpan<float> costs)
    {
        if (legCostBuffer[leg] < 0f)
        {
            legCostBuffer[leg] = Walk(cornerPolygonBuffer[leg], cornerBuffer[leg], cornerBuffer[leg + 1], areaMask, costs, false, out _);
        }
        return legCostBuffer[leg];
    }

    /// <summary>
    /// Writes the corners and the polygons the legs cross. Without shortcuts the searched corridor holds the legs;
    /// after one, a walk along the final legs gives the crossed polygons. Should a walk fail on a degenerate spot,
    /// the searched corridor is kept, which still covers every leg but the shortcuts' straight ones.
    /// </summary>
    private void Emit(ReadOnlySpan<int> corridor, int areaMask, ReadOnlySpan<float> costs, NavMeshPath path)
    {
        walkCount = 0;
        var walked = shortcutTaken;
        Span<int> legStart = cornerCount <= 256 ? stackalloc int[cornerCount] : new int[cornerCount];
        for (var k = 0; k + 1 < cornerCount && walked; k++)
        {
            legStart[k] = walkCount > 0 && walkPolygons[walkCount - 1] == cornerPolygonBuffer[k] ? walkCount - 1 : walkCount;
            walked = float.IsFinite(Walk(cornerPolygonBuffer[k], cornerBuffer[k], cornerBuffer[k + 1], areaMask, costs, true, out _));
        }
        if (walked && walkCount > 0)
        {
            var polygons = path.PreparePolygons(walkCount);
            walkPolygons.AsSpan(0, walkCount).CopyTo(polygons);
            legStart[cornerCount - 1] = walkCount - 1;
        }
        else
        {
            // The corridor is already in the path; find each corner's polygon in it.
            var at = 0;
            for (var k = 0; k < cornerCount; k++)
            {
                while (at < corridor.Length - 1 && corridor[at] != cornerPolygonBuffer[k])
                {
                    at++;
                }
                legStart[k] = at;
            }
        }
        for (var k = 0; k < cornerCount; k++)
        {
            path.AddCorner(cornerBuffer[k], legStart[k]);
        }
    }

    /// <summary>
    /// Where a walker heading from <paramref name="from"/> straight for the goal crosses the portal, or the portal's
    /// end nearest that line. Measuring the search's costs through these points rather than portal middles keeps it
    /// on corridors that the straight line fits in, so open ground gives straight paths.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 PortalEntry(Vector3 from, Vector3 goal, Vector3 right, Vector3 left)
    {
        var dx = goal.X - from.X;
        var dz = goal.Z - from.Z;
        var ex = left.X - right.X;
        var ez = left.Z - right.Z;
        var denominator = ex * dz - ez * dx;
        float t;
        if (MathF.Abs(denominator) > 1e-9f)
        {
            t = ((from.X - right.X) * dz - (from.Z - right.Z) * dx) / denominator;
            t = Math.Clamp(t, 0f, 1f);
        }
        else
        {
            t = 0.5f;
        }
        return Vector3.Lerp(right, left, t);
    }

    private static bool Same(Vector3 a, Vector3 b) => NavGeometry.DistanceSquared2(a, b) < 1e-8f;

    /// <summary>
    /// Heap entries pack the total's bits over the polygon index: totals are never negative, so one unsigned
    /// comparison orders by lower total first and lower polygon index on ties, and equal queries expand alike. The
    /// heap may hold a polygon several times; callers skip entries that no longer match the polygon's state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(float total, int polygon)
    {
        if (heapCount + 1 >= heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        var key = ((ulong)BitConverter.SingleToUInt32Bits(total) << 32) | (uint)polygon;
        ref var h = ref MemoryMarshal.GetArrayDataReference(heap);
        var i = heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var above = Unsafe.Add(ref h, parent);
            if (above <= key)
            {
                break;
            }
            Unsafe.Add(ref h, i) = above;
            i = parent;
        }
        Unsafe.Add(ref h, i) = key;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (float Total, int Polygon) Pop()
    {
        ref var h = ref MemoryMarshal.GetArrayDataReference(heap);
        var top = h;
        var count = --heapCount;
        var last = Unsafe.Add(ref h, count);
        // A sentinel past the end lets every node compare two children.
        Unsafe.Add(ref h, count) = ulong.MaxValue;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }
            var smaller = Unsafe.Add(ref h, child);
            var other = Unsafe.Add(ref h, child + 1);
            // Which child is smaller is a coin toss, so it is picked without a branch to mispredict.
            var right = other < smaller ? 1 : 0;
            child += right;
            smaller = Unsafe.Add(ref h, child);
            if (smaller >= last)
            {
                break;
            }
            Unsafe.Add(ref h, i) = smaller;
            i = child;
        }
        if (count > 0)
        {
            Unsafe.Add(ref h, i) = last;
        }
        return (BitConverter.UInt32BitsToSingle((uint)(top >> 32)), (int)(uint)top);
    }
}
