using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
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
        CharacterAi? gaveUp = null;
        if (!playerCarIsSlowEnough)
        {
            // Headway is measured only while the car stands; a wait for a moving car says nothing about the way.
            stalledNearCar.Clear();
        }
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
            if (ai.MovingTowardsCar)
            {
                var headway = HorizontalDistanceSquared(ai.Transform.Position, door) < BoardingDistanceSquared ? WalkToCar.AtTheDoor : Headway(ai, door, now);
                if (headway == WalkToCar.AtTheDoor && CharacterEnterCar(ai, car))
                {
                    break;
                }
                if (headway == WalkToCar.Lost)
                {
                    gaveUp = ai;
                    break;
                }
            }
            else
            {
                ai.MoveTowardsCar(door, walkToCarDistance);
            }
        }
        if (gaveUp is not null)
        {
            Log.Info("Taxi: a pedestrian who can find no way to the car gives up waiting.");
        }
        if ((timedOut ?? gaveUp) is { } done)
        {
            done.StopWaitingTaxi();
            charactersWaitingForTaxi.Remove(done);
            ReturnTaxiIndicatorCanvas(done);
            RememberRider(done);
        }
        if (anyGone)
        {
            foreach (var gone in charactersWaitingForTaxi.Keys.Where(k => !k.IsAlive).ToList())
            {
                charactersWaitingForTaxi.Remove(gone);
                stalledNearCar.Remove(gone);
            }
        }
    }

    /// <summary>How the walk of a pedestrian heading for the standing car goes.</summary>
    public enum WalkToCar
    {
        OnTheWay,
        AtTheDoor,
        Lost,
    }

    private WalkToCar Headway(CharacterAi ai, Vector3 door, float now)
    {
        var at = ai.Transform.Position;
        if (!stalledNearCar.TryGetValue(ai, out var mark) || HorizontalDistanceSquared(at, mark.Position) > StalledHeadwayMetres * StalledHeadwayMetres)
        {
            stalledNearCar[ai] = (at, now);
            return WalkToCar.OnTheWay;
        }
        return JudgeWalk(at, door, now - mark.Since);
    }

    /// <summary>
    /// A pedestrian at <paramref name="at"/> that has gained no more than <see cref="StalledHeadwayMetres"/> for
    /// <paramref name="stillSeconds"/>: within <see cref="StalledBoardingMetres"/> of its door after
    /// <see cref="StalledBoardingSeconds"/> it is at the door, as something stands on the door spot (the thrown-out driver,
    /// the car's own flank on the way round); farther off after <see cref="GiveUpSeconds"/> it is lost (its way is
    /// blocked, or it finds none). Without these both would stand there until the wait ran out, and the lost one would
    /// keep the hail from calling anyone else.
    /// </summary>
    public static WalkToCar JudgeWalk(Vector3 at, Vector3 door, float stillSeconds)
    {
        var near = HorizontalDistanceSquared(at, door) < StalledBoardingMetres * StalledBoardingMetres;
        return near && stillSeconds >= StalledBoardingSeconds ? WalkToCar.AtTheDoor
            : !near && stillSeconds >= GiveUpSeconds ? WalkToCar.Lost
            : WalkToCar.OnTheWay;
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
        foreach (var character in manager.Characters)
        {
            if (IsCandidate(character, out var ai) && TryRecruit(ai, now) && charactersWaitingForTaxi.Count >= charactersWaitingTaxiLimit)
            {
                break;
            }
        }
    }

    /// <summary>
    /// The hail key, in the car: the nearest free pedestrian within reach of the car (the square root of
    /// <see cref="walkToCarDistance"/>, and a walk to its door no longer than half as much again) who stands by a kerb
    /// is asked at once, even when the limit is taken by people
    /// elsewhere in the city (the limit then holds the next asking back until one is done). False, with a notification,
    /// when nobody is; nothing happens while a passenger rides or someone already waits within reach.
    /// </summary>
    public bool Hail()
    {
        if (PlayerCar is not { } car || characterBeingTransported is not null || charactersManager is not { IsAlive: true } manager)
        {
            return false;
        }
        if (charactersWaitingForTaxi.Keys.Any(ai => ai.IsAlive && HorizontalDistanceSquared(ai.Transform.Position, car.Transform.Position) < walkToCarDistance))
        {
            Log.Info("Taxi: someone already waits near the car.");
            return true;
        }
        var reachSquared = walkToCarDistance;
        var from = car.Transform.Position;
        var nearest = manager.Characters
            .Select(c => IsCandidate(c, out var ai) ? ai : null)
            .Where(ai => ai is not null && HorizontalDistanceSquared(ai.Transform.Position, from) < reachSquared)
            .OrderBy(ai => HorizontalDistanceSquared(ai!.Transform.Position, from));
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        var walkMask = roadNavMeshAreaMask | sidewalkNavMeshAreaMask | walkableNavMeshAreaMask;
        foreach (var ai in nearest)
        {
            // Near as the crow flies is not near on foot: someone behind the block would walk round it for the car.
            var door = NearerDoor(car, ai!.Transform.Position);
            if (!mesh.CalculatePath(ai.Transform.Position, door, walkMask, reachPath) || reachPath.Status != NavMeshPathStatus.Complete
                || reachPath.Length > HailWalkShare * MathF.Sqrt(walkToCarDistance))
            {
                continue;
            }
            if (TryRecruit(ai, Now, hailed: true))
            {
                Log.Info("Taxi: a pedestrian answers the hail.");
                return true;
            }
        }
        Log.Info("Taxi: nobody by the road near the car answers the hail.");
        GlobalHub.Post(Messages.ShowNotificationText, NobodyHailedText);
        return false;
    }

    /// <summary>
    /// Sends <paramref name="ai"/>, standing on a sidewalk, to wait at the kerb when it is within 3 m of a road point
    /// with a sidewalk within 1 m of it. A hailed pedestrian on the sidewalk whose kerb is covered by the stopped car itself (a standing car
    /// blocks the road under it) waits where it stands.
    /// </summary>
    private bool TryRecruit(CharacterAi ai, float now, bool hailed = false)
    {
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        // Someone out in the road (crossing it, or just pulled from a hijacked car beside it) is not asked: waiting
        // there they would stand in the traffic, and against the car they were thrown from.
        if (!mesh.SamplePosition(ai.Transform.Position, OnSidewalkDistance, sidewalkNavMeshAreaMask, out _))
        {
            return false;
        }
        Vector3 waitAt;
        if (mesh.SamplePosition(ai.Transform.Position, KerbRoadSampleDistance, roadNavMeshAreaMask, out var road)
            && mesh.SamplePosition(road.Position, KerbSidewalkSampleDistance, sidewalkNavMeshAreaMask, out _))
        {
            waitAt = road.Position;
        }
        else if (hailed && mesh.SamplePosition(ai.Transform.Position, KerbSidewalkSampleDistance, sidewalkNavMeshAreaMask, out var kerb))
        {
            waitAt = kerb.Position;
        }
        else
        {
            return false;
        }
        var waitDuration = Rng.Range(waitingTaxiDurationRange.X, waitingTaxiDurationRange.Y);
        charactersWaitingForTaxi[ai] = now + waitDuration;
        AssignTaxiIndicatorCanvas(ai);
        ai.SetWaitingTaxiAtPosition(waitAt, waitDuration);
        return true;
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
        stalledNearCar.Remove(ai);
        ReturnTaxiIndicatorCanvas(ai);
    }
}
