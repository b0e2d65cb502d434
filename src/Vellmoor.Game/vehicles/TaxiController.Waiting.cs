using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Vehicles;

public sealed partial class TaxiController
{
    /// <summary>
    /// Time-outs, walks to the car and boarding, in the order the pedestrians were asked. At most one pedestrian
    /// times out or gets in per frame, so the dictionary is never changed while it is being visited. Entries whose
    /// pedestrian was destroyed (a despawned body) are dropped afterwards, so they never hold a place in the limit.
    /// </summary>
    private void VisitWaitingCharacters(VehicleController? car)
    {
        var now = Now;
        var anyGone = false;
        CharacterAi? timedOut = null;
        foreach (var (ai, endTime) in charactersWaitingForTaxi)
        {
            if (!ai.IsAlive)
            {
                anyGone = true;
                continue;
            }
            if (ai.WaitingForTaxi && !ai.WalkingToTaxiPickupPoint && endTime < now)
            {
                timedOut = ai;
                break;
            }
            if (!playerCarIsSlowEnough || car is null || characterBeingTransported is not null || !ai.WaitingForTaxi)
            {
                continue;
            }
            var door = NearerDoor(car, ai.Transform.Position);
            if (ai.MovingTowardsCar && HorizontalDistanceSquared(ai.Transform.Position, door) < BoardingDistanceSquared)
            {
                if (CharacterEnterCar(ai, car))
                {
                    break;
                }
            }
            else if (!ai.MovingTowardsCar)
            {
                ai.MoveTowardsCar(door, walkToCarDistance);
            }
        }
        if (timedOut is not null)
        {
            timedOut.StopWaitingTaxi();
            charactersWaitingForTaxi.Remove(timedOut);
            ReturnTaxiIndicatorCanvas(timedOut);
            RememberRider(timedOut);
        }
        if (anyGone)
        {
            foreach (var gone in charactersWaitingForTaxi.Keys.Where(k => !k.IsAlive).ToList())
            {
                charactersWaitingForTaxi.Remove(gone);
            }
        }
    }

    /// <summary>The door point nearer <paramref name="from"/> on the ground plane; the left door only when strictly nearer.</summary>
    public static Vector3 NearerDoor(VehicleController car, Vector3 from)
    {
        var locators = car.GetComponent<CarLocators>();
        var right = RightDoor(car.Transform);
        if (locators?.DoorTriggerLeft is not { } left)
        {
            return right;
        }
        return HorizontalDistanceSquared(from, left.Position) < HorizontalDistanceSquared(from, right) ? left.Position : right;
    }

    /// <summary>The passenger door of a car; beside its right flank when it has no locators.</summary>
    public static Vector3 RightDoor(Transform car) =>
        car.SceneObject.GetComponent<CarLocators>()?.DoorTriggerRight is { } right ? right.Position : car.Position + car.Right * 1.6f;

    public static float HorizontalDistanceSquared(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).LengthSquared();

    /// <summary>
    /// Every 0.5 s while fewer than the limit wait: the first free pedestrians of the registry that stand within 3 m of
    /// a road point with a sidewalk within 1 m of it are sent to that point to wait there.
    /// </summary>
    private void RecruitWaitingCharacters()
    {
        var now = Now;
        if (charactersWaitingForTaxi.Count >= charactersWaitingTaxiLimit || now < lastCheckForWaitTaxiTime + checkForWaitTaxiFrequency)
        {
            return;
        }
        lastCheckForWaitTaxiTime = now;
        if (charactersManager is not { IsAlive: true } manager)
        {
            return;
        }
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        foreach (var character in manager.Characters)
        {
            if (!IsCandidate(character, out var ai))
            {
                continue;
            }
            if (!mesh.SamplePosition(ai.Transform.Position, KerbRoadSampleDistance, roadNavMeshAreaMask, out var road)
                || !mesh.SamplePosition(road.Position, KerbSidewalkSampleDistance, sidewalkNavMeshAreaMask, out _))
            {
                continue;
            }
            var waitDuration = Rng.Range(waitingTaxiDurationRange.X, waitingTaxiDurationRange.Y);
            charactersWaitingForTaxi[ai] = now + waitDuration;
            AssignTaxiIndicatorCanvas(ai);
            ai.SetWaitingTaxiAtPosition(road.Position, waitDuration);
            if (charactersWaitingForTaxi.Count >= charactersWaitingTaxiLimit)
            {
                break;
            }
        }
    }

