using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Right of way at one junction: cars ask for the box as they near the stop line and cross only when granted. The box
/// belongs to one approach at a time, so turning and crossing paths never meet inside it; the approach that has
/// waited longest takes it next, an approach keeps it for at most <see cref="MaxHoldSeconds"/> while others wait,
/// and no car is let in while its exit lane is backed up to the junction, so the box always clears. The traffic
/// lights on the corners show green for the approach that holds the box.
/// </summary>
public sealed class TrafficJunction : Component
{
    /// <summary>A grant lapses after this long even if its car never left the box (a car pushed away, a crash).</summary>
    public const float GrantTimeoutSeconds = 12f;

    /// <summary>An exit lane with a slow car this close to its start is full.</summary>
    public const float ExitRoomMetres = 9f;

    private readonly Dictionary<CarAI_RCC, float> holders = [];
    private readonly Dictionary<CarAI_RCC, (int Approach, float Since)> waiting = [];
    private readonly List<CarAI_RCC> scratch = [];
    private float phaseStart;

    public int id;

    /// <summary>The approach (0..3, by heading) that holds the box, or −1 while it is free.</summary>
    public int GreenApproach { get; private set; } = -1;

    /// <summary>Seconds one approach may keep letting cars in while another waits.</summary>
    public float MaxHoldSeconds = 10f;

    /// <summary>Seconds of amber shown when the box passes to another approach (the box stays closed meanwhile).</summary>
    public float AmberSeconds = 2f;

    /// <summary>Raised when the green approach changes, for the lights.</summary>
    public event Action<TrafficJunction>? PhaseChanged;

    public int HolderCount => holders.Count;

    public bool Holds(CarAI_RCC car) => holders.ContainsKey(car);

    /// <summary>Approach number of a lane heading along <paramref name="heading"/>: 0 north, 1 east, 2 south, 3 west.</summary>
    public static int ApproachOf(Vector3 heading) =>
        MathF.Abs(heading.Z) >= MathF.Abs(heading.X) ? (heading.Z >= 0f ? 0 : 2) : (heading.X >= 0f ? 1 : 3);

    /// <summary>
    /// Asks for the box for <paramref name="car"/> coming from <paramref name="approach"/> and leaving by
    /// <paramref name="exit"/>. True when it may cross now (it then holds the box until <see cref="Leave"/>).
    /// </summary>
    public bool TryEnter(CarAI_RCC car, int approach, Segment? exit)
    {
        if (holders.ContainsKey(car))
        {
            return true;
        }
        var now = App.Time.GameTime;
        Prune(now);
        if (!waiting.TryGetValue(car, out var asked))
        {
            asked = (approach, now);
            waiting[car] = asked;
        }
        if (exit is not null && !HasRoom(exit, car))
        {
            return false;
        }
        if (holders.Count > 0)
        {
            if (GreenApproach != approach)
            {
                return false;
            }
            // Keep the flow going only while nobody else has waited past the hold time.
            if (now - phaseStart > MaxHoldSeconds && OtherApproachWaits(approach))
            {
                return false;
            }
            Grant(car, now);
            return true;
        }
        if (GreenApproach != approach && now - lastClear < AmberSeconds && OtherApproachWaits(-1))
        {
            // The box just emptied: a moment of amber before it changes hands.
            return false;
        }
        if (LongestWaitingApproach() is { } first && first != approach)
        {
            return false;
        }
        if (GreenApproach != approach)
        {
            GreenApproach = approach;
            phaseStart = now;
            PhaseChanged?.Invoke(this);
        }
        Grant(car, now);
        return true;
    }

    private float lastClear = float.NegativeInfinity;

    /// <summary><paramref name="car"/> is out of the box (or gave up its turn).</summary>
    public void Leave(CarAI_RCC car)
    {
        waiting.Remove(car);
        if (holders.Remove(car) && holders.Count == 0)
        {
            lastClear = App.Time.GameTime;
        }
    }

    private void Grant(CarAI_RCC car, float now)
    {
        waiting.Remove(car);
        holders[car] = now;
    }

    private void Prune(float now)
    {
        scratch.Clear();
        foreach (var (car, since) in holders)
        {
            if (!car.IsAlive || !car.IsActiveAndEnabled || now - since > GrantTimeoutSeconds)
            {
                scratch.Add(car);
            }
        }
        foreach (var (car, asked) in waiting)
        {
            if (!car.IsAlive || !car.IsActiveAndEnabled || now - asked.Since > 60f)
            {
                scratch.Add(car);
            }
        }
        foreach (var car in scratch)
        {
            Leave(car);
        }
    }

    private bool OtherApproachWaits(int approach)
    {
        foreach (var (_, asked) in waiting)
        {
            if (asked.Approach != approach)
            {
                return true;
            }
        }
        return false;
    }

    private int? LongestWaitingApproach()
    {
        int? best = null;
        var since = float.MaxValue;
        foreach (var (_, asked) in waiting)
        {
            if (asked.Since < since)
            {
                since = asked.Since;
                best = asked.Approach;
            }
        }
        return best;
    }

    /// <summary>No slow car waits near the start of <paramref name="exit"/>, so a car let in can leave the box.</summary>
    private static bool HasRoom(Segment exit, CarAI_RCC asking)
    {
        if (exit.waypoints.Count == 0)
        {
            return true;
        }
        var start = exit.waypoints[0].Position;
        foreach (var other in exit.cars)
        {
            if (other == asking || !other.IsAlive)
            {
                continue;
            }
            var p = other.Transform.Position;
            if (Vector3.DistanceSquared(new Vector3(p.X, start.Y, p.Z), start) < ExitRoomMetres * ExitRoomMetres
                && other.MeasuredSpeedKmh < 8f)
            {
                return false;
            }
        }
        return true;
    }
}
