using System.Numerics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// A pedestrian among others: it steps round the people in its way (each keeping to its right when they meet head
/// on), and runs away from gunfire and blasts it hears, not only from what hurts it.
/// </summary>
public partial class CharacterAi
{
    /// <summary>Metres within which a walking pedestrian makes room for the people ahead and beside it.</summary>
    public float avoidanceRadius = 2.5f;

    /// <summary>Seconds a fright keeps a pedestrian running.</summary>
    public float frightenedDuration = 6f;

    /// <summary>Metres a frightened pedestrian runs from the threat before it looks again.</summary>
    public float fleeDistance = 25f;

    protected float lastFrightenedTime = float.MinValue;
    private Vector3 threatPosition;
    private readonly List<(CharacterBase Character, Vector3 Position)> neighbours = [];

    /// <summary>Whether a shot or a blast near it still keeps it running.</summary>
    public bool Frightened => Now < lastFrightenedTime + frightenedDuration;

    /// <summary>Where the fright that keeps it running came from.</summary>
    public Vector3 ThreatPosition => threatPosition;

    /// <summary>
    /// A shot or a blast at <paramref name="threat"/> was heard: a pedestrian on its feet stops waiting for a taxi and
    /// runs away from it. Zombies, the dead and those riding in a car take no notice.
    /// </summary>
    public void Frighten(Vector3 threat)
    {
        if (characterType == CharacterTypes.Zombie || !autoFindRandomGoal || !HasBalance || characterHealth is { IsDead: true })
        {
            return;
        }
        var alreadyRunning = Frightened && walkingToDestination;
        lastFrightenedTime = Now;
        threatPosition = threat;
        if (WaitingForTaxi || WalkingToTaxiPickupPoint)
        {
            WalkingToTaxiPickupPoint = false;
            StopWaitingTaxi();
        }
        if (!alreadyRunning)
        {
            FleeFrom(threat);
        }
    }

    /// <summary>A goal away from the threat on the sidewalks, tried straight away and then turned aside; false when none is found.</summary>
    private bool FleeFrom(Vector3 threat)
    {
        var position = Transform.Position;
        var away = position - threat;
        away.Y = 0f;
        away = away.LengthSquared() < 1e-6f ? -Transform.Forward : Vector3.Normalize(away);
        if (navMeshAgent?.Mesh is not { } mesh)
        {
            return false;
        }
        foreach (var degrees in FleeTurns)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            var candidate = position + Vector3.Transform(away, turn) * fleeDistance;
            if (mesh.SamplePosition(candidate, samplePositionMaxDistance, validGoalAreaMask, out var hit) && TrySetDestination(hit.Position))
            {
                return true;
            }
        }
        return false;
    }

    private static readonly float[] FleeTurns = [0f, 35f, -35f, 70f, -70f];

    /// <summary>
    /// The walking direction bent round the people close ahead: pushed away from each in proportion to how near it is,
    /// and to the right when one comes straight on. Zombies walk straight at what they hunt.
    /// </summary>
    private Vector3 AvoidOthers(Vector3 position, Vector3 direction)
    {
        if (characterType == CharacterTypes.Zombie || avoidanceRadius <= 0f || direction == Vector3.Zero
            || charactersManager is not { } manager)
        {
            return direction;
        }
        var crowd = manager.Crowd;
        crowd.Near(position, avoidanceRadius, this, neighbours);
        if (neighbours.Count == 0)
        {
            return direction;
        }
        var right = new Vector3(direction.Z, 0f, -direction.X);
        var push = Vector3.Zero;
        foreach (var (_, at) in neighbours)
        {
            var offset = at - position;
            offset.Y = 0f;
            var distance = offset.Length();
            if (distance < 1e-3f)
            {
                push -= right;
                continue;
            }
            var toward = offset / distance;
            var ahead = Vector3.Dot(direction, toward);
            if (ahead < -0.2f)
            {
                // Someone behind makes no difference to where this one steps.
                continue;
            }
            var weight = 1f - distance / avoidanceRadius;
            if (ahead > 0.5f)
            {
                // In the way: step aside, away from the side it stands on; met dead ahead, to the right, as the other
                // does from its side. Stepping aside early keeps two people from walking into each other's arms.
                var lateral = Vector3.Dot(offset, right);
                var side = MathF.Abs(lateral) < 0.3f ? 1f : -MathF.Sign(lateral);
                push += right * (side * weight * 2f);
            }
            else
            {
                // Beside it: keep a little apart.
                push -= toward * weight;
            }
        }
        var steered = direction + push;
        steered.Y = 0f;
        if (steered.LengthSquared() < 1e-4f || Vector3.Dot(steered, direction) < 0f)
        {
            // Boxed in: edge sideways rather than turn back on the path.
            steered = direction * 0.2f + right;
        }
        return Vector3.Normalize(steered);
    }
}