    /// <summary>A living, free pedestrian in the street: not riding, not hunted, not hurt, not waiting and not a recent rider.</summary>
    private bool IsCandidate(CharacterBase character, out CharacterAi ai)
    {
        ai = null!;
        if (character is not CharacterAi { IsAlive: true } candidate || candidate.characterType != CharacterTypes.Pedestrian)
        {
            return false;
        }
        if (!candidate.SceneObject.ActiveInHierarchy || candidate.characterHealth is { IsDead: true })
        {
            return false;
        }
        if (candidate == characterBeingTransported || candidate.IsBeingAttackedByZombie || candidate.TookDamageRecently)
        {
            return false;
        }
        if (charactersWaitingForTaxi.ContainsKey(candidate) || charactersThatWaitedForTaxi.Contains(candidate))
        {
            return false;
        }
        ai = candidate;
        return true;
    }

    /// <summary>The recent-riders queue keeps the last <see cref="charactersWaitingTaxiLimit"/> pedestrians that waited or rode.</summary>
    private void RememberRider(CharacterAi ai)
    {
        while (charactersThatWaitedForTaxi.Count >= Math.Max(1, charactersWaitingTaxiLimit))
        {
            charactersThatWaitedForTaxi.Dequeue();
        }
        charactersThatWaitedForTaxi.Enqueue(ai);
    }

    /// <summary>Takes the first free ring of the pool (or a new one) and hangs it over <paramref name="ai"/>.</summary>
    public void AssignTaxiIndicatorCanvas(CharacterAi ai)
    {
        // A ring hangs under its pedestrian, so a destroyed pedestrian takes its ring along.
        taxiIndicatorCanvasList.RemoveAll(r => !r.IsAlive);
        var ring = taxiIndicatorCanvasList.FirstOrDefault(r => r.IsFree);
        if (ring is null)
        {
            if (taxiIndicatorCanvasPrefab is null)
            {
                return;
            }
            ring = App.Instantiate(taxiIndicatorCanvasPrefab).GetComponent<CharacterTaxiIndicatorCanvas>();
            if (ring is null)
            {
                Engine.Logging.Log.Warning("Taxi: the ring template has no ring; waiting pedestrians show none.");
                taxiIndicatorCanvasPrefab = null;
                return;
            }
            taxiIndicatorCanvasList.Add(ring);
        }
        ring.Bind(ai);
    }

    public void ReturnTaxiIndicatorCanvas(CharacterAi ai)
    {
        foreach (var ring in taxiIndicatorCanvasList)
        {
            if (ring.IsAlive && ring.CharacterAi == ai)
            {
                ring.Unbind();
                return;
            }
        }
    }

    /// <summary>The ring bound to <paramref name="ai"/>, or null.</summary>
    public CharacterTaxiIndicatorCanvas? RingOf(CharacterAi ai) =>
        taxiIndicatorCanvasList.FirstOrDefault(r => r.IsAlive && r.CharacterAi == ai);

    private void OnCharacterDied(CharacterBase character)
    {
        if (character is CharacterAi ai)
        {
            Forget(ai);
        }
    }

    private void OnCharacterStopWaitingTaxi(CharacterAi ai) => Forget(ai);

    private void Forget(CharacterAi ai)
    {
        charactersWaitingForTaxi.Remove(ai);
        ReturnTaxiIndicatorCanvas(ai);
    }
}
