using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Right of way at one junction: cars ask for the box as they near the stop line and cross only when let in. The
/// box belongs to one street at a time; on it, cars from both ends go together unless one turns left across the
/// other, which waits for the oncoming lane to clear. The street that has waited longest takes the box next, a
/// street keeps it for at most <see cref="MaxHoldSeconds"/> while the other waits, there is a moment of amber
/// between the two, and no car is let in while its exit lane is backed up to the junction, so the box always clears.
/// The traffic lights on the corners show <see cref="PhaseAlongX"/> and <see cref="PhaseAlongZ"/>.
/// </summary>
public sealed class TrafficJunction : Component
{
    /// <summary>A grant lapses after this long even if its car never left the box (a car pushed away, a crash).</summary>
    public const float GrantTimeoutSeconds = 12f;

    /// <summary>An exit lane with a slow car this close to its start is full.</summary>
    public const float ExitRoomMetres = 9f;

    private readonly Dictionary<CarAI_RCC, Holder> holders = [];
    private readonly Dictionary<CarAI_RCC, (int Approach, bool Left, float Since, Segment? Exit)> waiting = [];
    private readonly List<CarAI_RCC> scratch = [];
    private float phaseStart;
    private float lastClear = float.NegativeInfinity;
    private bool? greenAlongX;

    private readonly record struct Holder(int Approach, bool Left, float Since);

    public int id;

    /// <summary>Seconds one street may keep letting cars in while the other waits.</summary>
    public float MaxHoldSeconds = 10f;

    /// <summary>Seconds the box stays shut after one street's last car left, before the other street goes.</summary>
    public float AmberSeconds = 2f;

    /// <summary>Raised when what the lights show changes.</summary>
    public event Action<TrafficJunction>? PhaseChanged;

    public int HolderCount => holders.Count;

    public bool Holds(CarAI_RCC car) => holders.ContainsKey(car);

    /// <summary>Whether the street along x has the box (null while neither has had it).</summary>
    public bool? GreenAlongX => greenAlongX;

    public LightPhase PhaseAlongX { get; private set; } = LightPhase.Red;

    public LightPhase PhaseAlongZ { get; private set; } = LightPhase.Red;

    /// <summary>Approach number of a lane heading along <paramref name="heading"/>: 0 north, 1 east, 2 south, 3 west.</summary>
    public static int ApproachOf(Vector3 heading) =>
        MathF.Abs(heading.Z) >= MathF.Abs(heading.X) ? (heading.Z >= 0f ? 0 : 2) : (heading.X >= 0f ? 1 : 3);

    public static bool IsAlongX(int approach) => approach is 1 or 3;

    /// <summary>Whether leaving by <paramref name="exit"/> from <paramref name="approach"/> turns left across oncoming traffic.</summary>
    public static bool IsLeftTurn(int approach, Segment? exit)
    {
        if (exit is null || exit.waypoints.Count < 2)
        {
            return false;
        }
        var heading = Heading(approach);
        var out0 = exit.waypoints[0].Position;
        var out1 = exit.waypoints[1].Position;
        var direction = new Vector3(out1.X - out0.X, 0f, out1.Z - out0.Z);
        if (direction.LengthSquared() < 1e-6f)
        {
            return false;
        }
        var right = Vector3.Cross(Vector3.UnitY, heading);
        return Vector3.Dot(Vector3.Normalize(direction), right) < -0.5f;
    }

    private static Vector3 Heading(int approach) => approach switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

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
        var left = IsLeftTurn(approach, exit);
        if (!waiting.TryGetValue(car, out var asked))
        {
            asked = (approach, left, now, exit);
            waiting[car] = asked;
        }
        if (exit is not null && !HasRoom(exit, car))
        {
            return false;
        }
        var alongX = IsAlongX(approach);
        if (holders.Count > 0)
        {
            if (greenAlongX != alongX)
            {
                return false;
            }
            foreach (var holder in holders.Values)
            {
                if (!Compatible(holder.Approach, holder.Left, approach, left))
                {
                    return false;
                }
            }
            // Keep the flow going only while the other street has not waited past the hold time.
            if (now - phaseStart > MaxHoldSeconds && OtherStreetWaits(alongX))
            {
                return false;
            }
            Grant(car, approach, left, now);
            return true;
        }
        if (greenAlongX is { } previous && previous != alongX && now - lastClear < AmberSeconds)
        {
            return false;
        }
        if (LongestWaiting() is { } first && first.Car != car && IsAlongX(first.Approach) != alongX)
        {
            return false;
        }
        if (greenAlongX != alongX)
        {
            greenAlongX = alongX;
            phaseStart = now;
        }
        Grant(car, approach, left, now);
        return true;
    }

    /// <summary>Two movements may share the box: from the same lane end, or head-on with neither turning left.</summary>
    private static bool Compatible(int approachA, bool leftA, int approachB, bool leftB) =>
        approachA == approachB || (Math.Abs(approachA - approachB) == 2 && !leftA && !leftB);

    /// <summary><paramref name="car"/> is out of the box (or gave up its turn).</summary>
    public void Leave(CarAI_RCC car)
    {
        waiting.Remove(car);
        if (holders.Remove(car) && holders.Count == 0)
        {
            lastClear = App.Time.GameTime;
        }
    }

    private void Grant(CarAI_RCC car, int approach, bool left, float now)
    {
        waiting.Remove(car);
        holders[car] = new Holder(approach, left, now);
    }

    private void Prune(float now)
    {
        scratch.Clear();
        foreach (var (car, holder) in holders)
        {
            if (!car.IsAlive || !car.IsActiveAndEnabled || now - holder.Since > GrantTimeoutSeconds)
            {
                scratch.Add(car);
            }
        }
        foreach (var (car, asked) in waiting)
        {
            // A car that asked but drove elsewhere (pushed, taken by the player) stops counting after a while.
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

    // Only a car that could cross now counts as waiting for its turn: one whose exit is backed up must not hold the
    // box shut for the others (that is how a whole district would lock up).
    private bool OtherStreetWaits(bool alongX)
    {
        foreach (var (car, asked) in waiting)
        {
            if (IsAlongX(asked.Approach) != alongX && (asked.Exit is null || HasRoom(asked.Exit, car)))
            {
                return true;
            }
        }
        return false;
    }

    private (CarAI_RCC Car, int Approach)? LongestWaiting()
    {
        (CarAI_RCC, int)? best = null;
        var since = float.MaxValue;
        foreach (var (car, asked) in waiting)
        {
            if (asked.Since < since && (asked.Exit is null || HasRoom(asked.Exit, car)))
            {
                since = asked.Since;
                best = (car, asked.Approach);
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

    protected override void Update()
    {
        var now = App.Time.GameTime;
        Prune(now);
        var (x, z) = (LightPhase.Red, LightPhase.Red);
        if (greenAlongX is { } alongX)
        {
            var closing = holders.Count == 0 && now - lastClear < AmberSeconds && OtherStreetWaits(alongX);
            var shut = holders.Count == 0 && OtherStreetWaits(alongX) && !closing;
            var lit = closing ? LightPhase.Amber : shut ? LightPhase.Red : LightPhase.Green;
            (x, z) = alongX ? (lit, LightPhase.Red) : (LightPhase.Red, lit);
        }
        if (x != PhaseAlongX || z != PhaseAlongZ)
        {
            PhaseAlongX = x;
            PhaseAlongZ = z;
            PhaseChanged?.Invoke(this);
        }
    }
}
